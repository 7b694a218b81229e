namespace Velmora.Engine.Services.Assets;

/// <summary>What a resource is, which decides the file extensions its path may stand for.</summary>
public enum AssetKind
{
    /// <summary>Any file with the name.</summary>
    Any,
    /// <summary>Text: .txt, .json, .xml, .csv, .bytes.</summary>
    Text,
    /// <summary>Pictures: .png, .jpg, .jpeg.</summary>
    Picture,
    /// <summary>Sound clips: .ogg, .wav.</summary>
    Audio,
    /// <summary>Fonts: .ttf, .otf.</summary>
    Font,
}

internal static class AssetKinds
{
    private static readonly string[] TextExtensions = [".txt", ".json", ".xml", ".csv", ".bytes"];
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] AudioExtensions = [".ogg", ".wav"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];

    /// <summary>The extensions of a kind in order of preference; empty for <see cref="AssetKind.Any"/>.</summary>
    public static string[] Extensions(this AssetKind kind) => kind switch
    {
        AssetKind.Text => TextExtensions,
        AssetKind.Picture => PictureExtensions,
        AssetKind.Audio => AudioExtensions,
        AssetKind.Font => FontExtensions,
        _ => [],
    };

    public static bool Accepts(this AssetKind kind, string extension) =>
        kind == AssetKind.Any || Array.Exists(kind.Extensions(), e => string.Equals(e, extension, StringComparison.OrdinalIgnoreCase));

    /// <summary>Position of an extension in the kind's preference (lower is better).</summary>
    public static int Rank(this AssetKind kind, string extension)
    {
        var index = Array.FindIndex(kind.Extensions(), e => string.Equals(e, extension, StringComparison.OrdinalIgnoreCase));
        return index < 0 ? int.MaxValue : index;
    }
}
