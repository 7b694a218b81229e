using Velmora.Protocol.Messages;

namespace GameSparksKovel;

/// <summary>A finished upload, as the service reports it.</summary>
public sealed class FileData
{
    public string origFileName = "";
    public string fileName = "";
    public string uploaderId = "";
    public string uploadId = "";

    /// <summary>The download address of the uploaded file.</summary>
    public Velmora.Client.Util.Promise<string> GetUrl() => FileManager.GetUrlOfItem(uploadId);

    public static FileData From(UploadCompleteMessage message) => new()
    {
        uploadId = message.UploadId,
        origFileName = message.UploadData?.OrigFileName ?? "",
        fileName = message.UploadData?.FileName ?? "",
        uploaderId = message.UploadData?.PlayerId ?? "",
    };
}
