using SkiaSharp;

namespace Velmora.AssetGen.Art;

/// <summary>
/// One picture of the set: its resource name (path without extension, as the client loads it), its size
/// and how to draw it. <paramref name="Note"/> tells the screens how to use it, e.g. its nine-slice borders.
/// </summary>
public sealed record Picture(string Name, int Width, int Height, Action<SKCanvas> Draw, string? Note = null)
{
    public string FileName => Name + ".png";
}
