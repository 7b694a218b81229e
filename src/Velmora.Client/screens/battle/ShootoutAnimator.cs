using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The shootout's animation: both round scores fall out of their bags as gems, pair off and destroy
/// each other, and the round winner's survivors rise to the bar and push into it, cracking the
/// loser's gems at the far end. Every wait and move of a run is registered on this component, so
/// the continue button stops all of them at once.
/// </summary>
public partial class ShootoutAnimator : Component
{
    public int scoreTotalSelfLastRound;
    public int gemsEarnedSelf, gemsEarnedOpponent;
    public bool selfIsWinner;
    public int numGemsToEnterIntoScoreBar;
    public readonly List<Gem> gemsSelf = [], gemsOpponent = [];
    public readonly List<Gem> remainingGems = [];
    public int gemsToDrop, gemsToShootout, numberOfGemsCracked;
    public Vector2 gemSize = new(Gem.Size, Gem.Size);
    public readonly Queue<Action> gemCrackStateChain = new();
    public ScoreBar? scoreBar;

    public float openScoreBagDuration = 0.375f;
    public float gemSpacing = 5.3f;
    public float delayBeforeOpeningScoreBags = 1.5f;
    public float openScoreBagStaggerDelay = 0.2f;
    public float closeScoreBagDelay = 1;
    public float closeScoreBagSpeed = 0.2f;
    public float gemDropMaxDistance;
    public float gemDropSpacing = 15;
    public float gemDropOffshootDistance = 20;
    public float gemDropDuration = 1;
    public float gemDropInitialDelay = 0.3f;
    public float gemDropTotalDuration = 2;
    public float shootoutStaggerDelay = 0.2f;
    public float gemClashDuration = 0.2f;
    public float gemCrackStartDelay = 2;
    public float gemCrackDuration = 0.7f;
    public float gemCrackDurationFast = 0.2f;
    public float gemEnteringScoreBarDuration = 0.5f;
    public float condenseGemDuration = 0.1f;
    public int gemShootoutMaxGemsPerRow = 13;
    public float gemShootoutRowOffsetX = 100;
    public float gemShootoutPrepareDuration = 0.3f;
    public float gemShootDuration = 0.2f;
    public float gemShootoutPrepareOffsetX = -66;
    public float gemShootoutPrepareGemRotation = 30;
    public float gemShootoutGemRotation = 60;
    public float gemShootoutScreenFlashDelay = 0.05f;
    public float gemRiseToScoreBarDuration = 1;
    public float gemRiseToScoreBarRotation = 20;
    // the waiting column lights up from the top down, a beat apart
    public float gemGlowStaggerDelay = 0.08f;
    public float pressuringGemOffsetX = -25;
    public float pressuringGemOffsetY = -54;
    public float scoreBarShiftTotalDuration = 2.5f;
    public float scoreBarShiftMaxDuration = 0.5f;
    public float screenFlashDuration = 0.3f;

    /// <summary>The random factors of the wind-ups and cracks and the clash order; a test may seed it.</summary>
    public Random random = new();

    /// <summary>Raised when a run has played to its end by itself, just before the screen's ending.</summary>
    public event Action? AnimationEnded;

    /// <summary>Asked for when the run has ended by itself (the screen sets the final bar and goes on).</summary>
    public Action? onFinished;

    private bool scaled;

    protected override void OnCreate()
    {
        scoreBar = ScoreBar.instance;
        // the lowest gem lands at four fifths of the screen's height, measured from the top
        var height = Stage.Root.Size.Y;
        var templateDepth = scoreBar is { } bar ? -bar.playerGemPrefab.AnchoredPosition.Y : 0;
        gemDropMaxDistance = Math.Max(0.8f * height - templateDepth, 0);
    }

    protected override void OnEnable() => KillAllTimersAndTweeners();

    /// <summary>Plays one round's shootout from the bar as it stood before the round.</summary>
    public virtual void Animate(int scoreTotalSelfLastRound, int gemsEarnedSelf, int gemsEarnedOpponent)
    {
        ScaleToScreen();
        Settings.MotionPaces.Shootout(this);
        scoreBar ??= ScoreBar.instance;
        Sound.PlayStartShootOutSound();
        gemsToDrop = gemsToShootout = numberOfGemsCracked = 0;
        DestroyAnimatedObjects();
        this.scoreTotalSelfLastRound = scoreTotalSelfLastRound;
        this.gemsEarnedSelf = gemsEarnedSelf;
        this.gemsEarnedOpponent = gemsEarnedOpponent;
        selfIsWinner = ShootoutRules.SelfIsWinner(gemsEarnedSelf, gemsEarnedOpponent);
        numGemsToEnterIntoScoreBar = ShootoutRules.RoomInScoreBar(scoreTotalSelfLastRound, selfIsWinner);
        OpenScoreBags();
    }

    /// <summary>Every wait and move of the run stops; both bags close.</summary>
    public void KillAllTimersAndTweeners()
    {
        Stage.Tweens.Kill(this);
        gemCrackStateChain.Clear();
        foreach (var gem in gemsSelf.Concat(gemsOpponent).Concat(remainingGems))
            if (!gem.Node.IsDestroyed) Stage.Tweens.Kill(gem.Node);
        if (scoreBar is { IsDestroyed: false } bar)
        {
            bar.CloseScoreBag(closeScoreBagSpeed, forSelf: true);
            bar.CloseScoreBag(closeScoreBagSpeed, forSelf: false);
        }
    }

    /// <summary>Gems left from an earlier run fade out and go.</summary>
    public void DestroyAnimatedObjects()
    {
        foreach (var gem in gemsSelf.Concat(gemsOpponent).Concat(remainingGems).Distinct().ToList())
        {
            if (gem.Node.IsDestroyed) continue;
            Stage.Tweens.Kill(gem.Node);
            gem.Fade(0.1f);
            var node = gem.Node;
            Stage.Tweens.DelayedCall(0.15f, () => { if (!node.IsDestroyed) node.Destroy(); });
        }
        gemsSelf.Clear();
        gemsOpponent.Clear();
        remainingGems.Clear();
    }

    /// <summary>True while any wait or move of the run is pending.</summary>
    public bool IsAnimating => Stage.Tweens.IsTweening(this);

    /// <summary>The gems of this run still in the air (not yet on the bar).</summary>
    public IEnumerable<Gem> LooseGems => gemsSelf.Concat(gemsOpponent).Concat(remainingGems).Where(g => !g.Node.IsDestroyed).Distinct();

    public void FlashGemBar()
    {
        if (scoreBar is null) return;
        foreach (var gem in scoreBar.GetScoreBarGems()) gem.Shine(0.5f, 0.7f);
    }

    public void ScreenFlash() => Battle.ScreenFlash.instance?.Flash(0, screenFlashDuration);

    // --- opening and dropping ---------------------------------------------------------------------

    public void OpenScoreBags()
    {
        After(delayBeforeOpeningScoreBags, () =>
        {
            scoreBar?.OpenScoreBag(openScoreBagDuration, forSelf: true);
            After(openScoreBagStaggerDelay, () =>
            {
                scoreBar?.OpenScoreBag(openScoreBagDuration, forSelf: false);
                After(openScoreBagDuration, DropGems);
            });
        });
    }

    public void DropGems()
    {
        SpawnGems(forSelf: true, gemsEarnedSelf);
        SpawnGems(forSelf: false, gemsEarnedOpponent);
        gemsToDrop = gemsEarnedSelf + gemsEarnedOpponent;
        // nothing to fight over: the bar stays and the screen waits for the continue button
        if (gemsToDrop == 0) return;
        After(gemDropInitialDelay, Sound.PlayGemLineUpSound);
    }

    public void SpawnGems(bool forSelf, int count)
    {
        if (count <= 0)
        {
            After(closeScoreBagDelay, () => scoreBar?.CloseScoreBag(closeScoreBagSpeed, forSelf));
            return;
        }
        var stagger = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = i;
            stagger = ShootoutRules.DropDelay(index, count, gemDropInitialDelay, gemDropTotalDuration, gemDropDuration);
            After(stagger, () => DropGemAndDecreaseScoreLabel(forSelf, index, count));
        }
        var last = count <= 1 ? 0 : (gemDropTotalDuration - gemDropDuration) / count;
        After(stagger + last, () => scoreBar?.CloseScoreBag(closeScoreBagSpeed, forSelf));
    }

    public void DropGemAndDecreaseScoreLabel(bool forSelf, int index, int count)
    {
        if (scoreBar is not { } bar) return;
        var template = forSelf ? bar.playerGemPrefab : bar.opponentGemPrefab;
        var gem = Gem.Instantiate(template, template.Parent!);
        gem.Node.Name = (forSelf ? "ShootoutGemSelf" : "ShootoutGemOpponent") + index;
        gem.Node.SetActive(true);
        gem.gemID = index;
        (forSelf ? gemsSelf : gemsOpponent).Add(gem);
        (forSelf ? bar.playerScoreTxt : bar.opponentScoreTxt).Text = (count - index - 1).ToString();
        DropGem(gem, template, forSelf);
    }

    public void DropGem(Gem gem, Node template, bool forSelf)
    {
        var landing = template.AnchoredPosition + ShootoutRules.DropOffset(gem.gemID, forSelf, gemSize.Y, gemDropMaxDistance,
            gemDropSpacing, gemShootoutMaxGemsPerRow, gemShootoutRowOffsetX);
        var node = gem.Node;
        var down = gemDropDuration * 0.8f;
        Stage.Tweens.Sequence()
            .Append(node.TweenMove(landing - new Vector2(0, gemDropOffshootDistance), down).SetEase(Ease.InOutCubic))
            .Append(node.TweenMove(landing, gemDropDuration - down).SetEase(Ease.OutCubic))
            .AppendCallback(DropAnimCompleted)
            .SetTarget(this);
    }

    public void DropAnimCompleted()
    {
        gemsToDrop--;
        if (gemsToDrop == 0) GemShootout();
    }

    // --- clashes ---------------------------------------------------------------------------------

    public void GemShootout()
    {
        var pairs = Math.Min(gemsSelf.Count, gemsOpponent.Count);
        gemsToShootout = pairs;
        if (pairs == 0)
        {
            RemainingGemsToScoreBar();
            return;
        }
        var self = gemsSelf.OrderBy(_ => random.Next()).ToList();
        var opponent = gemsOpponent.OrderBy(_ => random.Next()).ToList();
        for (var k = 0; k < pairs; k++)
        {
            var delay = shootoutStaggerDelay * (k + 1);
            if (k % 2 == 0) DoShootout(self[k], opponent[k], 1, delay);
            else DoShootout(opponent[k], self[k], -1, delay);
        }
    }

    public void DoShootout(Gem source, Gem target, float direction, float delay)
    {
        var w = gemShootoutPrepareDuration * RandomFactor();
        After(delay, () =>
        {
            var from = source.Node;
            var to = target.Node;
            var start = from.WorldPosition;
            var d = direction;
            Stage.Tweens.Sequence()
                .Append(MoveWorld(from, start + new Vector2(gemShootoutPrepareOffsetX * d, 0), w).SetEase(Ease.InOutCubic))
                .Join(from.TweenRotation(gemShootoutPrepareGemRotation * d, w).SetEase(Ease.InOutCubic))
                .AppendCallback(() =>
                {
                    var aim = to.WorldPosition - new Vector2(gemSize.X * d, 0);
                    Stage.Tweens.Sequence()
                        .Append(MoveWorld(from, aim, gemShootDuration).SetEase(Ease.InCubic))
                        .Join(from.TweenRotation(-gemShootoutGemRotation * d, gemShootDuration).SetEase(Ease.InCubic))
                        .AppendCallback(() => Impact(source, target, d))
                        .SetTarget(this);
                })
                .SetTarget(this);
        });
    }

    private void Impact(Gem source, Gem target, float d)
    {
        source.SetState(true);
        target.SetState(true);
        var push = new Vector2(0.1f * gemSize.X * d, 0);
        Stage.Tweens.Sequence()
            .Append(target.Node.TweenRotation(0.3f * gemShootoutGemRotation * d, gemClashDuration))
            .Join(MoveWorld(source.Node, source.Node.WorldPosition + push, gemClashDuration))
            .Join(MoveWorld(target.Node, target.Node.WorldPosition + push, gemClashDuration))
            .SetTarget(this);
        After(gemShootoutScreenFlashDelay, () =>
        {
            ScreenFlash();
            Sound.PlayGemExplodeSound();
            Stage.Tweens.Kill(source.Node);
            Stage.Tweens.Kill(target.Node);
            source.Node.Destroy();
            target.Node.Destroy();
            ShootoutAnimCompleted();
        });
    }

    public void ShootoutAnimCompleted()
    {
        gemsToShootout--;
        if (gemsToShootout == 0) RemainingGemsToScoreBar();
    }

    // --- helpers ---------------------------------------------------------------------------------

    /// <summary>A wait of the run, stopped with the rest by <see cref="KillAllTimersAndTweeners"/>.</summary>
    protected void After(float seconds, Action action) => Stage.Tweens.DelayedCall(Math.Max(seconds, 0), action).SetTarget(this);

    protected float RandomFactor() => 0.8f + (float)random.NextDouble() * 0.4f;

    protected SoundManager Sound => ClientSession.Current.Sound;

    protected PropertyTween<Vector2> MoveWorld(Node node, Vector2 to, float seconds) =>
        Stage.Tweens.To(() => node.WorldPosition, p => node.WorldPosition = p, to, seconds).SetTarget(node);

    private void ScaleToScreen()
    {
        // the layout is in reference units already; the bar's own gems give the size
        if (scaled) return;
        scaled = true;
        if (scoreBar?.playerGemPrefab is { } template) gemSize = template.Size;
    }
}
