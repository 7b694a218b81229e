using Velmora.Client;
using Velmora.Engine.MonoGame.Hosting;
using Velmora.Engine.Scene;
using Velmora.Engine.Services;

namespace Velmora.Desktop;

/// <summary>
/// Writes a picture of every screen the game settles on (what is on top stays the same for a second), at the
/// phone's two reference sizes: store pictures, and the rendered tests' evidence of what a player sees.
/// </summary>
public sealed class ScreenshotTaker : IDisposable
{
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];
    private const int SettleFrames = 60;

    private readonly MonoGameHost window;
    private readonly GameHost game;
    private readonly string folder;
    private readonly ILog log;
    private readonly HashSet<string> written = [];
    private string? onTop;
    private int steadyFrames;
    private int count;

    public ScreenshotTaker(MonoGameHost window, GameHost game, string folder, ILog log)
    {
        this.window = window;
        this.game = game;
        this.folder = folder;
        this.log = log;
        Directory.CreateDirectory(folder);
        window.FrameDrawn += OnFrame;
    }

    /// <summary>
    /// Before each frame of logic. The splash is up for one frame only (the screen manager turns it on in the
    /// first frame, its hand-over to the sign-in screen starts in the second), so its picture is taken between
    /// the two, before anything has faded over it.
    /// </summary>
    public void BeforeFrame(Stage stage)
    {
        if (stage.FrameCount == 1 && game.WhatIsOnTop() is { } first && written.Add(first)) Write(first);
    }

    private void OnFrame(MonoGameHost _)
    {
        var now = game.WhatIsOnTop();
        if (now != onTop) { onTop = now; steadyFrames = 0; return; }
        if (++steadyFrames != SettleFrames || now is null || !written.Add(now)) return;
        Write(now);
    }

    private void Write(string name)
    {
        count++;
        foreach (var (width, height) in Sizes)
        {
            var path = Path.Combine(folder, $"{count:00}-{name}-{width}x{height}.png");
            window.Screenshot(path, width, height);
            log.Info("Screenshot: " + path);
        }
    }

    public void Dispose() => window.FrameDrawn -= OnFrame;
}
