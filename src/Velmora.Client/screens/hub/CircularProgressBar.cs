using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Hub;

/// <summary>The ring around a topic badge that fills with the progress within the level.</summary>
public sealed class CircularProgressBar : Component
{
    public const string ProgressBarName = "ProgressBar";
    public float _duration = 0.3f;

    private Image? bar;

    private Image Bar => bar ??= Node.Require(ProgressBarName).RequireComponent<Image>();

    public float Value => Bar.FillAmount;

    // a level of no size has no progress to show: the ring stays empty rather than drawing a NaN
    private static float Guard(float value) => float.IsFinite(value) ? value : 0;

    public void Set(float value)
    {
        Stage?.Tweens.Kill(Bar);
        Bar.FillAmount = Guard(value);
    }

    /// <summary>Empties the ring between two fills of a climb; the climb's tweens go on.</summary>
    public void Empty() => Bar.FillAmount = 0;

    public void Color(Color c) => Bar.Color = c;

    public Tween Anim(float value, float duration) => Bar.TweenFill(Guard(value), duration).SetEase(Ease.OutBack);

    public Tween AnimNextLevel(float value, float duration) => Bar.TweenFill(Guard(value), duration).SetEase(Ease.InOutQuad);

    public void Clear() => Set(0);
}
