using System.Diagnostics;
using Velmora.Bench.Engine;

// Engine drawing against bare MonoGame, in one run:
//   layout       — incremental layout of a hub where one cell changes a frame, vs the whole tree laid out (no display needed)
//   frames       — a scene of 2,000 images and 200 texts, engine vs a bare SpriteBatch of the same quads and strings
//   first-frame  — process start to first presented frame, engine host vs a bare MonoGame window
// Run under a display (xvfb-run -a -s "-screen 0 1280x2000x24" with ALSOFT_DRIVERS=null).
var mode = args.Length > 0 ? args[0] : "all";
switch (mode)
{
    case "layout": LayoutBench.Run(); break;
    case "frames": FrameBench.Run(); break;
    case "first-frame-engine": FirstFrame.RunEngine(); break;
    case "first-frame-bare": FirstFrame.RunBare(); break;
    case "all":
        LayoutBench.Run();
        FrameBench.Run();
        var engine = Child("first-frame-engine");
        var bare = Child("first-frame-bare");
        Console.WriteLine($"time to first frame: engine {engine:F0} ms, bare MonoGame {bare:F0} ms, ratio {engine / bare:F2} (goal ≤ 1.5)");
        break;
    default:
        Console.Error.WriteLine("bench: layout | frames | first-frame-engine | first-frame-bare | all");
        return 2;
}
return 0;

static double Child(string mode)
{
    // Each measurement gets a fresh process: only one MonoGame game may live in one.
    var samples = new List<double>();
    for (var i = 0; i < 3; i++)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(FrameBench).Assembly.Location);
        info.ArgumentList.Add(mode);
        if (!Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal)) info.ArgumentList.RemoveAt(0);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        samples.Add(double.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture));
    }
    samples.Sort();
    return samples[1];
}
