using Velmora.Engine.Scene;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Runs a stage with no window and no GPU: fixed-length frames on demand, drawing onto a
/// <see cref="RecordingSurface"/>. Text is measured with the same font code as in the window.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Creates a host with a new stage.</summary>
    public HeadlessHost(StageOptions? options = null) => Stage = new Stage(options);

    /// <summary>The stage being run.</summary>
    public Stage Stage { get; }

    /// <summary>What the last frame drew.</summary>
    public RecordingSurface Surface { get; } = new();

    /// <summary>Length of one frame in real seconds (1/60 by default).</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60;

    /// <summary>Runs one frame of <paramref name="seconds"/> (a frame length when null) and draws it.</summary>
    public void RunFrame(double? seconds = null)
    {
        Stage.Frame(seconds ?? FrameSeconds);
        Surface.Clear();
        Stage.Draw(Surface);
        Surface.EndFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (the last frame may be shorter).</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        var left = seconds;
        while (left > 1e-9)
        {
            var step = Math.Min(FrameSeconds, left);
            RunFrame(step);
            left -= step;
        }
    }
}
