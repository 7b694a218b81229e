using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// An on/off switch: a track that turns from the off colour to the on colour while its handle
/// slides from left to right. It moves only when stepped (<see cref="Toggle"/>), frame by frame.
/// </summary>
public sealed class ToggleView : Component
{
    public bool isOn;
    public Color onColorBg = Color.White, offColorBg = Color.White;
    public Image toggleBgImage = null!;
    public Node toggle = null!, handle = null!;
    public float handleSize = 60, handleOffset = 8;

    /// <summary>Progress per second of one switch.</summary>
    public float speed = 2.5f;

    /// <summary>Where the shared progress lives: one for all switches of the page.</summary>
    public Func<float>? getProgress;
    public Action<float>? setProgress;

    private float onPosX => toggle.Size.X / 2 - handle.Size.X / 2 - handleOffset;
    private float offPosX => -onPosX;

    protected override void OnStart() => Show(isOn);

    /// <summary>Shows a side at once, without moving.</summary>
    public void Show(bool on)
    {
        isOn = on;
        if (toggleBgImage is null || handle is null) return;
        toggleBgImage.Color = on ? onColorBg : offColorBg;
        handle.AnchoredPosition = new Vector2(on ? onPosX : offPosX, handle.AnchoredPosition.Y);
    }

    /// <summary>One step of the move away from <paramref name="from"/>; true once it has arrived (the progress is then 0 again).</summary>
    public bool Toggle(bool from)
    {
        var dt = Stage.Clock.GameDelta;
        var t = (getProgress?.Invoke() ?? 0) + speed * dt;
        toggleBgImage.Color = Color.Lerp(from ? onColorBg : offColorBg, from ? offColorBg : onColorBg, Math.Min(1, t));
        t += speed * dt;
        var x0 = from ? onPosX : offPosX;
        var x1 = from ? offPosX : onPosX;
        handle.AnchoredPosition = new Vector2(x0 + (x1 - x0) * Math.Min(1, t), handle.AnchoredPosition.Y);
        if (t > 1)
        {
            setProgress?.Invoke(0);
            return true;
        }
        setProgress?.Invoke(t);
        return false;
    }
}
