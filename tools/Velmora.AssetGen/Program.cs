/*
 * Command-line entry that either writes the whole asset set or, with --sheet, a single contact
 * sheet of matching pictures. Sheet mode returns before the generator runs and does not use the
 * output folder. Success exits with 0 and bad arguments with 2.
 */
using System.Diagnostics;
using Velmora.AssetGen.Art;
using Velmora.AssetGen.Art.Drawing;
using Velmora.AssetGen.Generation;
using Velmora.AssetGen.Review;

var outDir = "assets";
string? sheetFilter = null, sheetFile = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option lacking its values fails the guard and falls through to the usage text.
        // Repeated options keep the last value.
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--sheet" when i + 2 < args.Length:
            sheetFilter = args[++i];
            sheetFile = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Velmora.AssetGen [--out DIR]            write the whole set (default: assets)");
            Console.Error.WriteLine("       Velmora.AssetGen --sheet TEXT FILE.png  contact sheet of the pictures whose name contains TEXT");
            return 2;
    }
}

var clock = Stopwatch.StartNew();
if (sheetFilter is not null)
{
    // A quick look at one family while working on it, without writing the set.
    var chosen = PictureCatalog.All().Where(p => p.Name.Contains(sheetFilter, StringComparison.OrdinalIgnoreCase)).ToList();
    // AsOrdered keeps the images lined up with the chosen pictures.
    var encoded = chosen.AsParallel().AsOrdered().Select(p => Png.Render(p.Width, p.Height, p.Draw)).ToList();
    File.WriteAllBytes(sheetFile!, ContactSheet.Build(chosen, encoded));
    Console.WriteLine($"{chosen.Count} pictures on {sheetFile}");
    return 0;
}

// Everything is rendered before writing starts, so a rendering failure leaves the folder
// untouched.
var files = AssetGenerator.GenerateAll();
OutputFolder.Write(outDir, files);
var bytes = files.Sum(f => (long)f.Bytes.Length);
Console.WriteLine($"wrote {files.Count} files ({bytes / 1024.0 / 1024.0:F1} MB) into {Path.GetFullPath(outDir)} in {clock.Elapsed.TotalSeconds:F1} s");
return 0;
