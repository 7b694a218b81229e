using Velmora.Protocol.Files;
using Velmora.Protocol.Frames;
using Velmora.Server.Transport;

namespace Velmora.Server.Files;

/// <summary>The address and size of a content picture by its short code; {"shortCode":"INVALID"} for any other code.</summary>
internal sealed class GetDownloadableHandler(PictureDownloads pictures) : RequestHandler<GetDownloadableRequest, GetDownloadableResponse>
{
    protected override ValueTask<GetDownloadableResponse> Handle(GameSession session, GetDownloadableRequest request, CancellationToken ct) =>
        ValueTask.FromResult(pictures.Find(request.ShortCode) is { } file
            ? new GetDownloadableResponse { Url = pictures.UrlOf(request.ShortCode), Size = file.Length }
            : Fail("shortCode", ErrorCodes.Invalid));
}
