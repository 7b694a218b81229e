using Velmora.Client.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The answers block of a recap page: both players' picks slide in from their sides, the wrong ones
/// fade, the right ones show their gems (or the correct answer comes when both were wrong), and the
/// question's explanation takes their place.
/// </summary>
public sealed class RecapAnswersArea : Component
{
    public const string PlayerAnswerName = "PlayerAnswer";
    public const string OpponentAnswerName = "OpponentAnswer";
    public const string CorrectAnswerName = "CorrectAnswer";
    public const string ExplanationName = "Explanation";
    public const string ExplanationTextName = "Text";

    public const float MoveAnswersAnimSeconds = 0.5f;
    public const float FadeAnimSeconds = 0.2f;
    public const float OffscreenX = 1080;
    public const float OpponentDelay = 0.1f;
    public const float VerdictDelay = 0.4f;
    public const float FeedbackDelay = 2.4f;

    public float moveAnswersAnimTime = MoveAnswersAnimSeconds;
    public float fadeAnimTime = FadeAnimSeconds;

    public RecapAnswer playerAnswer = null!;
    public RecapAnswer opponentAnswer = null!;
    public RecapAnswer correctAnswer = null!;
    public CanvasGroup feedbackArea = null!;
    public Label explanationTxt = null!;
    public ChosenAnswer? chosenAnswerSelf;
    public ChosenAnswer? chosenAnswerOpponent;
    public Question? question;

    private readonly List<Ui.Timer> timers = [];

    protected override void OnCreate()
    {
        playerAnswer = Node.Require(PlayerAnswerName).RequireComponent<RecapAnswer>();
        opponentAnswer = Node.Require(OpponentAnswerName).RequireComponent<RecapAnswer>();
        correctAnswer = Node.Require(CorrectAnswerName).RequireComponent<RecapAnswer>();
        var explanation = Node.Require(ExplanationName);
        feedbackArea = explanation.GetOrAddComponent<CanvasGroup>();
        explanationTxt = explanation.Require(ExplanationTextName).RequireComponent<Label>();
    }

    protected override void OnEnable() => feedbackArea.Alpha = 0;

    protected override void OnDisable() => ResetState();

    /// <summary>Cancels the steps still to come and the explanation's fade.</summary>
    public void ResetState()
    {
        foreach (var timer in timers) timer.Kill();
        timers.Clear();
        if (Node.Stage is { } stage) stage.Tweens.Kill(feedbackArea);
    }

    /// <summary>Plays the page's answers for <paramref name="shown"/>.</summary>
    public void ShowRecapAnwers(Question shown)
    {
        ResetState();
        feedbackArea.Alpha = 0;
        question = shown;
        var store = RecappedRound.Get()?.ChosenAnswerStore();
        var battle = BattleModel.currentBattle;
        chosenAnswerSelf = battle is null ? null : store?.GetChosenAnswersForPlayer(battle.player, shown);
        chosenAnswerOpponent = battle?.opponent is { } opponent ? store?.GetChosenAnswersForPlayer(opponent, shown) : null;
        explanationTxt.Text = shown.feedback ?? "";

        SlideIn(playerAnswer, AnswerOf(chosenAnswerSelf), -OffscreenX, 0);
        SlideIn(opponentAnswer, AnswerOf(chosenAnswerOpponent), OffscreenX, OpponentDelay);
        correctAnswer.LoadAnswer(shown.CorrectAnswer());
        After(2 * moveAnswersAnimTime, HideIncorrectAnswers);
    }

    /// <summary>The wrong picks fade; then the gems of the right ones, or the correct answer, and later the explanation.</summary>
    public void HideIncorrectAnswers()
    {
        foreach (var box in new[] { playerAnswer, opponentAnswer })
            if (!box.isCorrect) box.Hide(fadeAnimTime);
        After(VerdictDelay, () =>
        {
            if (playerAnswer.isCorrect || opponentAnswer.isCorrect) ShowRewards();
            else ShowCorrectAnswer();
        });
        if (!string.IsNullOrEmpty(question?.feedback)) After(FeedbackDelay, ShowFeedback);
    }

    public void ShowCorrectAnswer() => correctAnswer.ShowAnswer(fadeAnimTime);

    public void ShowRewards()
    {
        if (playerAnswer.isCorrect) playerAnswer.ShowScore(chosenAnswerSelf?.score ?? 0);
        if (opponentAnswer.isCorrect) opponentAnswer.ShowScore(chosenAnswerOpponent?.score ?? 0);
    }

    /// <summary>The boxes make way for the explanation.</summary>
    public void ShowFeedback()
    {
        foreach (var box in new[] { playerAnswer, opponentAnswer, correctAnswer }) box.Hide(fadeAnimTime);
        Stage.Tweens.Kill(feedbackArea);
        feedbackArea.TweenAlpha(1, fadeAnimTime).SetDelay(fadeAnimTime).SetEase(Ease.OutCubic);
    }

    // a side without a pick, or one that timed out, has no answer to show
    private Answer? AnswerOf(ChosenAnswer? chosen) =>
        chosen is null || chosen.answerId.Length == 0 ? null : question?.GetAnswerById(chosen.answerId);

    private void SlideIn(RecapAnswer box, Answer? answer, float fromX, float delay)
    {
        box.LoadAnswer(answer);
        var right = answer?.isCorrectAnswer == true;
        box.MoveAnswerToCenterAnimation(fromX, moveAnswersAnimTime, delay).OnStart(() => SoundManager.instance.PlayRecapSound(right));
    }

    private void After(float seconds, Action step) => timers.Add(new Ui.Timer(Stage, seconds, step));
}
