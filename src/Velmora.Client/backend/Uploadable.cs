using Velmora.Client.Util;
using Velmora.Engine.Drawing;

namespace GameSparksKovel;

/// <summary>The two picture operations of uploads: upload one, and get the picture of an upload id.</summary>
public static class Uploadable
{
    /// <summary>Uploads <paramref name="image"/> as fileId + ".png"; resolves with the upload id.</summary>
    public static Promise<string> UploadImage(string fileId, Texture image) =>
        FileManager.UploadFile(fileId + ".png", image).Then(file => file.uploadId);

    /// <summary>The picture, named with its upload id so that it can be recognised later.</summary>
    public static Promise<Texture> GetUploadedImage(string uploadId) =>
        FileManager.GetUrlOfItem(uploadId).Then(url => FileManager.DownloadImage(url, uploadId));
}
