using System.Text;
using Velmora.AssetGen.Art;

namespace Velmora.AssetGen.Review;

/// <summary>Every picture with its pixel size and how screens should use it (nine-slice borders, tinting, placement).</summary>
public static class PictureListing
{
    public const string Path = "_review/pictures.txt";

    public static byte[] Build(IReadOnlyList<Picture> pictures)
    {
        var text = new StringBuilder("# nine-slice borders are given as left top right bottom, in pixels of the picture\nname (load without .png)                                                   size        use\n");
        foreach (var p in pictures)
            text.Append($"{p.Name,-74} {p.Width + "x" + p.Height,-11} {p.Note ?? ""}".TrimEnd()).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
