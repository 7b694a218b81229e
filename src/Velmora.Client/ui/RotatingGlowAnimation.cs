using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Ui;

/// <summary>A glow that grows in and turns slowly for as long as it is shown; each showing starts it afresh.</summary>
public sealed class RotatingGlowAnimation : Component
{
    public const float TurnSeconds = 12;
    public const float GrowSeconds = 0.5f;

    private Sequence? sequence;
    private Tween? turning;

    protected override void OnEnable()
    {
        Stop();
        var image = GetComponent<Image>();
        Node.Rotation = 0;
        Node.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        if (image is not null) image.Alpha = 1;
        turning = Node.TweenRotation(360, TurnSeconds).SetEase(Ease.Linear).SetLoops(-1);
        sequence = Stage.Tweens.Sequence().Append(Node.TweenScale(new System.Numerics.Vector3(1), GrowSeconds));
        if (image is not null) sequence.Join(image.TweenAlpha(1, GrowSeconds));
    }

    // hidden, it has nothing to turn; the next showing starts over anyway
    protected override void OnDisable() => Stop();

    private void Stop()
    {
        sequence?.Kill();
        turning?.Kill();
        sequence = null;
        turning = null;
    }
}
