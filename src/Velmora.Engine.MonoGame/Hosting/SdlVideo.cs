using System.Runtime.InteropServices;

namespace Velmora.Engine.MonoGame.Hosting;

/// <summary>Window and display queries on SDL's video subsystem; every call degrades to "unknown" when SDL lacks it.</summary>
internal sealed class SdlVideo
{
    private const uint InitVideo = 0x20;
    private const uint FlagFullscreen = 0x1, FlagMinimized = 0x40, FlagMaximized = 0x80;

    [StructLayout(LayoutKind.Sequential)] private struct Rect { public int X, Y, W, H; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate uint WindowFlagsFn(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int DisplayIndexFn(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int DisplayDpiFn(int display, out float diagonal, out float horizontal, out float vertical);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int UsableBoundsFn(int display, out Rect rect);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int BordersFn(IntPtr window, out int top, out int left, out int bottom, out int right);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void SetSizeFn(IntPtr window, int w, int h);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int InitFn(uint flags);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void QuitFn(uint flags);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr TextFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetHintFn(string name, string? value);

    private readonly WindowFlagsFn? windowFlags;
    private readonly DisplayIndexFn? displayIndex;
    private readonly DisplayDpiFn? displayDpi;
    private readonly UsableBoundsFn? usableBounds;
    private readonly BordersFn? borders;
    private readonly SetSizeFn? setSize, setMinimumSize;
    private readonly InitFn? init;
    private readonly QuitFn? quitSubSystem;
    private readonly TextFn? currentDriver, lastError;
    private readonly SetHintFn? setHint;

    private SdlVideo(IntPtr lib)
    {
        windowFlags = SdlLibrary.Function<WindowFlagsFn>(lib, "SDL_GetWindowFlags");
        displayIndex = SdlLibrary.Function<DisplayIndexFn>(lib, "SDL_GetWindowDisplayIndex");
        displayDpi = SdlLibrary.Function<DisplayDpiFn>(lib, "SDL_GetDisplayDPI");
        usableBounds = SdlLibrary.Function<UsableBoundsFn>(lib, "SDL_GetDisplayUsableBounds");
        borders = SdlLibrary.Function<BordersFn>(lib, "SDL_GetWindowBordersSize");
        setSize = SdlLibrary.Function<SetSizeFn>(lib, "SDL_SetWindowSize");
        setMinimumSize = SdlLibrary.Function<SetSizeFn>(lib, "SDL_SetWindowMinimumSize");
        init = SdlLibrary.Function<InitFn>(lib, "SDL_InitSubSystem");
        quitSubSystem = SdlLibrary.Function<QuitFn>(lib, "SDL_QuitSubSystem");
        currentDriver = SdlLibrary.Function<TextFn>(lib, "SDL_GetCurrentVideoDriver");
        lastError = SdlLibrary.Function<TextFn>(lib, "SDL_GetError");
        setHint = SdlLibrary.Function<SetHintFn>(lib, "SDL_SetHint");
    }

    /// <summary>SDL's video calls, or null when the library cannot be loaded.</summary>
    public static SdlVideo? Load() => SdlLibrary.TryLoad(out var lib) ? new SdlVideo(lib) : null;

    /// <summary>
    /// Starts and stops the video subsystem once to learn whether a real display answers. SDL quietly
    /// falls back to other drivers when the display cannot be reached, down to drawing off screen
    /// where a game would run with nobody able to see it; that counts as no display. Returns why
    /// not, or null when fine.
    /// </summary>
    public string? ProbeDisplay()
    {
        if (init is null || quitSubSystem is null) return null;
        var chosen = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        // With only an X display named, only X is asked: the fallbacks' own complaints (Wayland's
        // about its runtime folder) would bury the one line that says what is wrong.
        var onlyX = string.IsNullOrEmpty(chosen) && !string.IsNullOrEmpty(x11)
                    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && setHint is not null;
        if (onlyX) setHint!("SDL_VIDEODRIVER", "x11");
        var started = init(InitVideo) >= 0;
        if (onlyX) setHint!("SDL_VIDEODRIVER", null);
        var where = string.IsNullOrEmpty(x11) ? "" : $" at DISPLAY={x11}";
        if (!started) return onlyX ? "nothing answers" + where : (Text(lastError) ?? "the video system did not start");
        try
        {
            if (Text(currentDriver) is "offscreen" or "dummy" && string.IsNullOrEmpty(chosen)) return "nothing answers" + where;
            return null;
        }
        finally { quitSubSystem(InitVideo); }
    }

    public bool IsMinimized(IntPtr window) => Flags(window, FlagMinimized);

    /// <summary>Maximised or full screen: the window manager decides the size, the canvas letterboxes.</summary>
    public bool IsSizedBySystem(IntPtr window) => Flags(window, FlagMaximized) || Flags(window, FlagFullscreen);

    public int DisplayOf(IntPtr window) => window == IntPtr.Zero || displayIndex is null ? -1 : displayIndex(window);

    /// <summary>The display's dots per inch as SDL reports them (diagonal, else horizontal), or null.</summary>
    public float? DotsPerInch(int display)
    {
        if (displayDpi is null || display < 0 || displayDpi(display, out var diagonal, out var horizontal, out _) != 0) return null;
        return diagonal > 0 ? diagonal : horizontal;
    }

    /// <summary>The largest client area a window on this display can have (usable bounds less the frame), or null.</summary>
    public (int Width, int Height)? Room(IntPtr window)
    {
        var display = DisplayOf(window);
        if (usableBounds is null || display < 0 || usableBounds(display, out var r) != 0 || r.W <= 0 || r.H <= 0) return null;
        int top = 0, left = 0, bottom = 0, right = 0;
        if (borders is not null && borders(window, out top, out left, out bottom, out right) != 0) top = left = bottom = right = 0;
        return (Math.Max(1, r.W - left - right), Math.Max(1, r.H - top - bottom));
    }

    /// <summary>Asks for a new client size; false when SDL cannot be asked.</summary>
    public bool SetWindowSize(IntPtr window, int width, int height)
    {
        if (setSize is null || window == IntPtr.Zero) return false;
        setSize(window, width, height);
        return true;
    }

    public void SetMinimumSize(IntPtr window, int width, int height)
    {
        if (setMinimumSize is not null && window != IntPtr.Zero) setMinimumSize(window, width, height);
    }

    private bool Flags(IntPtr window, uint flag) => window != IntPtr.Zero && windowFlags is not null && (windowFlags(window) & flag) != 0;

    private static string? Text(TextFn? fn)
    {
        if (fn is null) return null;
        var p = fn();
        var s = p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        return string.IsNullOrEmpty(s) ? null : s;
    }
}
