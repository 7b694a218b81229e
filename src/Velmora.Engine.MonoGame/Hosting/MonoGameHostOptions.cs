using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.MonoGame.Hosting;

/// <summary>A picture of one settled frame to write, at a size of its own.</summary>
public sealed record ScreenshotRequest(string Path, int Width, int Height);

/// <summary>How the window host starts, and what it tells the game about its window.</summary>
public sealed class MonoGameHostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Velmora";

    /// <summary>Initial window width in window points (9:16 by default); a remembered or command-line size goes here.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Initial window height in window points.</summary>
    public int Height { get; init; } = 960;

    /// <summary>
    /// Brings the window back to the canvas's shape (9:16) after the player resizes it: the side
    /// not dragged follows once the drag has ended. Maximised and full-screen windows letterbox.
    /// </summary>
    public bool KeepAspect { get; init; } = true;

    /// <summary>
    /// Called with the window's new size in window points once a resize has settled (not while
    /// maximised or full screen), so the game can open the window at that size next time.
    /// </summary>
    public Action<int, int>? WindowResized { get; init; }

    /// <summary>Called with the paths of files dropped on the window (a picture to use, say).</summary>
    public Action<IReadOnlyList<string>>? FilesDropped { get; init; }

    /// <summary>Called once when the window is closed or the game exits, while the stage still exists.</summary>
    public Action? Exiting { get; init; }

    /// <summary>
    /// Runs at the start of every frame, before the stage's frame. The stage drains its own
    /// <see cref="Stage.MainThread"/> queue first thing in its frame; work from other threads is
    /// best posted there, and this hook kept for what must run before it.
    /// </summary>
    public Action<Stage>? BeforeFrame { get; init; }

    /// <summary>Builds the scene once the stage exists.</summary>
    public Action<Stage>? Build { get; init; }

    /// <summary>Colour of the letterbox bars and of the canvas behind everything.</summary>
    public Color Background { get; init; } = Color.FromHex("#101018");

    /// <summary>Folder of the packaged resources ("assets/").</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>
    /// Screenshots to write after <see cref="SettleFrames"/> frames of simulated time; the host
    /// exits once they are written. Empty for an interactive window.
    /// </summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>Frames of 1/60 s simulated before screenshots, so animations have come to rest.</summary>
    public int SettleFrames { get; init; } = 120;

    /// <summary>Stage options beyond the window (clock, log).</summary>
    public StageOptions? Stage { get; init; }

    /// <summary>
    /// Reads a size written "WIDTHxHEIGHT" ("540x960", as given on a command line); false unless
    /// both are whole numbers from 1 to 16384.
    /// </summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = (text ?? "").Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, null, out var w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, null, out var h)) return false;
        if (w is < 1 or > 16384 || h is < 1 or > 16384) return false;
        (width, height) = (w, h);
        return true;
    }
}
