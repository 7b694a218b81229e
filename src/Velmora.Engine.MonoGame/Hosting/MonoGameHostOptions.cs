using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.MonoGame.Hosting;

/// <summary>A picture of one settled frame to write, at a size of its own.</summary>
public sealed record ScreenshotRequest(string Path, int Width, int Height);

/// <summary>How the window host starts.</summary>
public sealed class MonoGameHostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Velmora";

    /// <summary>Initial window width in pixels (9:16 by default).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Initial window height in pixels.</summary>
    public int Height { get; init; } = 960;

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
}
