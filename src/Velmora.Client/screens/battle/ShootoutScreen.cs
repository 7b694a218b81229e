using Velmora.Client.Game;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The end of every round both players have played: the round scores meet on the score bar, which
/// moves by their difference (or, for a forfeited battle, turns wholly to the winner). Then the bar
/// settles on the battle's true state, flashes, and the round review comes. The continue button
/// (Enter, or Escape) skips to that final state at any time.
/// </summary>
public sealed partial class ShootoutScreen : IHUD
{
    public static ShootoutScreen? instance => ClientSession.Current.shootoutScreen;

    public const float SlideInTime = 1, StartDelay = 0.3f, FinalStateTime = 1.5f;

    public CanvasGroup titleText = null!;
    public ShootoutAnimator animator = null!;
    public ForfeitShootoutAnimator forfeitAnimator = null!;
    public Button continueBtn = null!;
    public bool testMode;

    /// <summary>The match status sent for the round being shown ("Won", "Lost" or "Running").</summary>
    public string? matchStatus { get; private set; }

    /// <summary>True once the bar has been set to its final state for this showing.</summary>
    public bool finished { get; private set; }

    private ClientSession session = null!;
    private CanvasGroup continueGroup = null!;
    private int scoreTotalSelf;
    private bool forfeitShown;
    private Ui.Timer? nextScreen;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.shootoutScreen = this;
        titleText = Node.Require(TitleName).GetOrAddComponent<CanvasGroup>();
        animator = Node.Require(AnimatorName).RequireComponent<ShootoutAnimator>();
        forfeitAnimator = Node.Require(ForfeitAnimatorName).RequireComponent<ForfeitShootoutAnimator>();
        continueBtn = Node.Require(SkipButtonName).RequireComponent<Button>();
        continueGroup = continueBtn.Node.GetOrAddComponent<CanvasGroup>();
        continueBtn.Clicked += ContinueButtonPressed;
        animator.onFinished = FinishAnimations;
        forfeitAnimator.onFinished = FinishAnimations;
    }

    protected override void OnDestroy()
    {
        if (session.shootoutScreen == this) session.shootoutScreen = null;
    }

    /// <summary>Shows the screen and plays the current round's shootout.</summary>
    public void ShowShootoutScreen()
    {
        var battle = BattleModel.currentBattle ?? throw new InvalidOperationException("There is no battle to show a shootout for");
        finished = false;
        nextScreen?.Kill();
        Stage.Tweens.Kill(continueGroup);
        continueGroup.Alpha = 1;
        continueBtn.Interactable = true;
        var bar = ScoreBar.instance;
        AnimationTurnOnScreen(() =>
        {
            bar?.ShowScoreBar();
            bar?.ShowScoreBags();
            Stage.Input.Focus(continueBtn.Node);
        }, SlideInTime);
        PrepareAndShowScoreBarForShootout();
        bar?.SetPreviousRoundScore();
        scoreTotalSelf = bar?.scoreTotalSelf ?? TotalAfterRound(battle);
        forfeitShown = battle.isForfeited && !testMode;
        matchStatus = ShootoutRules.MatchStatus(scoreTotalSelf, battle.isForfeited, battle.IsWonByMe());
        if (RecappedRound.Get() is { } round) GameController.instance.ResultsSeenFor(round, matchStatus);
        var noGems = (bar?.scoreSelf ?? 0) == 0 && (bar?.scoreOpponent ?? 0) == 0;
        titleText.Node.SetActive(noGems);
        Stage.Tweens.DelayedCall(StartDelay, ShowShootout).SetTarget(this);
    }

    /// <summary>Starts the animation: the forfeit one for a forfeited battle, the normal one otherwise.</summary>
    public void ShowShootout()
    {
        var bar = ScoreBar.instance;
        var active = ActiveAnimator;
        active.Animate(bar?.scoreTotalSelfLastRound ?? 0, bar?.scoreSelf ?? 0, bar?.scoreOpponent ?? 0);
    }

    /// <summary>The animator this showing plays with.</summary>
    public ShootoutAnimator ActiveAnimator => forfeitShown ? forfeitAnimator : animator;

    /// <summary>The continue button: the skip to the final state.</summary>
    public void ContinueButtonPressed()
    {
        continueBtn.Interactable = false;
        Stage.Tweens.Kill(continueGroup);
        continueGroup.TweenAlpha(0, 1).SetDelay(1);
        FinishAnimations();
    }

    /// <summary>Everything stops, the bar shows the battle's true state and shines; the round review follows 1.5 s later.</summary>
    public void FinishAnimations()
    {
        // a second tap in the final moments would set the bar and open the review twice
        if (finished) return;
        finished = true;
        Stage.Tweens.Kill(this);
        foreach (var run in new[] { animator, forfeitAnimator })
        {
            foreach (var gem in run.LooseGems.ToList()) gem.Node.Destroy();
            run.KillAllTimersAndTweeners();
            run.DestroyAnimatedObjects();
        }
        if (ScoreBar.instance is { } bar)
        {
            var battle = BattleModel.currentBattle;
            bar.SetScoreForCurrentUser(ShootoutRules.FinalBarScore(scoreTotalSelf, forfeitShown, battle?.IsWonByMe() ?? false));
            bar.RefreshGemsBarPosition();
            animator.FlashGemBar();
        }
        nextScreen = new Ui.Timer(Stage, FinalStateTime, GoToNextScreen);
    }

    /// <summary>The round review, told whether the battle is over and won; the screen slides away upwards.</summary>
    public void GoToNextScreen()
    {
        var battle = BattleModel.currentBattle;
        var (ended, victory) = Outcome(scoreTotalSelf, battle?.isForfeited ?? false, battle?.IsWonByMe() ?? false);
        session.ShowRoundReview?.Invoke(ended, victory);
        if (session.ShowRoundReview is null) ClientSession.Current.Platform.Log.Info("Shootout: no round review to show");
        AnimationUpwardsTurnOffScreen();
    }

    /// <summary>
    /// Whether the battle is over after this round and whether the player won it. A forfeited battle is
    /// over whatever the bar says, and its recorded winner decides.
    /// </summary>
    public static (bool gameEnded, bool victory) Outcome(int scoreTotalSelf, bool forfeited, bool wonByMe)
    {
        if (forfeited) return (true, wonByMe);
        if (scoreTotalSelf > 0 && scoreTotalSelf < BarGems) return (false, false);
        return (true, scoreTotalSelf >= BarGems);
    }

    private const int BarGems = Velmora.Client.Battle.Constants.GEMS_IN_SCORE_BAR;

    /// <summary>The players' names fade in on the bar half a second in.</summary>
    public void PrepareAndShowScoreBarForShootout() =>
        Stage.Tweens.DelayedCall(0.5f, () => ScoreBar.instance?.ShowAvatars(0.5f)).SetTarget(this);

    /// <summary>Escape skips, as the continue button does.</summary>
    public override void OnBack()
    {
        if (!IsSliding && continueBtn.Interactable) ContinueButtonPressed();
    }

    private static int TotalAfterRound(BattleModel battle)
    {
        if (battle.opponent is not { } rival || RecappedRound.Get() is not { } round) return Velmora.Client.Battle.ScoreKeeper.startScorePerPlayer;
        return battle.scoreKeeper.RemainingScore(battle.player, rival, round.roundNumber);
    }
}
