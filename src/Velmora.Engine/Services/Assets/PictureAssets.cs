using Velmora.Engine.Drawing;

namespace Velmora.Engine.Services.Assets;

/// <summary>Pictures from the packaged resources, decoded with premultiplied alpha.</summary>
public static class PictureAssets
{
    /// <summary>
    /// The picture at <paramref name="path"/> (.png, .jpg), named after its path; null when missing.
    /// A file that does not decode is logged and treated as missing, so one bad picture shows as an
    /// empty image instead of stopping the game.
    /// </summary>
    public static Texture? LoadTexture(this IAssetStore assets, string path, ILog log)
    {
        using var stream = assets.Open(path, AssetKind.Picture);
        if (stream is null) return null;
        try { return Texture.Decode(stream, path); }
        catch (InvalidDataException e)
        {
            log.Error("Resources: " + e.Message);
            return null;
        }
    }
}
