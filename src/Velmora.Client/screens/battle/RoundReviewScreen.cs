/*
 * Runs the review that follows a round's shootout. OnCreate wires the buttons and registers
 * ShowRoundReviewScreen in the session's ShowRoundReview hook. That method reads the recapped
 * round, decides which way on is offered, loads the topic's XP standing and starts the bar's
 * animation. The button handlers then lead to the victory screen, the next round, the resumed
 * battle or the hub, and ignore presses while the screen slides. The continue button acts on
 * goToVictoryScreen and victory as the last show left them.
 */
using System.Globalization;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Players;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// After a round's shootout: the round's topic, a knowledge-point coin for each question (right or
/// wrong), the player's level in the topic filling with the XP the round earned, and the way on:
/// the next round, the end of the battle, or home.
/// </summary>
public sealed partial class RoundReviewScreen : IHUD
{
    public const float LeaveSeconds = 1;

    public static RoundReviewScreen? instance => ClientSession.Current.roundReviewScreen;

    public Label topicName = null!;
    public Label noQuestionsText = null!;
    public Label tillNextLevelText = null!;
    public Node KPCoinsArea = null!;
    public ReviewTopicProgress progressIndicator = null!;
    public Node continueBtn = null!;
    public Node roundFinishedReturnToHomeBtn = null!;
    public Node nextRoundPossibleBtns = null!;
    /// <summary>
    /// Empty when the round has no topic.
    /// </summary>
    public string topic = "";
    public CategoryMetadata.Item? topicMetadata;
    /// <summary>
    /// The order matters: a topic's index here is also its index in the player's saved list of seen
    /// XP.
    /// </summary>
    public IReadOnlyList<string> categoryIds = [];
    public bool goToVictoryScreen = true;
    public bool victory;

    private ClientSession session = null!;
    private Image topicIcon = null!;
    private Button continueButton = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.roundReviewScreen = this;
        topicName = Node.Require(TopicNamePath).RequireComponent<Label>();
        noQuestionsText = Node.Require(NoQuestionsPath).RequireComponent<Label>();
        tillNextLevelText = Node.Require(TillNextLevelPath).RequireComponent<Label>();
        KPCoinsArea = Node.Require(CoinsPath);
        progressIndicator = Node.Require(ProgressPath).RequireComponent<ReviewTopicProgress>();
        topicIcon = Node.Require(TopicIconPath).RequireComponent<Image>();
        continueBtn = Node.Require(ContinueButtonName);
        continueButton = continueBtn.RequireComponent<Button>();
        roundFinishedReturnToHomeBtn = Node.Require(HomeButtonName);
        nextRoundPossibleBtns = Node.Require(NextRoundButtonsName);
        continueButton.Clicked += PlayNextShootout;
        roundFinishedReturnToHomeBtn.RequireComponent<Button>().Clicked += GoToHome;
        nextRoundPossibleBtns.Require(NextRoundButtonName).RequireComponent<Button>().Clicked += PlayNext;
        nextRoundPossibleBtns.Require(SmallHomeButtonName).RequireComponent<Button>().Clicked += GoToHome;
        categoryIds = CategoryMetadata.CategoryIds();
        // The hook is how the review is opened without a reference to this screen.
        session.ShowRoundReview = ShowRoundReviewScreen;
    }

    protected override void OnDestroy()
    {
        // If another review has registered itself since, the session's entries belong to it and
        // are left alone.
        if (session.roundReviewScreen != this) return;
        session.roundReviewScreen = null;
        // Delegates are equal when target and method match, so a hook set by someone else stays.
        if (session.ShowRoundReview == ShowRoundReviewScreen) session.ShowRoundReview = null;
    }

    /// <summary>The shootout is over: the round's review slides in with the XP it earned.</summary>
    public void ShowRoundReviewScreen(bool gameEnded, bool victory)
    {
        // The screen is used again for each round, so the last round's coins go first. The list is
        // copied because destroying a coin may change the children being walked.
        foreach (var coin in KPCoinsArea.Children.ToList()) coin.Destroy();
        this.victory = victory;
        var round = RecappedRound.Get() ?? throw new InvalidOperationException("There is no round to review");
        var battle = round.battle;
        topic = round.TopicId() ?? "";
        topicMetadata = CategoryMetadata.GetMetadataForTopicId(topic);
        topicName.Text = topicMetadata.displayName;
        ShowTopicIcon(topicMetadata);
        ScoreBar.instance?.HideScoreBar();

        // A forfeit ends the battle in whatever round it happens. Otherwise both conditions must
        // hold: with 5 rounds, a review of round 4 offers the next round even if gameEnded is set.
        goToVictoryScreen = battle.isForfeited || (gameEnded && battle.numberOfRounds == round.roundNumber);
        // After a forfeit the battle's winner decides, not the verdict passed in.
        if (battle.isForfeited) this.victory = Equals(battle.winner, battle.player);

        var c = round.NumberOfCorrectAnswers();
        var n = round.NumberOfQuestions();
        var before = PreviousXP(battle.player, topic);
        progressIndicator.SetCategory(topic);
        progressIndicator.LoadLevelData(before);
        // Each right answer counts as one XP. If the seen XP already equals today's, the bar would
        // have nothing to fill, so it starts c lower: with 40 seen, 40 now and 2 right answers it
        // runs from 38 to 40. Should the difference be negative, LoadLevelData shows today's
        // standing without a gain.
        if (c > 0 && progressIndicator.SeenTopicLevelChange()) progressIndicator.LoadLevelData(before - c);

        // A finished game against a bot offers only the way home, even where the victory screen
        // would otherwise be next. The three flags below exclude each other, so one way on is
        // shown.
        var botEnded = battle.challenge.scriptData.GetField("bot") is not null && gameEnded;
        roundFinishedReturnToHomeBtn.SetActive(botEnded);
        continueBtn.SetActive(!botEnded && goToVictoryScreen);
        nextRoundPossibleBtns.SetActive(!botEnded && !goToVictoryScreen);
        var next = nextRoundPossibleBtns.Require(NextRoundButtonName + "/Text").RequireComponent<Label>();
        next.Text = Upper(LocalizationStrings.round.Value()) + " " + (round.roundNumber + 1);
        continueButton.Interactable = true;

        // FirstButton reads the active flags when the callback runs, so they have to be set before
        // this.
        AnimationTurnOnScreen(() => Stage.Input.Focus(FirstButton()));
        // Right answers come first, whatever the order of the questions: 2 of 3 gives right,
        // right, wrong.
        for (var i = 0; i < n; i++) KPCoinsArea.Add(Coin(i < c));
        noQuestionsText.Text = n + " " + LocalizationStrings.round_questions_text.Value();
        // Worked out from today's standing, so the text shows the final figure while the bar is
        // still filling: a level of 50 XP with 38 earned leaves 12.
        tillNextLevelText.Text = (progressIndicator.totalXPInCurrentLevel - progressIndicator.earnedXPInCurrentLevel) + " "
            + LocalizationStrings.round_knowledge_points_text.Value();
        // Needs the standing loaded above; without it the call does nothing.
        progressIndicator.StartSingleAnim();
    }

    /// <summary>The player's XP in <paramref name="topicId"/> when they last saw their progress (0 when never).</summary>
    public int PreviousXP(User player, string topicId)
    {
        // A missing or malformed field counts as an empty list, which gives 0 for every topic.
        var seen = player.scriptData?.GetField("prevProgressionLevels") is { IsArray: true } list ? list.Elements : [];
        var index = categoryIds.ToList().IndexOf(topicId);
        // The saved list may be shorter than the categories: the third topic reads entry 2, and
        // gets 0 if only two entries are stored. An unknown topic has index −1 and gets 0 too.
        return index >= 0 && index < seen.Count ? seen[index].AsInt() : 0;
    }

    /// <summary>The next-round button: the round is dealt, then its topic screen comes on.</summary>
    public void PlayNext()
    {
        if (IsSliding) return;
        var battle = BattleModel.currentBattle ?? throw new InvalidOperationException("There is no battle to go on with");
        UIManager.instance.ShowLoader();
        // The loader is taken down on both outcomes. This screen leaves only on success; after a
        // failure it stays, so the player can press again.
        GameController.instance.StartNextRound(battle).Done(() =>
        {
            UIManager.instance.HideLoader();
            RoundTopicScreen.instance?.ShowRoundTopicScreen();
            AnimationUpwardsTurnOffScreen();
        }, e =>
        {
            session.Platform.Log.Error("StartNextRound: " + e.Message);
            UIManager.instance.HideLoader();
        });
    }

    /// <summary>The continue button: the end of the battle, or back to the battle's next shootout.</summary>
    public void PlayNextShootout()
    {
        if (IsSliding) return;
        if (goToVictoryScreen)
        {
            // The session's hook goes before the screen's own instance. The review slides away
            // even if neither is there.
            if (session.ShowVictory is { } show) show(victory);
            else if (VictoryScreen.instance is { } screen) screen.Show(victory);
            else Stage.Log.Warning("Round review: no victory screen to show");
            AnimationUpwardsTurnOffScreen(LeaveSeconds);
            return;
        }
        var battle = BattleModel.currentBattle ?? throw new InvalidOperationException("There is no battle to resume");
        // Disabled until Resume answers, so a second press cannot start another one; both outcomes
        // enable it again.
        continueButton.Interactable = false;
        battle.Resume().Done(() =>
        {
            continueButton.Interactable = true;
            if (session.ShowShootout is { } shootout) shootout();
            else ShootoutScreen.instance?.ShowShootoutScreen();
            AnimationUpwardsTurnOffScreen(LeaveSeconds);
        }, e =>
        {
            session.Platform.Log.Error("Resume: " + e.Message);
            continueButton.Interactable = true;
        });
    }

    /// <summary>The home button: this screen slides away downwards over the hub.</summary>
    public void GoToHome()
    {
        if (IsSliding) return;
        AnimationDownwardsTurnOffScreen();
        MainMenuScreen.instance?.Show();
    }

    // the back key leaves for home only where the screen offers home: at the end of a battle the victory screen must come first
    public override void OnBack()
    {
        if (!continueBtn.ActiveSelf) GoToHome();
    }

    /// <summary>
    /// The button that gets the focus. With neither continue nor return-home active, the next-round
    /// group is showing, and its main button is chosen over the small home button.
    /// </summary>
    private Node FirstButton() =>
        continueBtn.ActiveSelf ? continueBtn
        : roundFinishedReturnToHomeBtn.ActiveSelf ? roundFinishedReturnToHomeBtn
        : nextRoundPossibleBtns.Require(NextRoundButtonName);

    private void ShowTopicIcon(CategoryMetadata.Item metadata)
    {
        var icon = metadata.roundIcon.Length > 0 ? BattleArt.Picture(BattleArt.Common + metadata.roundIcon) : null;
        topicIcon.Sprite = icon;
        // Without a picture the image is switched off, so no blank square is left on the emblem.
        topicIcon.Enabled = icon is not null;
    }

    /// <summary>
    /// Uses the player's culture because casing differs by language: Turkish turns i into İ.
    /// </summary>
    private static string Upper(string text) => text.ToUpper(CultureInfo.CurrentCulture);
}
