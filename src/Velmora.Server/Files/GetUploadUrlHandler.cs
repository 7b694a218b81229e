using Velmora.Protocol.Files;
using Velmora.Server.Transport;

namespace Velmora.Server.Files;

/// <summary>A one-shot upload address for the signed-in player; {"uploadData":"TOO_MANY_UPLOADS"} once their day's uploads are stored.</summary>
internal sealed class GetUploadUrlHandler(FileUploads uploads) : RequestHandler<GetUploadUrlRequest, GetUploadUrlResponse>
{
    public const string TooManyUploads = "TOO_MANY_UPLOADS";

    protected override async ValueTask<GetUploadUrlResponse> Handle(GameSession session, GetUploadUrlRequest request, CancellationToken ct) =>
        await uploads.IssueAddress(session.Player!, request.UploadData, ct) is { } url
            ? new GetUploadUrlResponse { Url = url }
            : Fail("uploadData", TooManyUploads);
}
