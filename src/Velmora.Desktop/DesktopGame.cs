/*
 * Wires the desktop game together and owns its parts from start to shutdown. The constructor opens
 * the log first, because the preferences and the window both report to it, then creates the window
 * host with callbacks into this object. Run hands control to the window, and Build, given to the
 * host as a callback, creates the game on the stage it receives. Until then the game and
 * screenshot fields are null, which the callbacks allow for. Dispose takes the parts down again,
 * with the log last.
 */
using Velmora.Client;
using Velmora.Client.Platform;
using Velmora.Engine.Hosting;
using Velmora.Engine.MonoGame.Audio;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Engine.Services.Assets;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;
using Velmora.Engine.Services.Logging;
using Velmora.Engine.Services.Preferences;

namespace Velmora.Desktop;

/// <summary>
/// The game in its desktop window: the profile's preferences and log, the window host, and the game host
/// that builds the client on the window's stage.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    public const string WindowWidthKey = "window.width";
    public const string WindowHeightKey = "window.height";

    private readonly DesktopOptions options;
    private readonly Uri serviceAddress;
    private readonly FileLog fileLog;
    private readonly ILog log;
    private readonly JsonFilePreferences preferences;
    private readonly MonoGameHost window;
    /// <summary>
    /// Set in Build, not in the constructor, so code reachable earlier has to check for null.
    /// </summary>
    private GameHost? game;
    private ScreenshotTaker? screenshots;

    public DesktopGame(DesktopOptions options, Uri serviceAddress)
    {
        this.options = options;
        this.serviceAddress = serviceAddress;
        fileLog = FileLog.Open(Path.Combine(LogFolder(), options.Profile + ".log"));
        log = new TeeLog(fileLog, new WarningsToConsole());
        preferences = new JsonFilePreferences(ConfigFolder.ProfileFile(options.Profile), log);
        // A size from the command line wins over the remembered one; with neither, the window is
        // 540 by 960.
        var (width, height) = options.Size ?? (preferences.GetInt(WindowWidthKey, 540), preferences.GetInt(WindowHeightKey, 960));
        window = new MonoGameHost(new MonoGameHostOptions
        {
            Title = options.Profile == "default" ? "Velmora" : $"Velmora — {options.Profile}",
            Width = width,
            Height = height,
            AssetsRoot = AssetsRoot(),
            Build = Build,
            WindowResized = RememberSize,
            FilesDropped = files => { if (game is { } host) Velmora.Client.Screens.Hub.Profile.HUBProfilePopover.FilesDropped(host.Session, files); },
            BeforeFrame = stage => screenshots?.BeforeFrame(stage),
            Stage = new StageOptions { Log = log },
        });
    }

    /// <summary>Runs the window until the player closes it; fails with a <see cref="DisplayUnavailableException"/> when none can be had.</summary>
    public int Run()
    {
        window.Run();
        return 0;
    }

    /// <summary>Closes the window from any thread (a stop signal, the service going away).</summary>
    public void RequestExit()
    {
        // With a stage present, the exit is posted to its main thread, so a caller on another
        // thread does not touch the window itself. Without a stage there is no queue to post to,
        // and Exit is called directly.
        if (window.Stage is { } stage) stage.MainThread.Post(window.Exit);
        else window.Exit();
    }

    private void Build(Stage stage)
    {
        var assets = new FileAssetStore(AssetsRoot(), log);
        var audio = MonoGameAudioDevice.Create(assets, log);
        // The override wraps the real device info only when a language was given on the command
        // line.
        var device = options.Language is { } language ? new LanguageOverride(new DesktopDeviceInfo(), language) : (IDeviceInfo)new DesktopDeviceInfo();
        game = new GameHost(stage, new GameHostOptions
        {
            ServiceAddress = serviceAddress,
            Preferences = preferences,
            Resources = new FileResources(assets, audio, log),
            Audio = audio,
            Log = log,
            Device = device,
            Notifications = new DesktopNotifications(() => window.IsActive, log),
        });
        // Comes after the game is assigned because the screenshot taker receives it; without a
        // folder the field stays null and the per-frame callback does nothing.
        if (options.ScreenshotFolder is { } folder) screenshots = new ScreenshotTaker(window, game, folder, log);
    }

    // a size given on the command line is for this run only
    private void RememberSize(int width, int height)
    {
        if (options.Size is not null) return;
        preferences.SetInt(WindowWidthKey, width);
        preferences.SetInt(WindowHeightKey, height);
        preferences.Save();
    }

    private static string AssetsRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    private static string LogFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an unset one, so the log's place does not
        // depend on the directory the game was started from.
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        var folder = Path.Combine(data, "velmora", "logs");
        // Does nothing when the folder exists, and otherwise creates missing parents too, so the
        // log file can be opened in it.
        Directory.CreateDirectory(folder);
        return folder;
    }

    public void Dispose()
    {
        // The screenshot taker goes first since it holds both the window and the game, and the
        // game goes before the window whose stage it was built on. Both may be null if Build never
        // ran.
        screenshots?.Dispose();
        game?.Dispose();
        window.Dispose();
        // Saved after the game is disposed, so values set during its shutdown are included, and
        // before the log closes, because the preferences hold that log.
        preferences.Save();
        fileLog.Dispose();
    }

    // the player's terminal hears of trouble; the file keeps everything
    private sealed class WarningsToConsole : ILog
    {
        public void Info(string message) { }
        public void Warning(string message) => Console.Error.WriteLine("velmora: " + message);
        public void Error(string message) => Console.Error.WriteLine("velmora: " + message);
        /// <summary>
        /// Prints the message alone, without type or stack trace.
        /// </summary>
        public void Exception(Exception exception) => Console.Error.WriteLine("velmora: " + exception.Message);
    }
}
