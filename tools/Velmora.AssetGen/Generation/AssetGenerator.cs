using Velmora.AssetGen.Art;
using Velmora.AssetGen.Art.Drawing;
using Velmora.AssetGen.Review;

namespace Velmora.AssetGen.Generation;

/// <summary>Produces the whole set in memory. Pictures render in parallel; the result order is fixed.</summary>
public static class AssetGenerator
{
    public static IReadOnlyList<GeneratedFile> GenerateAll()
    {
        var pictures = PictureCatalog.All();
        var rendered = new GeneratedFile[pictures.Count];
        Parallel.For(0, pictures.Count, i =>
        {
            var p = pictures[i];
            rendered[i] = new GeneratedFile(p.FileName, Png.Render(p.Width, p.Height, p.Draw));
        });

        var files = new List<GeneratedFile>(rendered)
        {
            new(PaletteFile.Path, PaletteFile.Build()),
            new(ContactSheet.Path, ContactSheet.Build(pictures, rendered.Select(r => r.Bytes).ToList())),
        };
        return files;
    }
}
