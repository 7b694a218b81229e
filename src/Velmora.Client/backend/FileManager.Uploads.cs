using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Services.Http;
using Velmora.Protocol.Files;

namespace GameSparksKovel;

public static partial class FileManager
{
    /// <summary>How long an upload waits for the service's confirmation once the bytes are sent.</summary>
    public static TimeSpan uploadConfirmationTimeout
    {
        get => ClientSession.Current.uploadConfirmationTimeout;
        set => ClientSession.Current.uploadConfirmationTimeout = value;
    }

    /// <summary>A one-shot upload address from the service.</summary>
    public static Promise<string> GetUploadUrl() =>
        Connection.Send(new GetUploadUrlRequest()).Then(answer => Absolute(answer.Url));

    /// <summary>
    /// Uploads a picture as PNG. It is done only when the service confirms it with its upload-complete
    /// message for this file name; one upload is awaited at a time (a second replaces the first's
    /// handler). Without a confirmation in time it fails instead of waiting for ever.
    /// </summary>
    public static Promise<FileData> UploadFile(string fileName, Texture image)
    {
        byte[] png;
        try { png = Png(image); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return Promise<FileData>.Rejected(e);
        }
        return GetUploadUrl().Then(url =>
        {
            var result = new Promise<FileData>();
            var adapter = ServerManager.Adapter;
            ITimer? timer = null;
            Action<FileData>? handler = null;
            void Finish(Action settle)
            {
                timer?.Dispose();
                if (adapter.uploadCompleteMessageReceived == handler) adapter.uploadCompleteMessageReceived = null;
                if (result.IsPending) settle();
            }
            handler = file =>
            {
                // another file's confirmation (a stale one) is not this upload's
                if (file.origFileName.Length == 0 || !fileName.Contains(file.origFileName, StringComparison.Ordinal)) return;
                Finish(() => result.Resolve(file));
            };
            adapter.uploadCompleteMessageReceived = handler;

            var form = new MultipartForm().AddFile("file", fileName, "image/png", png);
            http.PostMultipart(url, form, answer =>
            {
                if (!answer.IsSuccess) { Finish(() => result.Reject(new HttpDownloadException(answer.Error!))); return; }
                if (!result.IsPending) return;
                var platform = ClientPlatform.Current;
                timer = platform.Clock.CreateTimer(_ => platform.MainThread.Post(() =>
                    Finish(() => result.Reject(new TimeoutException("The service did not confirm the upload of " + fileName)))),
                    null, uploadConfirmationTimeout, Timeout.InfiniteTimeSpan);
            });
            return result;
        });
    }

    /// <summary>Declared for callers; nothing downloads plain files, so the promise never settles.</summary>
    public static Promise DownloadFile(string url) => new();

    /// <summary>A texture keeps its pixels only when asked to (<see cref="Texture.KeepPixels"/>); an upload needs them.</summary>
    private static byte[] Png(Texture image) =>
        image.PendingPixels is { } pixels
            ? PngEncoder.FromPremultiplied(image.Width, image.Height, pixels)
            : throw new InvalidOperationException("The picture " + image.Name + " no longer holds its pixels; keep them to upload it");
}
