using Velmora.Protocol.Messages;

namespace GameSparksKovel;

/// <summary>A finished upload, as the service reports it.</summary>
public sealed class FileData
{
    public string origFileName = "";
    public string fileName = "";
    public string uploaderId = "";
    public string uploadId = "";

    public static FileData From(UploadCompleteMessage message) => new()
    {
        uploadId = message.UploadId,
        origFileName = message.UploadData?.OrigFileName ?? "",
        fileName = message.UploadData?.FileName ?? "",
        uploaderId = message.UploadData?.PlayerId ?? "",
    };
}
