using GameSparksKovel.Config;
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// One question page: it loads a question into the layout of its type, slides in, lets the player
/// read, slides the answers in and runs the answer clock; a tap (or the clock reaching 0) registers
/// the answer in the round, shows which answer was right and hands over to the outcome animation.
/// The sequencer uses its pages in turn, so everything a question changes is reset by the next load.
/// </summary>
public sealed partial class QuestionScreen : IHUD, IQuestionPage
{
    public const float AnswerPanelSlideSeconds = 0.5f;
    public const float GridSettleSeconds = 0.2f;
    public const float TimeUpFadeSeconds = 0.2f;
    public const float TimeUpHoldSeconds = 1;
    public const float AnswersOutOfSight = -1000;

    /// <summary>The page that loaded a question last.</summary>
    public static QuestionScreen? instance => ClientSession.Current.questionScreen;

    public QuestionAnswerArea textualArea = null!;
    public QuestionAnswerArea showAndTell = null!;
    public QuestionAnswerArea visualOverload = null!;
    public Node bottomAnswerArea = null!;
    public CanvasGroup timeIsUp = null!;
    public QuestionTimer timer = null!;
    public Question.Type questionType;
    public List<AnswerButton> answerBtns = [];
    public Question? question;

    /// <summary>Answers and power-ups are refused: from loading until the answers are active, and again once the question is resolved.</summary>
    public bool blocked { get; set; } = true;

    public bool doubleChoiceInUse;
    public string usedPowerupThisQuestion = "";
    public bool _receivedHurtfullPowerup;
    public PowerUpType _receivedHurtfullType = PowerUpType.Empty;
    public Node powerUps = null!;

    /// <summary>The panels made for this page; empty until the page's first question of a round makes them.</summary>
    public List<PowerUpPanel> PowerUpPanels = [];

    public List<Tween> tweensToKill = [];

    /// <summary>The answer of this question is registered (by a tap or by the time-out); nothing registers a second one.</summary>
    public bool answered { get; private set; }

    private ClientSession session = null!;
    private QuestionAnswerArea? area;
    private Action? pendingPanels;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        textualArea = Node.Require(TextualAreaName).RequireComponent<QuestionAnswerArea>();
        showAndTell = Node.Require(ShowAndTellAreaName).RequireComponent<QuestionAnswerArea>();
        visualOverload = Node.Require(VisualOverloadAreaName).RequireComponent<QuestionAnswerArea>();
        bottomAnswerArea = Node.Require(BottomAnswerAreaName);
        timeIsUp = Node.Require(TimeIsUpName).RequireComponent<CanvasGroup>();
        timer = Node.GetComponentInChildren<QuestionTimer>(includeInactive: true) ?? throw new InvalidOperationException(Node.Path + " has no timer");
        powerUps = Node.Require(PowerUpsPath);
        FindFreezeVisuals();
        timer.OnTimerFinishedCB += TimePassed;
        Node.RequireComponent<FocusScope>().KeyPressed += OnKeyPressed;
    }

    protected override void OnDestroy()
    {
        if (session.questionScreen == this) session.questionScreen = null;
    }

    /// <summary>Fills the page for <paramref name="newQuestion"/>; the page is blocked until its answers become active.</summary>
    public void LoadQuestion(Question newQuestion)
    {
        session.Platform.Log.Info("LoadQuestion: " + newQuestion.questionType + " desc: " + newQuestion.description);
        blocked = true;
        answered = false;
        session.questionScreen = this;
        session.CurrentQuestionPage = this;
        doubleChoiceInUse = false;
        HideFreezeVisuals();
        bottomAnswerArea.KillTweens();
        ClearTweens();
        question = newQuestion;
        _receivedHurtfullPowerup = false;
        _receivedHurtfullType = PowerUpType.Empty;
        usedPowerupThisQuestion = "";
        questionType = newQuestion.questionType;

        if (OpponentsPowerUpOn(newQuestion) is { } received)
        {
            ReceivedHurtfullPowerup(received);
            _receivedHurtfullPowerup = true;
        }

        Stage.Tweens.Kill(timeIsUp);
        timeIsUp.Alpha = 0;
        var round = BattleModel.GetCurrentRound();
        var metadata = CategoryMetadata.GetMetadataForTopicId(round?.TopicId() ?? "");

        foreach (var each in new[] { textualArea, showAndTell, visualOverload }) each.SwitchAreaState(false);
        area = newQuestion.questionType switch
        {
            Question.Type.VisualOverload => visualOverload,
            Question.Type.ShowAndTell => showAndTell,
            Question.Type.Textual => textualArea,
            var other => throw new InvalidOperationException("Unhandled question type: " + other),
        };
        bottomAnswerArea.SizeDelta = bottomAnswerArea.SizeDelta with { Y = area.answerPanelHeight };
        if (area == showAndTell)
            area.question.Require(QuestionImagePath).RequireComponent<QuestionPicture>()
                .Show(newQuestion.image, newQuestion.imageName, texture => newQuestion.image = texture);
        area.SwitchAreaState(true);
        area.question.Require(QuestionTextName).RequireComponent<Label>().Text = newQuestion.description ?? "";

        // the grid puts back buttons an earlier question moved; once off, animations may move them
        SettleLayout(area.Grid);
        var number = (QuestionTopicScreen.instance?.currentQuestionID ?? 0) + 1;
        area.question.Require(TopicNamePath).RequireComponent<Label>().Text = LocalizationStrings.power_up_system_question.Value() + " " + number;

        answerBtns = area.Buttons();
        for (var i = 0; i < answerBtns.Count; i++)
        {
            if (i < newQuestion.answers.Count) answerBtns[i].LoadAnswer(newQuestion.answers[i], metadata);
            answerBtns[i].ResetFlip();
            answerBtns[i].SetInteractable(false);
        }
        ShowPowerUpPanels(round);
    }

    /// <summary>Slides the page in with its answers out of sight and the clock reset; the reading time follows.</summary>
    public override void AnimationTurnOnScreen(Action? afterAnimationAction, float animTime = -1)
    {
        bottomAnswerArea.AnchoredPosition = bottomAnswerArea.AnchoredPosition with { Y = AnswersOutOfSight };
        timer.ResetTimer(question?.answerTime ?? Question.DefaultAnswerTime);
        base.AnimationTurnOnScreen(() =>
        {
            afterAnimationAction?.Invoke();
            ShowAnswers();
        }, animTime);
    }

    /// <summary>After the reading time the answer panel slides in; when it arrives the clock runs and the answers take taps.</summary>
    public void ShowAnswers()
    {
        var shown = question;
        if (shown is null) return;
        bottomAnswerArea.KillTweens();
        var arrival = Stage.Tweens.Sequence().SetTarget(bottomAnswerArea)
            .AppendInterval(shown.questionTime * session.Settings.ReadingTimeFactor);
        Settings.Motion.Arrive(arrival, bottomAnswerArea, 0, AnswerPanelSlideSeconds, Ease.OutQuad)
            .OnComplete(() =>
            {
                if (question != shown || answered) return;
                timer.StartTimer();
                blocked = false;
                SetAnswerButtonsInteractable(true);
                if (_receivedHurtfullPowerup && _receivedHurtfullType == PowerUpType.Flip) FlipButtonsOver();
            });
    }

    /// <summary>Registers <paramref name="button"/>'s answer with the seconds LEFT on the clock and returns the gems it scored.</summary>
    public int AnswerQuestion(AnswerButton button)
    {
        var round = BattleModel.GetCurrentRound() ?? throw new InvalidOperationException("There is no current round to answer in");
        if (answered || question is null) return 0;
        answered = true;
        if (_receivedHurtfullPowerup && _receivedHurtfullType == PowerUpType.Flip) FlipButtonsBack();
        ClearTweens();
        blocked = true;
        timer.StopTimer();
        if (!doubleChoiceInUse)
        {
            ShowButtonsColorOverlays();
            button.ShowWrongMark(button.answer?.isCorrectAnswer != true);
        }
        return round.RegisterAnswer(button.answer, question, timer.GetTimer(), usedPowerupThisQuestion);
    }

    /// <summary>The clock reached 0: the question is registered unanswered, the marks and the time-up banner show, then the next question.</summary>
    public void TimePassed()
    {
        if (answered || question is null) return;
        answered = true;
        BattleModel.GetCurrentRound()?.RegisterAnswer(null, question, timer.GetTimer(), usedPowerupThisQuestion);
        blocked = true;
        ClearTweens();
        SoundManager.instance.PlayTimesUpSound();
        ShowButtonsColorOverlays();
        Stage.Tweens.Sequence().SetTarget(timeIsUp)
            .Append(timeIsUp.TweenAlpha(1, TimeUpFadeSeconds))
            .AppendInterval(TimeUpHoldSeconds)
            .AppendCallback(() => QuestionTopicScreen.instance?.TryShowNextQuestion());
    }

    /// <summary>The right answer highlighted, the others neutral, on every button at once.</summary>
    public void ShowButtonsColorOverlays()
    {
        foreach (var button in answerBtns) button.ShowColorOverlay();
    }

    /// <summary>Stops the clock (a power-up panel does while its animation plays).</summary>
    public void StopTime() => timer.StopTimer();

    public void SetAnswerButtonsInteractable(bool interactable)
    {
        foreach (var button in answerBtns) button.SetInteractable(interactable);
    }

    /// <summary>Stops, without completing, the long animations of the question (the Freeze countdown).</summary>
    public void ClearTweens()
    {
        foreach (var tween in tweensToKill) tween.Kill();
        tweensToKill.Clear();
    }

    /// <summary>The page's panels are made again for its next question (a new round, or the sequencer's second page).</summary>
    public void ResetList() => PowerUpPanels = [];

    /// <summary>The text of each element of a JSON array, surrounding double quotes trimmed.</summary>
    public static List<string> JsonToList(JsonValue? array) => PowerUpTypeExt.NamesOf(array);

    public override void OnBack() { }

    private static PowerUpType? OpponentsPowerUpOn(Question question)
    {
        var battle = BattleModel.currentBattle;
        if (battle?.opponent is not { } opponent || BattleModel.GetCurrentRound() is not { } round) return null;
        var theirs = round.ChosenAnswerStore().GetChosenAnswersForPlayer(opponent).FirstOrDefault(a => a.questionId == question.id);
        return theirs?.usedPowerup is "Flash" or "Flip" ? PowerUpTypeExt.Parse(theirs.usedPowerup) : null;
    }

    // The panels come from the loadout the player took into the battle, and only kinds the game offers now.
    private void ShowPowerUpPanels(Round? round)
    {
        if (round is null) return;
        var me = GameSparksKovel.ServerManager.currentUser;
        var equipped = PowerUpLoadout.BattleLoadoutNames(round.challenge.scriptData, me.userId, me.scriptData);
        var page = question;
        Config.ValueFor("powerUps", false).Done(value =>
        {
            if (question != page || IsDestroyed) return;
            var offered = JsonToList(value?["types"]);
            // a page loads its question before it slides in, and its panels come to life with it: they are
            // set on the page's first frame, before anything of it is drawn
            pendingPanels = () => BuildPanels(round, equipped, offered);
        }, e => session.Platform.Log.Error("powerUps: " + e.Message));
    }

    protected override void OnUpdate()
    {
        var build = pendingPanels;
        pendingPanels = null;
        build?.Invoke();
    }

    private void BuildPanels(Round round, List<string> equipped, List<string> offered)
    {
        var row = powerUps.RequireComponent<PowerUpController>();
        if (PowerUpPanels.Count == 0)
        {
            foreach (var name in equipped)
                if (offered.Contains(name) && PowerUpTypeExt.Parse(name) is { } type && row.InstantiatePowerup(type) is { } panel)
                    PowerUpPanels.Add(panel);
            for (var i = equipped.Count; i < PowerUpLoadout.Slots; i++) PowerUpPanels.Add(row.InstantiateEmptyPowerup());
        }
        row.RefreshStates(round, offered);
        row.RefreshLayout();
    }

    private void SettleLayout(LayoutGroup? group)
    {
        if (group is null) return;
        group.Enabled = true;
        new Ui.Timer(Stage, GridSettleSeconds, () => group.Enabled = false);
    }
}
