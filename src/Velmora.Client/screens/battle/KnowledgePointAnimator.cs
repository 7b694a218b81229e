using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// After the gems of a right answer have flown, the button shrinks into the topic's knowledge-point mark,
/// which lights up, rises off the button and fades; then the callback (the next question).
/// </summary>
public sealed class KnowledgePointAnimator : Component
{
    public const string PointName = "Point";
    public const string MorpherName = "Morpher";

    public CanvasGroup point = null!, pointGraphic = null!, pointBorder = null!, pointHalo = null!;
    public Node pointRT = null!;

    /// <summary>The button's graphic that shrinks into the mark; null when the button has none (nothing morphs).</summary>
    public Node? morphTransform;

    public float morphScale = 1;
    public Vector2 defaultMorphSize = new(1000, 1000);
    public Vector2 smallMorphSize = new(130, 130);
    public float morphAnimTime = 0.25f;
    public float KPFlyStartHeight = 50;
    public float KPFlyFinalHeight = 300;

    public Action? onAnimationCompletedCB;

    private Vector2 origin;

    protected override void OnCreate()
    {
        pointRT = Node.Require(PointName);
        point = pointRT.GetOrAddComponent<CanvasGroup>();
        pointGraphic = pointRT.Require("PointGraphic").GetOrAddComponent<CanvasGroup>();
        pointBorder = pointRT.Require("Border").GetOrAddComponent<CanvasGroup>();
        pointHalo = pointRT.Require("Halo").GetOrAddComponent<CanvasGroup>();
        origin = pointRT.AnchoredPosition;
        morphTransform ??= Node.Find(MorpherName);
        // the layout gives the graphic its resting size; the default stands for a button without one
        if (morphTransform is not null) defaultMorphSize = morphTransform.Size;
    }

    protected override void OnEnable() => ResetState();

    /// <summary>The mark hidden at its place, the button's graphic back at full size.</summary>
    public void ResetState()
    {
        try
        {
            StopAnimations();
            pointRT.AnchoredPosition = origin;
            point.Alpha = 0;
            pointRT.SetActive(false);
            pointGraphic.Alpha = pointBorder.Alpha = pointHalo.Alpha = 0;
            pointHalo.Node.LocalScale = Vector3.One;
            if (morphTransform is { } morph)
            {
                morph.SetActive(true);
                morph.LocalScale = Vector3.One;
                morph.SetSize(defaultMorphSize);
            }
        }
        catch (Exception e)
        {
            ClientSession.Current.Platform.Log.Exception(e);
            throw;
        }
    }

    public void PerformAnimation()
    {
        StopAnimations();
        Stage.Tweens.Sequence().SetTarget(this)
            .AppendCallback(Morph)
            .AppendInterval(morphAnimTime)
            .AppendCallback(SpawnKnowledgePoint)
            .AppendInterval(0.5f)
            .AppendCallback(FadeOut)
            .AppendInterval(1)
            .AppendInterval(0.3f)
            .AppendCallback(CompleteAnimation);
    }

    /// <summary>The button's graphic shrinks to the mark's size.</summary>
    public void Morph()
    {
        if (morphTransform is not { } morph) return;
        var to = smallMorphSize / morphScale;
        morph.TweenScale(new Vector3(morphScale, morphScale, 1), morphAnimTime);
        Stage.Tweens.To(() => morph.Size, morph.SetSize, to, morphAnimTime).SetTarget(morph);
    }

    /// <summary>The mark appears where the graphic collapsed: its picture and border fade in, its halo bursts, and it rises a little.</summary>
    public void SpawnKnowledgePoint()
    {
        ClientSession.Current.Sound.PlayKPBuffSound();
        pointRT.SetActive(true);
        point.Alpha = 1;
        pointGraphic.TweenAlpha(1, 0.15f).SetDelay(0.1f).SetTarget(this);
        if (morphTransform is { } morph)
        {
            // the shrink may end in this same frame: it must not put the graphic back after it collapsed
            Stage.Tweens.Kill(morph, complete: true);
            morph.LocalScale = Vector3.Zero;
        }
        SpawnHalo();
        SpawnBorder();
        pointRT.TweenMoveY(origin.Y + KPFlyStartHeight, 0.5f).SetEase(Ease.OutQuad).SetTarget(this);
    }

    public void SpawnHalo()
    {
        pointHalo.Alpha = 0.3f;
        pointHalo.Node.LocalScale = Vector3.One;
        pointHalo.TweenAlpha(0, 0.1f).SetDelay(0.3f).SetTarget(this);
        pointHalo.Node.TweenScale(new Vector3(2.5f, 2.5f, 1), 0.4f).SetTarget(this);
    }

    public void SpawnBorder() => pointBorder.TweenAlpha(1, 0.15f).SetDelay(0.1f).SetTarget(this);

    /// <summary>The mark drifts up off the button and fades out on its way.</summary>
    public void FadeOut()
    {
        point.TweenAlpha(0, 0.15f).SetDelay(0.85f).SetTarget(this);
        pointRT.TweenMoveY(origin.Y + KPFlyFinalHeight, 1).SetEase(Ease.InOutQuad).SetTarget(this);
    }

    public void CompleteAnimation() => onAnimationCompletedCB?.Invoke();

    private void StopAnimations()
    {
        Stage.Tweens.Kill(this);
        if (morphTransform is { } morph) Stage.Tweens.Kill(morph);
    }
}
