using Velmora.Client.Tests.Support;
using Velmora.QuestionScreens.Screenshots;
using Velmora.Engine.MonoGame.Hosting;

// Pictures of the round's topic screen and the question pages in each of their states, at the
// phone's two sizes, for a person to look at:
//   xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run --project tests/Velmora.QuestionScreens.Screenshots -- --out DIR [--language de] [--accessible]
string folder = Path.Combine(Environment.CurrentDirectory, "screenshots");
var language = "en";
string? only = null;
var accessible = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: folder = args[++i]; break;
        case "--language" when i + 1 < args.Length: language = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--accessible": accessible = true; break;
        default:
            Console.Error.WriteLine($"question screenshots: unknown argument \"{args[i]}\" (use --out DIR --language en|de --only NAME --accessible)");
            return 2;
    }
}

try { MonoGameHost.RequireDisplay(); }
catch (InvalidOperationException e) { Console.Error.WriteLine("question screenshots: " + e.Message); return 1; }

var repository = Repository.Root();
using var tour = new BattleTour(repository, language, folder, only, accessible);
using var host = new MonoGameHost(new MonoGameHostOptions
{
    Title = "Velmora question screenshots",
    Width = 540,
    Height = 960,
    AssetsRoot = Path.Combine(repository, "assets"),
    Build = tour.Build,
});
host.FrameDrawn += tour.OnFrame;
host.Run();
Console.WriteLine($"question screenshots: wrote {tour.Written} pictures to {folder}");
return 0;
