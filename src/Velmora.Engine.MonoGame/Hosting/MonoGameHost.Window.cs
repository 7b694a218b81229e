using Microsoft.Xna.Framework;

namespace Velmora.Engine.MonoGame.Hosting;

// The window as the game sees it: whether it can be opened at all, focus and minimising, the
// display's density, keeping the portrait shape, dropped files and closing.
public sealed partial class MonoGameHost
{
    // A window smaller than this shows the canvas too small to read or tap.
    private const int MinimumWidth = 180, MinimumHeight = 320;

    private bool windowCreated;
    private bool exitingReported;
    private WindowShape? shape;
    private int densityDisplay = -1;

    /// <summary>
    /// Opens the window and runs the game until it exits. A window or graphics context that cannot
    /// be created fails with a <see cref="DisplayUnavailableException"/>; exceptions of the game's
    /// own code pass through unchanged.
    /// </summary>
    public new void Run()
    {
        try { base.Run(); }
        catch (Exception e) when (!windowCreated && e is not DisplayUnavailableException)
        {
            throw new DisplayUnavailableException($"Cannot open the window: no OpenGL context could be created{OnDisplay()} ({e.Message}).", e);
        }
    }

    /// <summary>
    /// Fails with a <see cref="DisplayUnavailableException"/> (a one-line message) when there is no
    /// display to open a window on: none set, or the one set does not answer.
    /// </summary>
    public static void RequireDisplay() => OpenVideo();

    private static SdlVideo? OpenVideo()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new DisplayUnavailableException("No display: set DISPLAY, or run under a virtual one: xvfb-run -a -s \"-screen 0 1280x2000x24\" with ALSOFT_DRIVERS=null.");
        var video = SdlVideo.Load()
            ?? throw new DisplayUnavailableException("Cannot open the window: the SDL library that comes with MonoGame could not be loaded.");
        if (video.ProbeDisplay() is { } why) throw new DisplayUnavailableException($"No display: {why}.");
        return video;
    }

    private static string OnDisplay() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $" on DISPLAY={d}" : "";

    /// <inheritdoc/>
    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        if (Stage is not null) Stage.SetApplicationFocus(true);
    }

    /// <inheritdoc/>
    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (Stage is not null) Stage.SetApplicationFocus(false);
    }

    /// <inheritdoc/>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        base.OnExiting(sender, args);
        if (args.Cancel || exitingReported || Stage is null) return;
        exitingReported = true;
        Guarded(() => options.Exiting?.Invoke(), nameof(options.Exiting));
    }

    private void WatchWindowShape()
    {
        if (options.Screenshots.Count > 0) return;
        video?.SetMinimumSize(Window.Handle, MinimumWidth, MinimumHeight);
        var bounds = Window.ClientBounds;
        var reference = Stage.Screen.ReferenceSize;
        shape = new WindowShape(reference.X / reference.Y, bounds.Width, bounds.Height, options.KeepAspect);
        shape.Settled += (w, h) => Guarded(() => options.WindowResized?.Invoke(w, h), nameof(options.WindowResized));
    }

    // Once a frame: MonoGame reports focus itself, but neither minimising nor the display the
    // window is on (which the density depends on), so those are read from SDL here.
    private void WatchWindow()
    {
        if (video is null) return;
        var handle = Window.Handle;
        Stage.SetApplicationPaused(video.IsMinimized(handle));
        if (video.DisplayOf(handle) != densityDisplay)
        {
            var density = ReadDensity();
            if (density != Stage.Screen.Density) Stage.Resize(Stage.Screen.PixelWidth, Stage.Screen.PixelHeight, density);
        }
        if (shape?.Update(sinceStart.Elapsed.TotalSeconds, video.IsSizedBySystem(handle), () => video.Room(handle)) is { } size
            && !video.SetWindowSize(handle, size.Width, size.Height))
        {
            graphics.PreferredBackBufferWidth = size.Width;
            graphics.PreferredBackBufferHeight = size.Height;
            graphics.ApplyChanges();
        }
    }

    private float ReadDensity()
    {
        if (video is null) return DisplayDensity.Fallback;
        densityDisplay = video.DisplayOf(Window.Handle);
        return DisplayDensity.From(video.DotsPerInch(densityDisplay));
    }

    // The game's callbacks must not take the window down with them; their failures go to the log
    // like a behaviour's.
    private void Guarded(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Stage.ReportException(e, nameof(MonoGameHost) + "." + what); }
    }
}
