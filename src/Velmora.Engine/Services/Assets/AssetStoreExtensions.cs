namespace Velmora.Engine.Services.Assets;

/// <summary>Typed loads on top of <see cref="IAssetStore"/>.</summary>
public static class AssetStoreExtensions
{
    /// <summary>The resource's text (UTF-8, a byte-order mark removed), or null.</summary>
    public static string? LoadText(this IAssetStore assets, string path)
    {
        using var stream = assets.Open(path, AssetKind.Text);
        if (stream is null) return null;
        using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The resource's bytes, or null.</summary>
    public static byte[]? LoadBytes(this IAssetStore assets, string path, AssetKind kind = AssetKind.Any)
    {
        using var stream = assets.Open(path, kind);
        if (stream is null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
