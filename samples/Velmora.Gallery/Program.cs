/*
 * Reads the command line, then runs the gallery in a host, either as a window or to write one
 * screenshot. The exit code is 0 on success, 1 when no display is available and 2 for bad
 * arguments.
 */
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Gallery;

// dotnet run --project samples/Velmora.Gallery                      opens the gallery in a window
// dotnet run --project samples/Velmora.Gallery -- --screenshot FILE --size WxH
//                                                                   writes one settled frame and exits
string? screenshot = null;
var (width, height) = (540, 960);
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option given last without its value fails this guard and ends up in the default case
        // as unknown.
        case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
        case "--size" when i + 1 < args.Length:
            if (!MonoGameHostOptions.TryParseSize(args[++i], out width, out height))
            {
                Console.Error.WriteLine($"gallery: --size wants WIDTHxHEIGHT, got \"{args[i]}\"");
                return 2;
            }
            break;
        default:
            Console.Error.WriteLine($"gallery: unknown argument \"{args[i]}\" (use --screenshot FILE --size WxH)");
            return 2;
    }
}

try
{
    // For a screenshot the window is capped at 540 × 960 while the request keeps the full size:
    // 1080x1920 still writes 1080 × 1920.
    using var host = new MonoGameHost(new MonoGameHostOptions
    {
        Title = "Velmora Gallery",
        Width = screenshot is null ? width : Math.Min(width, 540),
        Height = screenshot is null ? height : Math.Min(height, 960),
        Build = stage => GalleryScene.Build(stage),
        Screenshots = screenshot is null ? [] : [new ScreenshotRequest(screenshot, width, height)],
    });
    host.Run();
}
catch (DisplayUnavailableException e) { Console.Error.WriteLine("gallery: " + e.Message); return 1; }
// Reached only once Run has returned without throwing.
if (screenshot is not null) Console.WriteLine($"gallery: wrote {screenshot} ({width}×{height})");
return 0;
