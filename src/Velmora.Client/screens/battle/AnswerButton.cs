using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Platform;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// One answer slot of a question page: the answer's text or picture, the tap that answers, the
/// right and wrong marks, the picks of a DoubleChoice and the outcome animations.
/// </summary>
public sealed partial class AnswerButton : Component
{
    public const string ColorOverlayName = "Morpher/ColorOverlay";
    public const string SelectedUpName = "Morpher/SelectedOverlayUp";
    public const string SelectedDownName = "Morpher/SelectedOverlayDown";
    public const string CorrectMarkPath = "Morpher/CorrectMark";
    public const string GraphicPath = "Morpher/Graphic";
    public const string AnswerTextPath = GraphicPath + "/Answer";
    public const string AnswerImagePath = GraphicPath + "/AnswerRawImg";
    public const string DotName = "DoubleChoiceDot";
    public const string DotSelectedPath = DotName + "/Selected";
    public const string DotWrongPath = DotName + "/Wrong";
    public const string PointHaloPath = "Point/Halo";
    public const string PointBorderPath = "Point/Border";
    public const string PointGraphicPath = "Point/PointGraphic";

    public Answer? answer;
    public Button button = null!;
    public QuestionScreen questionScreen = null!;
    public ScoringAnimator scoringAnimator = null!;
    public KnowledgePointAnimator knowledgePointAnimator = null!;
    public Label? answerText;
    public QuestionPicture? answerImage;
    public Color answerTextColor;
    public Image colorOverlay = null!;
    public Image selectedOverlayUp = null!;
    public Image selectedOverlayDown = null!;
    public Image doubleChoiceDot = null!;
    public Image doubleChoiceDotSelected = null!;
    public Image doubleChoiceDotWrong = null!;
    public Image pointHalo = null!;
    public Image pointBorder = null!;
    public Image pointKPIcon = null!;

    /// <summary>The tick beside the right answer once the question is resolved.</summary>
    public Node correctMark = null!;

    /// <summary>Picked under DoubleChoice.</summary>
    public bool isSelected;

    /// <summary>Flown off the screen by a FiftyFifty: no longer an answer the player can give, by tap or key.</summary>
    public bool removed;

    /// <summary>The slot's place in its area, from 0: the key that answers with it is 1 + this (or A + this).</summary>
    public int Index => Node.SiblingIndex;

    protected override void OnCreate()
    {
        button = Node.RequireComponent<Button>();
        questionScreen = Node.GetComponentInParent<QuestionScreen>() ?? throw new InvalidOperationException(Node.Path + " is not on a question page");
        scoringAnimator = Node.RequireComponent<ScoringAnimator>();
        knowledgePointAnimator = Node.RequireComponent<KnowledgePointAnimator>();
        // the gems have flown: the button turns into the knowledge point; after it, or after a miss, the next question
        scoringAnimator.OnSuccessAnimationFinishedCB = knowledgePointAnimator.PerformAnimation;
        scoringAnimator.OnFailureAnimationFinishedCB = NextQuestion;
        knowledgePointAnimator.onAnimationCompletedCB = NextQuestion;
        answerText = Node.Find(AnswerTextPath)?.GetComponent<Label>();
        answerImage = Node.Find(AnswerImagePath)?.GetComponent<QuestionPicture>();
        answerTextColor = answerText?.Color ?? Color.Black;
        colorOverlay = Image(ColorOverlayName);
        selectedOverlayUp = Image(SelectedUpName);
        selectedOverlayDown = Image(SelectedDownName);
        doubleChoiceDot = Image(DotName);
        doubleChoiceDotSelected = Image(DotSelectedPath);
        doubleChoiceDotWrong = Image(DotWrongPath);
        pointHalo = Image(PointHaloPath);
        pointBorder = Image(PointBorderPath);
        pointKPIcon = Image(PointGraphicPath);
        correctMark = Node.Require(CorrectMarkPath);
        button.Clicked += SelectAnswer;
    }

    // a page serves every other question: whatever the last one left on the button goes when it comes back
    protected override void OnEnable()
    {
        colorOverlay.Node.SetActive(false);
        SetInteractable(false);
    }

    /// <summary>Shows <paramref name="newAnswer"/> in its slot, with the topic's knowledge-point marks ready and hidden.</summary>
    public void LoadAnswer(Answer newAnswer, CategoryMetadata.Item metadata)
    {
        isSelected = false;
        removed = false;
        answer = newAnswer;
        Stage.Tweens.Kill(this);
        if (answerImage is not null)
            answerImage.Show(newAnswer.image, newAnswer.imageName, texture => newAnswer.image = texture, newAnswer.description);
        if (answerText is not null)
        {
            answerText.Text = newAnswer.description ?? "";
            answerText.Color = answerTextColor;
        }
        else if (answerImage is null)
        {
            ClientPlatform.Current.Log.Error("answerText " + Bool(answerText is not null) + " answer " + Bool(newAnswer is not null));
        }
        AnswerButtonEffects.ShowTopic(Node, metadata);
        pointBorder.Node.Parent!.SetActive(false);
        foreach (var mark in new[] { selectedOverlayUp, selectedOverlayDown, doubleChoiceDot, doubleChoiceDotSelected, doubleChoiceDotWrong })
            mark.Node.SetActive(false);
        colorOverlay.Node.SetActive(false);
        correctMark.SetActive(false);
        ShowWrongMark(false);
    }

    /// <summary>The tap: answers at once, or under DoubleChoice toggles a pick.</summary>
    public void SelectAnswer()
    {
        if (answer is null || questionScreen.blocked || questionScreen.question is null) return;
        if (questionScreen.doubleChoiceInUse)
        {
            TogglePick();
            return;
        }
        ShowScoreAnimation(questionScreen.AnswerQuestion(this));
    }

    /// <summary>Plays the outcome of an answer worth <paramref name="score"/> gems; the next question follows it.</summary>
    public void ShowScoreAnimation(int score)
    {
        if (score <= 0)
        {
            SoundManager.instance.PlayIncorrectAnswerSound();
            scoringAnimator.ShowFailureAnimation();
        }
        else
        {
            SoundManager.instance.PlayCorrectAnswerSound();
            scoringAnimator.ShowSuccessScoreAnimation(score);
        }
    }

    /// <summary>Marks the button right or neutral (or, for a DoubleChoice pick, right or wrong) and fades the mark in.</summary>
    public void ShowColorOverlay()
    {
        var palette = Palette.instance;
        var right = answer?.isCorrectAnswer == true;
        colorOverlay.Node.SetActive(true);
        SetInteractable(false);
        if (answerText is null)
        {
            colorOverlay.Color = right ? palette.correctColor : Color.White;
        }
        else if (isSelected && questionScreen.doubleChoiceInUse)
        {
            colorOverlay.Color = right ? palette.correctColor : palette.incorrectColor;
            answerText.Color = Color.White;
            if (right) doubleChoiceDot.Node.SetActive(false);
            else
            {
                doubleChoiceDotWrong.Node.SetActive(true);
                doubleChoiceDotSelected.Node.SetActive(false);
            }
        }
        else
        {
            colorOverlay.Color = Color.White;
            answerText.Color = right ? palette.correctColor : Color.Black;
        }
        // the tick beside the right answer, where a pick's dot would not already tell
        correctMark.SetActive(right && !(isSelected && questionScreen.doubleChoiceInUse));
        colorOverlay.Alpha = 0;
        colorOverlay.TweenAlpha(1, 0.3f);
    }

    public void SetInteractable(bool interactable) => button.Interactable = interactable && !removed;

    /// <summary>Back to no rotation (an opponent's Flip leaves buttons upside down).</summary>
    public void ResetFlip()
    {
        Node.KillTweens();
        Node.LocalRotation = default;
    }

    private void NextQuestion() => QuestionTopicScreen.instance?.TryShowNextQuestion();

    private Image Image(string path) => Node.Require(path).RequireComponent<Image>();

    private static string Bool(bool value) => value ? "True" : "False";
}
