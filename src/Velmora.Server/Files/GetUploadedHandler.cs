using Velmora.Protocol.Files;
using Velmora.Protocol.Frames;
using Velmora.Server.Transport;

namespace Velmora.Server.Files;

/// <summary>
/// The download address and size of an upload, for any signed-in player: uploads are avatars, whose ids stand in the
/// public "avatarFileId"; {"uploadId":"INVALID"} for an id that names none.
/// </summary>
internal sealed class GetUploadedHandler(FileUploads uploads) : RequestHandler<GetUploadedRequest, GetUploadedResponse>
{
    protected override async ValueTask<GetUploadedResponse> Handle(GameSession session, GetUploadedRequest request, CancellationToken ct) =>
        await uploads.Find(request.UploadId, ct) is { } found
            ? new GetUploadedResponse { Url = found.Url, Size = found.Upload.Size }
            : Fail("uploadId", ErrorCodes.Invalid);
}
