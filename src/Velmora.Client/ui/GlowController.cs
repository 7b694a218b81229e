using System.Numerics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Ui;

/// <summary>A rotating glow behind an avatar or a topic badge (the versus screen, the progression page).</summary>
public sealed class GlowController : Component
{
    public const float RestScale = 0.7f;
    public const float GrownScale = 0.85f;

    private bool animating;

    // Animate may be what first switches the glow on, and so creates it: the reset belongs before that.
    protected override void OnCreate()
    {
        if (!animating) Reset();
    }

    /// <summary>Hides the glow at its resting scale with every animation stopped.</summary>
    public void Reset()
    {
        animating = false;
        Node.KillTweens();
        Node.LocalScale = new Vector3(RestScale, RestScale, 1);
        Node.SetActive(false);
    }

    /// <summary>
    /// Shows the glow at <paramref name="startScale"/>, grows it to 0.85 over 1 s and turns it by −360°
    /// every 2 s; with a <paramref name="length"/> above 0 it shrinks away over 2 s after that many seconds.
    /// </summary>
    public void Animate(float length, float startScale)
    {
        animating = true;
        Node.SetActive(true);
        Node.LocalScale = new Vector3(startScale, startScale, 1);
        Node.KillTweens();
        Node.TweenScale(new Vector3(GrownScale, GrownScale, 1), 1);
        Node.TweenRotation(-360, 2).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        if (length > 0) Node.TweenScale(Vector3.Zero, 2).SetDelay(length);
    }
}
