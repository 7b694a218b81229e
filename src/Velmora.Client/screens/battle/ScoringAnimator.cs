using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// An answer button's outcome: after a right answer its gems burst out of the button and fly one by
/// one into the player's score bag, each counted as it lands; after a wrong one an empty gem flashes.
/// Both end in a callback the button uses to go on (the knowledge point, or the next question).
/// </summary>
public sealed class ScoringAnimator : Component
{
    public const string GemsName = "Gems";
    public const string GlowName = "Glow";
    public const string ShineName = "Shine";
    public const string GemPrefabName = "GemPrefab";
    public const string EmptyGemName = "EmptyGem";

    public float gemSpawnDuration = 1;
    public float flyDuration = 0.75f;
    public float gemAfterglowDuration = 0.5f;
    public float timeBetweenGemLaunches = 0.25f;
    public float curveWidthFactor = 0.3f;

    /// <summary>Waited after the last gem's afterglow before the success callback.</summary>
    public const float SettleTime = 1.5f;

    /// <summary>How long the empty gem stays before it fades, and the wait after it.</summary>
    public const float EmptyGemHold = 0.75f, FailureWait = 1;

    /// <summary>Spacing of the gems as they appear side by side on the button.</summary>
    public const float SpawnSpacing = 58;

    public Node gemPrefab = null!;
    public CanvasGroup gemsBackground = null!, gemShine = null!, gemGlow = null!, emptyGem = null!;
    public readonly List<Gem> gemsToAnimate = [];
    public ScoreBar? scoreBar;

    public Action? OnSuccessAnimationFinishedCB;
    public Action? OnFailureAnimationFinishedCB;

    protected override void OnCreate()
    {
        gemsBackground = Node.Require(GemsName).GetOrAddComponent<CanvasGroup>();
        gemGlow = Node.Require(GemsName + "/" + GlowName).GetOrAddComponent<CanvasGroup>();
        gemShine = Node.Require(GemsName + "/" + ShineName).GetOrAddComponent<CanvasGroup>();
        gemPrefab = Node.Require(GemsName + "/" + GemPrefabName);
        emptyGem = Node.Require(EmptyGemName).GetOrAddComponent<CanvasGroup>();
        scoreBar = ScoreBar.instance;
    }

    protected override void OnEnable() => ResetState();

    /// <summary>Everything of the gem area out of sight and still: a button becoming active again shows nothing of its last outcome.</summary>
    public void ResetState()
    {
        try
        {
            StopAnimations();
            foreach (var gem in gemsToAnimate) if (!gem.Node.IsDestroyed && gem.Node.IsSelfOrDescendantOf(Node)) gem.Node.Destroy();
            gemsToAnimate.Clear();
            gemsBackground.Alpha = 0;
            gemGlow.Alpha = 0;
            gemShine.Alpha = 0;
            gemShine.Node.Rotation = 0;
            emptyGem.Alpha = 0;
        }
        catch (Exception e)
        {
            ClientSession.Current.Platform.Log.Exception(e);
            throw;
        }
    }

    /// <summary>
    /// <paramref name="score"/> gems (one or more) appear on the button in a burst of light and fly into the
    /// player's bag, the last launched first made; the success callback follows once they have settled.
    /// </summary>
    public void ShowSuccessScoreAnimation(int score)
    {
        StopAnimations();
        Settings.MotionPaces.GemFlight(this);
        gemsBackground.Alpha = 1;
        SpawnGems(Math.Max(score, 1));
        RenderGemEffects();
    }

    /// <summary>An empty gem flashes on the button; then the failure callback.</summary>
    public void ShowFailureAnimation()
    {
        StopAnimations();
        emptyGem.Alpha = 0;
        var fade = flyDuration / 4;
        Sequence()
            .Append(emptyGem.TweenAlpha(1, fade))
            .AppendInterval(EmptyGemHold)
            .Append(emptyGem.TweenAlpha(0, fade))
            .AppendInterval(FailureWait)
            .AppendCallback(() => OnFailureAnimationFinishedCB?.Invoke());
    }

    /// <summary>Makes <paramref name="count"/> gems from the template where it stands, side by side, fading in.</summary>
    public void SpawnGems(int count)
    {
        var ui = new Engine.Building.UiBuilder();
        for (var i = 0; i < count; i++)
        {
            var gem = Gem.Instantiate(gemPrefab, gemPrefab.Parent!, ui);
            gem.Node.Name = "FlyingGem" + i;
            gem.Node.SetActive(true);
            gem.Node.AnchoredPosition = gemPrefab.AnchoredPosition + new Vector2((i - (count - 1) / 2f) * SpawnSpacing, 0);
            var group = gem.Node.GetOrAddComponent<CanvasGroup>();
            group.Alpha = 0;
            group.TweenAlpha(1, gemSpawnDuration).SetTarget(this);
            gemsToAnimate.Add(gem);
        }
    }

    /// <summary>The burst behind the new gems: a glow blooms out and a shine of rays spins away; the flight starts as the shine ends.</summary>
    public void RenderGemEffects()
    {
        ClientSession.Current.Sound.PlayShineSwooshSound();
        var h = gemSpawnDuration / 2;
        var glow = gemGlow.Node;
        gemGlow.Alpha = 1;
        glow.LocalScale = new Vector3(0.01f, 0.01f, 1);
        gemGlow.TweenAlpha(0, h).SetTarget(this);
        glow.TweenScale(new Vector3(2, 2, 1), h).SetTarget(this);
        var shine = gemShine.Node;
        gemShine.Alpha = 1;
        shine.LocalScale = Vector3.One;
        shine.Rotation = 0;
        gemShine.TweenAlpha(0, h).SetTarget(this);
        shine.TweenScale(new Vector3(5, 5, 1), h).SetTarget(this);
        shine.TweenRotation(-90, h).SetTarget(this).OnComplete(FlyGemsAnimation);
    }

    /// <summary>
    /// The bag opens; a moment later the gems leave one by one, each along its own curve into the bag.
    /// Once the last has gone the gem area fades, the bag closes after the flight, and the success
    /// callback runs when the afterglow is over.
    /// </summary>
    public void FlyGemsAnimation()
    {
        OpenBag(flyDuration / 2);
        var sequence = Sequence().AppendInterval(gemSpawnDuration);
        for (var i = gemsToAnimate.Count - 1; i >= 0; i--)
        {
            var gem = gemsToAnimate[i];
            sequence.AppendCallback(() => Launch(gem));
            if (i > 0) sequence.AppendInterval(timeBetweenGemLaunches);
        }
        sequence.AppendCallback(FadeOutGemSelector)
            .AppendInterval(flyDuration)
            .AppendCallback(() => CloseBag(flyDuration / 2))
            .AppendInterval(gemAfterglowDuration + SettleTime)
            .AppendCallback(() => OnSuccessAnimationFinishedCB?.Invoke());
    }

    /// <summary>
    /// The flight path from <paramref name="start"/> to <paramref name="end"/>: through one control point, the
    /// midpoint pushed sideways by <paramref name="offsetFactorOverDiagonal"/> of the distance, then the end.
    /// </summary>
    public static Vector2[] GetPath(Vector2 start, Vector2 end, float offsetFactorOverDiagonal)
    {
        var mid = (start + end) / 2;
        var c = offsetFactorOverDiagonal;
        var control = new Vector2(mid.X + 0.5f * c * (end.Y - start.Y), mid.Y - 0.5f * c * (end.X - start.X));
        return [control, end];
    }

    /// <summary>The gem leaves the button for the bag's layer, keeping where it is on screen.</summary>
    public void ReparentGem(Gem gem)
    {
        if (scoreBar is { IsDestroyed: false } bar) gem.Node.SetParentKeepingWorldPosition(bar.playerScoreBag);
    }

    public void OpenBag(float duration) => Bar()?.OpenScoreBag(duration, forSelf: true);

    public void CloseBag(float duration) => Bar()?.CloseScoreBag(duration, forSelf: true);

    /// <summary>The gem area fades away once every gem has left it.</summary>
    public void FadeOutGemSelector() => gemsBackground.TweenAlpha(0, flyDuration / 4).SetTarget(this);

    private void Launch(Gem gem)
    {
        if (gem.Node.IsDestroyed) return;
        var bar = Bar();
        if (bar is null)
        {
            // no bar to fly to: the gem only fades where it is, and the round goes on
            gem.Fade(0.1f);
            return;
        }
        ReparentGem(gem);
        var node = gem.Node;
        var path = GetPath(node.WorldPosition, bar.GetGemHolder(forSelf: true).WorldPosition, curveWidthFactor);
        node.TweenWorldPath(path, flyDuration).SetEase(Ease.InOutQuad).OnComplete(() => Arrive(gem, bar));
        Stage.Tweens.Sequence()
            .Append(node.TweenRotation(-22.5f, 0.15f * flyDuration))
            .Append(node.TweenRotation(22.5f, 0.7f * flyDuration))
            .Append(node.TweenRotation(0, 0.15f * flyDuration))
            .SetTarget(node);
    }

    private void Arrive(Gem gem, ScoreBar bar)
    {
        ClientSession.Current.Sound.PlayGemEnterBagSound();
        bar.SetScore(1, forSelf: true);
        gem.Node.GetOrAddComponent<CanvasGroup>().TweenAlpha(0, 0.1f);
        var node = gem.Node;
        Stage.Tweens.DelayedCall(0.15f, () => { if (!node.IsDestroyed) node.Destroy(); });
        gemsToAnimate.Remove(gem);
    }

    private ScoreBar? Bar() => scoreBar is { IsDestroyed: false } bar ? bar : scoreBar = ScoreBar.instance;

    private Sequence Sequence() => Stage.Tweens.Sequence().SetTarget(this);

    private void StopAnimations()
    {
        var tweens = Stage.Tweens;
        tweens.Kill(this);
        tweens.Kill(emptyGem);
        tweens.Kill(gemsBackground);
        tweens.Kill(gemGlow);
        tweens.Kill(gemGlow.Node);
        tweens.Kill(gemShine);
        tweens.Kill(gemShine.Node);
    }
}
