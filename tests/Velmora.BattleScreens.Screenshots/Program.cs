using System.Diagnostics;
using Velmora.BattleScreens.Screenshots;
using Velmora.Engine.MonoGame.Hosting;

// Pictures of the battle's score bar and power-up widgets at the phone's two reference sizes.
//   dotnet run --project tests/Velmora.BattleScreens.Screenshots -- --out DIR            every scene, one process each
//   dotnet run --project tests/Velmora.BattleScreens.Screenshots -- --out DIR --scene N  one scene
// Run under a display (xvfb-run -a -s "-screen 0 1280x2000x24" with ALSOFT_DRIVERS=null).
string? folder = null, only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: folder = args[++i]; break;
        case "--scene" when i + 1 < args.Length: only = args[++i]; break;
        default:
            Console.Error.WriteLine($"battle screenshots: unknown argument \"{args[i]}\" (use --out DIR [--scene NAME])");
            return 2;
    }
}
if (folder is null)
{
    Console.Error.WriteLine("battle screenshots: --out DIR is needed");
    return 2;
}
Directory.CreateDirectory(folder);

if (only is null)
{
    // one MonoGame game per process: each scene gets its own
    var failed = 0;
    foreach (var scene in Scenes.All)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal)) info.ArgumentList.Add(typeof(BattleScene).Assembly.Location);
        foreach (var a in new[] { "--out", folder, "--scene", scene.Name }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        child.WaitForExit();
        if (child.ExitCode != 0) failed++;
    }
    return failed == 0 ? 0 : 1;
}

var chosen = Scenes.All.FirstOrDefault(s => s.Name == only);
if (chosen is null)
{
    Console.Error.WriteLine($"battle screenshots: no scene \"{only}\" ({string.Join(", ", Scenes.All.Select(s => s.Name))})");
    return 2;
}
try
{
    using var host = new MonoGameHost(new MonoGameHostOptions
    {
        Title = "Velmora battle screens",
        Build = stage => chosen.Play(BattleScene.Build(stage)),
        Screenshots =
        [
            new ScreenshotRequest(Path.Combine(folder, chosen.Name + "-540x960.png"), 540, 960),
            new ScreenshotRequest(Path.Combine(folder, chosen.Name + "-1080x1920.png"), 1080, 1920),
        ],
        SettleFrames = (int)Math.Round(chosen.At * 60),
    });
    host.Run();
}
catch (DisplayUnavailableException e)
{
    Console.Error.WriteLine("battle screenshots: " + e.Message);
    return 1;
}
Console.WriteLine("battle screenshots: " + chosen.Name);
return 0;
