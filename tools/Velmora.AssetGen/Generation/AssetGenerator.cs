/*
 * Renders the catalogued pictures and sounds, encodes them, and then builds the palettes, contact
 * sheet and listings that accompany them. The parallel loops finish before their results are used,
 * because the sheet needs the picture bytes and the sound listing needs the decoded clips. Nothing
 * is written to disk here; OutputFolder does that and adds the manifest.
 */
using Velmora.AssetGen.Art;
using Velmora.AssetGen.Audio;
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
        // Iterations write to their own slot, so no lock is needed and catalogue order survives.
        // Draw callbacks, like the sound renderers below, can run at the same time and must not
        // share mutable state.
        Parallel.For(0, pictures.Count, i =>
        {
            var p = pictures[i];
            rendered[i] = new GeneratedFile(p.FileName, Png.Render(p.Width, p.Height, p.Draw));
        });

        var sounds = SoundCatalog.All();
        var clips = new AudioClip[sounds.Count];
        Parallel.For(0, sounds.Count, i => clips[i] = sounds[i].Render());
        var encoded = clips.Select(WavFile.Encode).ToList();
        // The listing measures what the files hold, after rounding to 16 bits.
        var written = encoded.Select((e, i) => WavFile.Decode(e) with { Loops = clips[i].Loops }).ToList();

        var files = new List<GeneratedFile>(rendered);
        files.AddRange(sounds.Select((s, i) => new GeneratedFile(s.FileName, encoded[i])));
        files.AddRange(new GeneratedFile[]
        {
            new(PaletteFile.Path, PaletteFile.Build()),
            new(PaletteFile.ColourSafePath, PaletteFile.BuildColourSafe()),
            new(ContactSheet.Path, ContactSheet.Build(pictures, rendered.Select(r => r.Bytes).ToList())),
            new(SoundListing.Path, SoundListing.Build(sounds, written)),
            new(PictureListing.Path, PictureListing.Build(pictures)),
        });
        return files;
    }
}
