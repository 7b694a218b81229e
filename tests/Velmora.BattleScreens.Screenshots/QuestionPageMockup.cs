/*
 * Builds a motionless question page from fixed texts and packaged pictures, so the score bar and
 * power-ups have a page to sit on. Layout assembles the node tree from the private helpers and
 * attaches this component to it. On creation the component registers itself as the session's
 * current question page. Scenes then reach the power-up row and the answers by node path, and
 * MarkRight changes an answer's look afterwards.
 */
using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.BattleScreens.Screenshots;

/// <summary>
/// A question page as the battle shows one, for pictures and timings of the score bar and the power-ups:
/// the question card, the countdown bar, four answer buttons with their outcome parts, the power-up row.
/// </summary>
internal sealed class QuestionPageMockup : Component, IQuestionPage
{
    /// <summary>
    /// Both the layout and BattleScene.Page use this name, so the page is found by it.
    /// </summary>
    public const string NodeName = "QuestionScreen";
    public static readonly string[] Answers = ["Canberra", "Sydney", "Melbourne", "Perth"];

    public bool blocked { get; set; }
    /// <summary>
    /// Nothing runs on this page: the countdown is a still picture, so there is no clock to stop.
    /// The two methods below likewise leave the page as it is.
    /// </summary>
    public void StopTime() { }
    public void SetAnswerButtonsInteractable(bool interactable) { }
    public void PowerUpUsed(PowerUpType type, bool usedPowerup) { }

    /// <summary>
    /// Needs a current session, which is why BattleScene.Build installs one before it creates the
    /// UI.
    /// </summary>
    protected override void OnCreate() => Velmora.Client.ClientSession.Current.CurrentQuestionPage = this;

    /// <summary>
    /// Looked up by path on each access, so it depends on the names PowerUpController gives its
    /// nodes.
    /// </summary>
    public PowerUpController Row => Node.Require(PowerUpController.AreaName + "/" + PowerUpController.RowName).RequireComponent<PowerUpController>();

    /// <summary>
    /// Counts from 0, matching the names given in AnswerButtons: 0 is Canberra, 3 is Perth.
    /// </summary>
    public Node Answer(int i) => Node.Require("Answers/Answer" + i);

    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var page = ui.Screen(NodeName,
            Picture(ui, "Background", "Backgrounds", "question").Stretch(),
            Card(context),
            Countdown(context),
            AnswerButtons(context),
            PowerUpController.Layout(context));
        // The component goes on last, onto the node that FocusScope returns.
        return ui.FocusScope(page).With<QuestionPageMockup>();
    }

    /// <summary>
    /// The node only carries the folder and file name; its GraphicLoader supplies the picture. The
    /// border gives the edges for slicing a picture that is stretched, and is left out for those
    /// shown whole.
    /// </summary>
    private static Node Picture(UiBuilder ui, string name, string folder, string file, Edges border = default)
    {
        var node = ui.Image(name);
        node.AddComponent(new GraphicLoader { folderName = folder, fileName = file, sliceBorder = border });
        return node;
    }

    private static Node Card(ScreenContext context)
    {
        var ui = context.Ui;
        var card = Picture(ui, "Question", "UI", "panel_question", Edges.All(64)).AnchorTop(y: 392).Sized(960, 380);
        // Round 2 matches the battle that BattleScene.StartRound sets up.
        var number = ui.Text("TopicName", "QUESTION 2", 34, context.Art.Palette.mainColor, bold: true).AnchorTop(y: 44).Sized(800, 50);
        var text = ui.Text("Text", "What is the capital city of Australia?", 56, context.Art.Palette.foregroundTextColor, bold: true).Stretch(60);
        text.AnchoredPosition = new Vector2(0, -26);
        return card.Add(number, text);
    }

    private static Node Countdown(ScreenContext context)
    {
        var ui = context.Ui;
        var bar = Picture(ui, "Countdown", "UI", "bar_track", Edges.All(24)).AnchorTop(y: 800).Sized(860, 44);
        var fill = Picture(ui, "Fill", "UI", "bar_fill", Edges.All(24));
        fill.GetComponent<Image>()!.Color = context.Art.Palette.mainColor;
        // The anchors span 0 to 0.62 of the track, so the fill is about 533 of its 860 units wide
        // and the time appears fixed at 62 percent.
        fill.AnchorMin = Vector2.Zero; fill.AnchorMax = new Vector2(0.62f, 1);
        // The height follows the track less 8, so 44 leaves 36; the pivot at the left edge lets
        // the fill start 4 units inside the track.
        fill.SizeDelta = new Vector2(0, -8); fill.AnchoredPosition = new Vector2(4, 0); fill.Pivot = new Vector2(0, 0.5f);
        var clock = Picture(ui, "Clock", "UI", "icon_timer").AnchorLeft(x: -76).Sized(64, 64);
        clock.GetComponent<Image>()!.Color = Palette.G1;
        return bar.Add(fill, clock);
    }

    private static Node AnswerButtons(ScreenContext context)
    {
        var ui = context.Ui;
        var answers = new Node("Answers").Stretch();
        for (var i = 0; i < Answers.Length; i++)
        {
            // The buttons start at 872, 1036, 1200 and 1364; at 150 high, that leaves a gap of 14
            // between them.
            var button = new Node("Answer" + i).AnchorTop(y: 872 + i * 164).Sized(900, 150);
            // The name comes from KnowledgePointAnimator, and MarkRight looks the node up by it
            // too.
            var morpher = Picture(ui, KnowledgePointAnimator.MorpherName, "UI", "button_answer_up", new Edges(56, 56, 56, 44)).Stretch();
            // MarkRight finds the label as Graphic/Answer below the morpher, so renaming either
            // node breaks it.
            var graphic = new Node("Graphic").Stretch();
            var label = ui.Text("Answer", Answers[i], 48, context.Art.Palette.foregroundTextColor, bold: true).Stretch(30);
            label.AnchoredPosition = new Vector2(0, 6);
            morpher.Add(graphic.Add(label));
            button.Add(morpher);
            AnswerButtonEffects.AddTo(button, ui);
            answers.Add(button);
        }
        return answers;
    }

    /// <summary>Marks answer <paramref name="i"/> right, the way the page shows the answer the player got right.</summary>
    public void MarkRight(int i)
    {
        var morpher = Answer(i).Require(KnowledgePointAnimator.MorpherName);
        var loader = morpher.RequireComponent<GraphicLoader>();
        // The new name is set before Refresh, which makes the loader pick it up. Nothing here
        // restores button_answer_up, so the answer stays marked.
        loader.fileName = "button_correct_up";
        loader.Refresh();
        morpher.Require("Graphic/Answer").RequireComponent<Label>().Color = Palette.G1;
    }
}
