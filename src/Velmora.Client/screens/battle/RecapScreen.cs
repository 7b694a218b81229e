/*
 * Shows a round's question again, with both players' answers, in one of three prepared layouts.
 * LoadRecap picks the layout into currentArea, fills in its texts and moves the power-up badges
 * aside; the other methods then work on currentArea. AnimationTurnOnScreen slides the page in and
 * afterwards calls ShowAnswers, which reads the question LoadRecap stored, so LoadRecap has to
 * come first. The next button hands control back to RoundRecapTopicScreen, which decides what
 * follows.
 */
using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// One page of the round's recap: the question again in its own layout, both players' answers and
/// the power-ups each side used on it. Its next button leads on to the next page or the shootout.
/// </summary>
public sealed partial class RecapScreen : IHUD
{
    /// <summary>
    /// Sideways distance handed to SetOffscreen: negative for the player's badge, positive for the
    /// opponent's, so the two wait on opposite sides.
    /// </summary>
    public const int BadgeOffscreen = 220;

    public QuestionAnswerArea textualArea = null!;
    public QuestionAnswerArea showAndTell = null!;
    public QuestionAnswerArea visualOverload = null!;
    public QuestionAnswerArea currentArea = null!;
    public Node bottomAnswerArea = null!;
    /// <summary>
    /// Null until LoadRecap has run; ShowAnswers does nothing while it is.
    /// </summary>
    public Question? question;
    public UsedPowerupRecapView PlayerPowerup = null!;
    public UsedPowerupRecapView OpponentPowerup = null!;

    private Button nextButton = null!;

    /// <summary>The answers block of the layout shown.</summary>
    public RecapAnswersArea Answers => currentArea.answersArea.RequireComponent<RecapAnswersArea>();

    protected override void OnCreate()
    {
        base.OnCreate();
        textualArea = Node.Require(QuestionScreen.TextualAreaName).RequireComponent<QuestionAnswerArea>();
        showAndTell = Node.Require(QuestionScreen.ShowAndTellAreaName).RequireComponent<QuestionAnswerArea>();
        visualOverload = Node.Require(QuestionScreen.VisualOverloadAreaName).RequireComponent<QuestionAnswerArea>();
        // A default layout, so that Answers has an area to read before the first LoadRecap.
        currentArea = textualArea;
        bottomAnswerArea = Node.Require(QuestionScreen.BottomAnswerAreaName);
        PlayerPowerup = bottomAnswerArea.Require(PlayerPowerupName).RequireComponent<UsedPowerupRecapView>();
        OpponentPowerup = bottomAnswerArea.Require(OpponentPowerupName).RequireComponent<UsedPowerupRecapView>();
        nextButton = bottomAnswerArea.Require(NextButtonName).RequireComponent<Button>();
        // The topic screen is looked up at the moment of the click, so a click while there is none
        // does nothing.
        nextButton.Clicked += () => RoundRecapTopicScreen.instance?.TryShowNextRecap();
    }

    /// <summary>Shows question <paramref name="questionId"/> of the current round in its layout, answers not yet in.</summary>
    public void LoadRecap(int questionId)
    {
        var round = RecappedRound.Get() ?? throw new InvalidOperationException("There is no round to recap");
        var questions = round.questionList?.questions ?? throw new InvalidOperationException("The round's questions are not loaded");
        // questionId is a zero-based index into the round's list; an index outside the list throws
        // here, before the page is changed.
        question = questions[questionId];
        // The page may still show the layout of an earlier question, so all three go off before
        // the chosen one is switched on below.
        foreach (var each in new[] { textualArea, showAndTell, visualOverload }) each.SwitchAreaState(false);
        currentArea = question.questionType switch
        {
            Question.Type.VisualOverload => visualOverload,
            Question.Type.ShowAndTell => showAndTell,
            Question.Type.Textual => textualArea,
            var other => throw new InvalidOperationException("Unhandled question type: " + other),
        };
        // The bottom block is shared by the three layouts, so its height has to follow the panel
        // height of the one chosen.
        bottomAnswerArea.SizeDelta = bottomAnswerArea.SizeDelta with { Y = currentArea.answerPanelHeight };
        // The picture node is looked up in the show-and-tell layout alone. The callback keeps the
        // texture on the question, where a later Show finds it as question.image.
        if (currentArea == showAndTell)
            currentArea.question.Require(QuestionScreen.QuestionImagePath).RequireComponent<QuestionPicture>()
                .Show(question.image, question.imageName, texture => question.image = texture);
        currentArea.SwitchAreaState(true);
        currentArea.question.Require(QuestionScreen.QuestionTextName).RequireComponent<Label>().Text = question.description ?? "";
        // The index counts from zero and the player from one: questionId 0 is shown as 1.
        currentArea.question.Require(QuestionScreen.TopicNamePath).RequireComponent<Label>().Text =
            LocalizationStrings.power_up_system_question.Value() + " " + (questionId + 1);
        // Both calls read currentArea, so they must follow the switch above. SetOffscreen comes
        // after PlaceBadges because Place puts each badge back on its startPosition.
        NameSides(round.battle);
        PlaceBadges();
        PlayerPowerup.SetOffscreen(-BadgeOffscreen);
        OpponentPowerup.SetOffscreen(BadgeOffscreen);
    }

    /// <summary>The answers block stays where it is; the page slides in, then the answers play.</summary>
    public override void AnimationTurnOnScreen(Action? afterAnimationAction, float animTime = -1)
    {
        bottomAnswerArea.AnchoredPosition = bottomAnswerArea.AnchoredPosition with { Y = 0 };
        // The caller's action runs before the answers start, and the focus moves to the next
        // button last.
        base.AnimationTurnOnScreen(() =>
        {
            afterAnimationAction?.Invoke();
            ShowAnswers();
            Stage.Input.Focus(nextButton.Node);
        }, animTime);
    }

    /// <summary>
    /// A badge gets its power-up when that side has a chosen answer with a non-empty usedPowerup;
    /// otherwise SetPowerup is not called for it.
    /// </summary>
    public void ShowAnswers()
    {
        if (question is null) return;
        var answers = Answers;
        answers.ShowRecapAnwers(question);
        if (answers.chosenAnswerSelf?.usedPowerup is { Length: > 0 } mine) PlayerPowerup.SetPowerup(mine);
        if (answers.chosenAnswerOpponent?.usedPowerup is { Length: > 0 } theirs) OpponentPowerup.SetPowerup(theirs);
    }

    /// <summary>
    /// Deliberately empty: going back does not leave the recap, which moves on through the next
    /// button.
    /// </summary>
    public override void OnBack() { }

    /// <summary>
    /// A missing opponent, or one without a display name, gets the "wait for your opponent" text;
    /// the player's missing name becomes an empty label.
    /// </summary>
    private void NameSides(BattleModel battle)
    {
        var area = currentArea.answersArea;
        area.Require(RecapAnswersArea.PlayerAnswerName + "/" + PlayerTagPath).RequireComponent<Label>().Text = battle.player.displayName ?? "";
        area.Require(RecapAnswersArea.OpponentAnswerName + "/" + PlayerTagPath).RequireComponent<Label>().Text =
            battle.opponent?.displayName ?? LocalizationStrings.wait_for_your_opponent.Value();
    }

    // each badge stands level with its side's box in the layout shown
    private void PlaceBadges()
    {
        var area = currentArea.answersArea;
        Place(PlayerPowerup, area.Require(RecapAnswersArea.PlayerAnswerName).RequireComponent<RecapAnswer>().startPosition.Y);
        Place(OpponentPowerup, area.Require(RecapAnswersArea.OpponentAnswerName).RequireComponent<RecapAnswer>().startPosition.Y);
    }

    /// <summary>
    /// Shifts the badge by half the difference in height between box and badge. If the box were 200
    /// high and the badge 120, y would be boxY - 40; equal heights give boxY itself.
    /// </summary>
    private static void Place(UsedPowerupRecapView badge, float boxY)
    {
        var y = boxY - (BoxHeight - badge.Node.Size.Y) / 2;
        // startPosition is updated along with the node, keeping its X, so code that returns the
        // badge to its start uses the height of the current layout.
        badge.startPosition = badge.startPosition with { Y = y };
        badge.Node.AnchoredPosition = badge.startPosition;
    }
}
