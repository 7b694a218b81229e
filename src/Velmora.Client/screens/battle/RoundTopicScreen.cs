using System.Globalization;
using Velmora.Client.Battle;
using Velmora.Client.Notifications;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// Opens every round the player is about to play: the round's number, its topic with the player's
/// progress in it, how many questions it has and what a question is worth, and the score bar at the
/// battle's standing before the round. Its start button begins the questions.
/// </summary>
public sealed partial class RoundTopicScreen : IHUD
{
    public static RoundTopicScreen? instance => ClientSession.Current.roundTopicScreen;

    public Label roundNumberText = null!;
    public Label topicTitleText = null!;
    public Label noOfQuestionsText = null!;
    public Label pointsPerQuestionText = null!;
    public RoundTopicProgress progressIndicator = null!;
    public int gemsPerQuestionLastRound;
    public int gemsPerQuestionCurrentRound;

    private ClientSession session = null!;
    private Image topicBackground = null!;
    private Image topicIcon = null!;
    private Button startButton = null!;

    /// <summary>Raised when the start button has begun the questions.</summary>
    public event Action? Started;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.roundTopicScreen = this;
        roundNumberText = Node.Require(RoundTextPath).RequireComponent<Label>();
        topicTitleText = Node.Require(TopicTitlePath).RequireComponent<Label>();
        noOfQuestionsText = Node.Require(QuestionsTextPath).RequireComponent<Label>();
        pointsPerQuestionText = Node.Require(PointsTextPath).RequireComponent<Label>();
        progressIndicator = Node.Require(ProgressPath).RequireComponent<RoundTopicProgress>();
        topicBackground = Node.Require(TopicBackgroundName).RequireComponent<Image>();
        topicIcon = Node.Require(TopicIconPath).RequireComponent<Image>();
        startButton = Node.Require(StartButtonName).RequireComponent<Button>();
        startButton.Clicked += StartRound;
    }

    protected override void OnDestroy()
    {
        if (session.roundTopicScreen == this) session.roundTopicScreen = null;
    }

    /// <summary>Fills the screen for the current round and slides it in.</summary>
    public void ShowRoundTopicScreen()
    {
        AnimationTurnOnScreen(() => Stage.Input.Focus(startButton.Node));
        RecappedRound.Release();
        var round = BattleModel.GetCurrentRound() ?? throw new InvalidOperationException("There is no current round to show");
        var topic = round.TopicId() ?? "";
        var metadata = CategoryMetadata.GetMetadataForTopicId(topic);
        topicTitleText.Text = metadata.displayName;
        ShowTopicPictures(metadata);
        progressIndicator.SetCategory(topic);
        progressIndicator.LoadLevelData(-1);

        var r = round.roundNumber;
        var p = Math.Max(r - 1, 1);
        gemsPerQuestionLastRound = Round.MaxScorePerQuestionInRound(p);
        gemsPerQuestionCurrentRound = Round.MaxScorePerQuestionInRound(r);
        pointsPerQuestionText.Text = "x1-" + gemsPerQuestionLastRound;
        noOfQuestionsText.Text = round.NumQuestionsPerRound() + " " + Upper(LocalizationStrings.topic_questions.Value());
        if (round.battle is { } battle) UpdateScoreBarWithStateOfBattle(battle);
    }

    /// <summary>The score bar shows both players and the player's gems before this round; the round's number shows here.</summary>
    public void UpdateScoreBarWithStateOfBattle(BattleModel battle)
    {
        var r = battle.GetRoundNumber();
        if (ScoreBar.instance is { } bar)
        {
            bar.SetPlayer(battle.player);
            // a new battle has nobody on the other side yet: the bar names nobody and stands even
            bar.SetOpponent(battle.opponent);
            bar.SetScoreForCurrentUser(battle.opponent is { } opponent
                ? battle.scoreKeeper.RemainingScore(battle.player, opponent, r - 1)
                : ScoreKeeper.startScorePerPlayer);
        }
        roundNumberText.Text = Upper(LocalizationStrings.round.Value()) + " " + r;
    }

    /// <summary>The start button: the questions begin, with alerts held back until the round is finished.</summary>
    public void StartRound()
    {
        if (IsSliding) return;
        ScoreBar.instance?.ShowScoreBar();
        AlertDispatcher.HoldAlerts(true);
        SoundManager.instance.FadeOutMusic(3);
        SoundManager.instance.PlayRoundStartSound();
        AnimationUpwardsTurnOffScreen();
        (QuestionTopicScreen.instance ?? throw new InvalidOperationException("No question screens are built")).ShowQuestionScreen();
        Analytics.TrackRoundStarted();
        Started?.Invoke();
    }

    public override void OnBack() { }

    private void ShowTopicPictures(CategoryMetadata.Item metadata)
    {
        // a topic without pictures of its own keeps the round's neutral background and no emblem
        var background = metadata.backgroundImage.Length > 0 ? BattleArt.Picture(BattleArt.Backgrounds + metadata.backgroundImage) : null;
        topicBackground.Sprite = background;
        topicBackground.Enabled = background is not null;
        var icon = metadata.roundIcon.Length > 0 ? BattleArt.Picture(BattleArt.Common + metadata.roundIcon) : null;
        topicIcon.Sprite = icon;
        topicIcon.Enabled = icon is not null;
    }

    private static string Upper(string text) => text.ToUpper(CultureInfo.CurrentCulture);
}
