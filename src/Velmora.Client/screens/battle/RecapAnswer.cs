using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// One answer box of a recap page: a player's pick (or the time-up mark when they gave none), or the
/// question's correct answer, with the gems a right pick earned.
/// </summary>
public sealed class RecapAnswer : Component
{
    public const string AnswerImagePath = "Mask/AnswerRawImg";
    public const string AnswerTextName = "Answer";
    public const string ScoreName = "ScoreBG";
    public const string ScoreTextPath = ScoreName + "/Amount";
    public const string ColorOverlayPath = "Mask/ColorOverlay";
    public const string TimeIsUpName = "TimeIsUp";

    public Answer? answer;
    public bool isCorrect;

    /// <summary>The box shows a player's pick (white text on the verdict's colour) rather than the correct answer.</summary>
    public bool isThisPlayerAnswer { get; init; }

    public CanvasGroup answerArea = null!;
    public Image answerImage = null!;
    public Label answerTxt = null!;
    public CanvasGroup scoreArea = null!;
    public Label scoreAmount = null!;
    public Image colorOverlay = null!;
    public Node timeIsUp = null!;
    public Vector2 startPosition;

    protected override void OnCreate()
    {
        answerArea = Node.GetOrAddComponent<CanvasGroup>();
        answerImage = Node.Require(AnswerImagePath).RequireComponent<Image>();
        answerTxt = Node.Require(AnswerTextName).RequireComponent<Label>();
        scoreArea = Node.Require(ScoreName).GetOrAddComponent<CanvasGroup>();
        scoreAmount = Node.Require(ScoreTextPath).RequireComponent<Label>();
        colorOverlay = Node.Require(ColorOverlayPath).RequireComponent<Image>();
        timeIsUp = Node.Require(TimeIsUpName);
        startPosition = Node.AnchoredPosition;
    }

    protected override void OnEnable() => ResetState();

    protected override void OnDisable() => StopAnimations();

    /// <summary>Back at its laid-out place, invisible, without the time-up mark or a score.</summary>
    public void ResetState()
    {
        StopAnimations();
        Node.AnchoredPosition = startPosition;
        answerArea.Alpha = 0;
        timeIsUp.SetActive(false);
        scoreArea.Alpha = 0;
    }

    /// <summary>Shows <paramref name="shown"/>, or the time-up mark for none.</summary>
    public void LoadAnswer(Answer? shown)
    {
        answer = shown;
        var palette = ClientSession.Current.Palette;
        if (shown is null)
        {
            isCorrect = false;
            HideAnwers();
            timeIsUp.SetActive(true);
            Settings.VerdictMarks.Show(Node, null);
            return;
        }
        timeIsUp.SetActive(false);
        isCorrect = shown.isCorrectAnswer;
        Settings.VerdictMarks.Show(Node, isCorrect);
        var verdict = isCorrect ? palette.correctColor : palette.incorrectColor;
        if (shown.image is { } picture)
        {
            answerImage.Sprite = new Sprite(picture);
            answerImage.Color = Color.White;
            answerTxt.Color = Constants.invisibleColor;
            answerTxt.Text = "";
        }
        else
        {
            answerImage.Color = Constants.invisibleColor;
            answerTxt.Text = shown.description ?? "";
            answerTxt.Color = isThisPlayerAnswer ? Color.White : verdict;
        }
        ShowColorOverlay(verdict);
    }

    /// <summary>Text, picture and overlay invisible.</summary>
    public void HideAnwers()
    {
        answerTxt.Color = Constants.invisibleColor;
        answerImage.Color = Constants.invisibleColor;
        colorOverlay.Color = Constants.invisibleColor;
    }

    public void ShowColorOverlay(Color colour) => colorOverlay.Color = colour;

    /// <summary>Fades the box out over <paramref name="seconds"/>.</summary>
    public void Hide(float seconds) => Fade(answerArea, 0, seconds);

    /// <summary>Fades the box in over <paramref name="seconds"/>.</summary>
    public void ShowAnswer(float seconds) => Fade(answerArea, 1, seconds);

    /// <summary>Jumps to <paramref name="fromX"/>, visible, and comes back to its place after <paramref name="delay"/>.</summary>
    public Tween MoveAnswerToCenterAnimation(float fromX, float animTime, float delay)
    {
        Node.AnchoredPosition = startPosition with { X = startPosition.X + fromX };
        answerArea.Alpha = 1;
        return Node.TweenMoveX(startPosition.X, animTime).SetDelay(delay).SetEase(Ease.OutCubic);
    }

    /// <summary>The gems the pick earned, fading in.</summary>
    public void ShowScore(int score)
    {
        scoreAmount.Text = score.ToString(System.Globalization.CultureInfo.CurrentCulture);
        Fade(scoreArea, 1, RecapAnswersArea.FadeAnimSeconds);
    }

    private void Fade(CanvasGroup group, float to, float seconds)
    {
        Stage.Tweens.Kill(group);
        group.TweenAlpha(to, seconds).SetEase(Ease.OutCubic);
    }

    private void StopAnimations()
    {
        if (Stage is null) return;
        Node.KillTweens();
        Stage.Tweens.Kill(answerArea);
        Stage.Tweens.Kill(scoreArea);
    }
}
