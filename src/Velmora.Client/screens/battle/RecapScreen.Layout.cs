/*
 * Builds the node tree of a recap page: the question's card above, and below it a panel with the
 * answer boxes, the power-up badges, the next button and the report link. Build calls Area for
 * three variants of card and answers, and Area fills its answers block through Box and
 * Explanation. Texts start empty and several parts start hidden; RecapAnswersArea and RecapAnswer
 * fill, slide and fade them once a question is shown. Those two components find their nodes by
 * name or path, so renaming a node or moving it to another parent here breaks their lookups.
 */
using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

public sealed partial class RecapScreen
{
    public const string PlayerPowerupName = "PlayerPowerup";
    public const string OpponentPowerupName = "OpponentPowerup";
    public const string NextButtonName = "NextButton";
    /// <summary>
    /// Path from an answer box to its side's name; it has to match the node names "Tag" and "Name"
    /// given in Box, and the correct answer's box has no such node.
    /// </summary>
    public const string PlayerTagPath = "Tag/Name";

    // the question's card as on the question page, under the score bar
    private const float CardTop = 415;
    private const float CardGap = 36;
    private const float BoxWidth = 800;
    private const float BoxHeight = 170;
    /// <summary>
    /// Distance of a badge's centre from the middle of the screen. A badge 124 wide covers 406 to
    /// 530, just outside a box that ends at 400 (half of BoxWidth).
    /// </summary>
    private const float BadgeX = 468;

    /// <summary>One recap page, named <paramref name="name"/>, built switched on under its sequencer.</summary>
    public static Node Build(ScreenContext context, string name)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var page = ui.Screen(name, BattleArt.Background(ui, "Background", BattleArt.QuestionBackground, Palette.G1, palette.profileBackgroundColor));
        var bottom = new Node(QuestionScreen.BottomAnswerAreaName).StretchBottom(QuestionScreen.TextualPanelHeight);
        // The backing is 60 taller than the panel and sits 30 lower, so its top edge stays level
        // with the panel's while 60 hang below. That equals the corner radius, which puts the
        // lower rounded corners under the panel's bottom edge.
        var back = BattleArt.Decoration(ui, "Panel", Shapes.RoundedRect(60), palette.answerPanelBackgroundColor, ImageType.Sliced).Stretch();
        back.SizeDelta = new Vector2(0, 60);
        back.AnchoredPosition = new Vector2(0, -30);
        bottom.Add(back);
        // Area returns the card's side of a variant but also adds that variant's answers to the
        // bottom panel as it is called. The answers therefore enter the panel after its backing
        // and before the badges and buttons added below.
        page.Add(
            Area(context, bottom, QuestionScreen.TextualAreaName, QuestionScreen.TextualPanelHeight, picture: false, pictureAnswers: false),
            Area(context, bottom, QuestionScreen.ShowAndTellAreaName, QuestionScreen.ShowAndTellPanelHeight, picture: true, pictureAnswers: false),
            Area(context, bottom, QuestionScreen.VisualOverloadAreaName, QuestionScreen.VisualOverloadPanelHeight, picture: false, pictureAnswers: true),
            bottom);
        // the badges sit at the screen's edges, beside their side's box, and slide in from there
        bottom.Add(Badge(context, PlayerPowerupName, -BadgeX, palette.playerColor), Badge(context, OpponentPowerupName, BadgeX, palette.opponentColor));
        var next = FlowArt.Button(context, NextButtonName, "button_play", null, new Vector2(520, 150));
        next.AnchorBottom(60);
        // The button's caption is switched off because the arrow takes its place.
        next.Require("Text").SetActive(false);
        next.Add(BattleArt.Decoration(ui, "Arrow", BattleArt.Picture(BattleArt.UiFolder + "icon_arrow_right"), Color.White).AnchorCenter(0, 6).Sized(80, 80));
        bottom.Add(next);
        bottom.Add(QuestionReportLink.Build(context, pageQuestionOnly: true).Anchor(new Vector2(0.5f, 0), -400, 87));
        ui.FocusScope(page);
        return page.With<RecapScreen>();
    }

    /// <summary>
    /// Makes one variant: returns the node with the question's card and puts the matching answers
    /// block into the shared bottom panel. QuestionAnswerArea ties the two together, since they
    /// have different parents.
    /// </summary>
    private static Node Area(ScreenContext context, Node bottom, string name, float panelHeight, bool picture, bool pictureAnswers)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var area = new Node(name).Stretch();
        // The card takes what the 1920 layout height leaves between the score bar and the panel: a
        // panel of 890 would give 1920 - 415 - 890 - 36 = 579. A higher panel shortens the card by
        // the same amount.
        var cardHeight = 1920 - CardTop - panelHeight - CardGap;
        var card = BattleArt.Decoration(ui, QuestionScreen.QuestionPanelName,
            BattleArt.Sliced(BattleArt.UiFolder + "panel_question", BattleArt.PanelBorder) ?? Shapes.RoundedRect(48), palette.questionBackgroundColor, ImageType.Sliced)
            .AnchorTop(CardTop).Sized(1000, cardHeight);
        // The pill sticks out 34 above the card, leaving 42 of its 76 inside.
        var pill = BattleArt.Decoration(ui, "TopicPill", Shapes.RoundedRect(40), palette.mainColor, ImageType.Sliced).AnchorTop(-34).Sized(360, 76);
        var topic = ui.Text(QuestionScreen.TopicNameName, "", 38, Color.White, bold: true).Stretch();
        topic.RequireComponent<Label>().Wrap = false;
        pill.Add(topic);
        var question = ui.Text(QuestionScreen.QuestionTextName, "", 56, palette.questionTextColor, bold: true);
        var label = question.RequireComponent<Label>();
        label.BestFit = true;
        label.MinFontSize = 34;
        label.MaxFontSize = 56;
        if (picture)
        {
            const float pictureHeight = 300;
            // With a picture, the text's height is what remains of the card after the 300 of the
            // picture and 110 of spacing.
            question.StretchTop(cardHeight - pictureHeight - 110, 70, 50);
            card.Add(AnswerButton.QuestionPictureCrop(context, pictureHeight));
        }
        else
        {
            // Without a picture the text fills the card, 50 in from the sides. Taking 130 off the
            // height and moving it down 10 leaves 75 above and 55 below, which clears the part of
            // the pill inside the card.
            question.Stretch(50).SizeDelta = new Vector2(-100, -130);
            question.AnchoredPosition = new Vector2(0, -10);
        }
        card.Add(question, pill);
        area.Add(card);

        var answers = new Node(name + "Answers").Stretch();
        // Shares the free height among three equal gaps: above the player's box, between the boxes
        // and below the opponent's. The 250 are the 40 at the top plus 210 for the next button (60
        // offset, 150 high). A panel of 890 gives gaps of 100 and tops of 140 and 410; below 590
        // the gap turns negative and the boxes overlap.
        var rowGap = (panelHeight - 250 - 2 * BoxHeight) / 3;
        var playerTop = 40 + rowGap;
        var opponentTop = playerTop + BoxHeight + rowGap;
        // The correct answer lies midway between the picks, at 275 for tops of 140 and 410, and so
        // overlaps both. That works because RecapAnswersArea shows it when both picks were wrong
        // and have already faded.
        answers.Add(
            Box(context, RecapAnswersArea.PlayerAnswerName, playerTop, true, palette.playerColor, pictureAnswers),
            Box(context, RecapAnswersArea.OpponentAnswerName, opponentTop, true, palette.opponentColor, pictureAnswers),
            Box(context, RecapAnswersArea.CorrectAnswerName, (playerTop + opponentTop) / 2, false, palette.correctColor, pictureAnswers),
            Explanation(context, panelHeight));
        // Added once the boxes and the explanation are in place, as its OnCreate looks them up by
        // name.
        answers.AddComponent<RecapAnswersArea>();
        bottom.Add(answers);
        area.AddComponent(new QuestionAnswerArea { question = card, answersArea = answers, answerPanelHeight = panelHeight });
        return area;
    }

    // One answer box; the player's and the opponent's carry a tag with the side's name in its colour.
    private static Node Box(ScreenContext context, string name, float top, bool pick, Color side, bool pictureAnswers)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var box = new Node(name) { SizeDelta = new Vector2(BoxWidth, BoxHeight) }.AnchorTop(top);
        // RecapAnswer picks up this same group and fades the whole box through its alpha.
        box.AddComponent<CanvasGroup>().BlocksInput = false;
        box.Add(BattleArt.Decoration(ui, "Shadow", Shapes.RoundedRect(40), Color.Black.WithAlpha(0.12f), ImageType.Sliced).Stretch().At(0, -8));
        box.Add(BattleArt.Decoration(ui, "Back", Shapes.RoundedRect(40), Color.White, ImageType.Sliced).Stretch());
        var mask = new Node("Mask").Stretch();
        // The mask takes its rounded shape from this image, whose own white is not drawn.
        mask.AddComponent(new Image { Sprite = Shapes.RoundedRect(40), Color = Color.White, Type = ImageType.Sliced, RaycastTarget = false });
        mask.AddComponent(new Mask { ShowMaskGraphic = false });
        // a pick fills the box with its verdict; the correct answer is framed in green
        mask.Add(BattleArt.Decoration(ui, "ColorOverlay", pick ? Shapes.RoundedRect(40) : Shapes.RoundedOutline(40, 10), Color.White, ImageType.Sliced).Stretch());
        // Invisible until LoadAnswer supplies a picture. Its inset of 14 lets the verdict's colour
        // show as a rim around the picture.
        var picture = BattleArt.Decoration(ui, "AnswerRawImg", null, Constants.invisibleColor).Stretch(14);
        picture.RequireComponent<Image>().PreserveAspect = true;
        mask.Add(picture);
        box.Add(mask);
        var text = ui.Text(RecapAnswer.AnswerTextName, "", 50, Color.White, bold: true).Stretch();
        // Leaves the text 500 of the box's 800 width, since the verdict mark sits at the left and
        // the gems at the right.
        text.SizeDelta = new Vector2(-300, -30);
        var label = text.RequireComponent<Label>();
        label.BestFit = true;
        label.MinFontSize = 30;
        label.MaxFontSize = 50;
        box.Add(text);

        var timeUp = new Node(RecapAnswer.TimeIsUpName).Stretch();
        timeUp.Add(BattleArt.Decoration(ui, "Icon", BattleArt.Picture(BattleArt.UiFolder + "icon_timer"), palette.incorrectColor).AnchorCenter(-170, 0).Sized(72, 72));
        var timeUpText = ui.Text("Text", "", 48, palette.incorrectColor, Alignment.MiddleLeft, bold: true).AnchorCenter(60, 0).Sized(380, 80);
        timeUpText.RequireComponent<Label>().Wrap = false;
        timeUpText.AddComponent(new LocalizeText { key = LocalizationStrings.round_recap_time_up });
        timeUp.Add(timeUpText);
        // Starts switched off; LoadAnswer turns it on for a side without an answer.
        box.Add(timeUp.Inactive());

        // Any side but the opponent's gets the player's gem, the correct answer's box included,
        // though its score is never faded in. If the picture is missing, a circle in the side's
        // colour stands in; a found picture is tinted white to keep its own colours.
        var gem = BattleArt.Picture(BattleArt.PowerUps + (side == palette.opponentColor ? "power_ups_gem_opponent" : "power_ups_gem_player"));
        var score = BattleArt.Decoration(ui, RecapAnswer.ScoreName, Shapes.Circle(128), Color.White).AnchorRight(-30).Sized(130, 130);
        score.AddComponent<CanvasGroup>().Alpha = 0;
        score.Add(BattleArt.Decoration(ui, "Gem", gem ?? Shapes.Circle(96), gem is null ? side : Color.White).AnchorCenter(0, 8).Sized(88, 88));
        var amount = ui.Text("Amount", "", 46, Color.White, bold: true).AnchorCenter(0, -38).Sized(90, 56);
        amount.RequireComponent<Label>().Wrap = false;
        var pillBack = BattleArt.Decoration(ui, "Pill", Shapes.RoundedRect(28), palette.mainColor, ImageType.Sliced).AnchorCenter(0, -40).Sized(80, 56);
        // The pill goes in before the amount so that the number is drawn over it.
        score.Add(pillBack, amount);
        box.Add(score);

        if (pick)
        {
            // the name is small white text: the side's deep shade keeps it readable
            var deep = side == palette.opponentColor ? palette.opponentSecondaryColor : palette.playerSecondaryColor;
            var tag = BattleArt.Decoration(ui, "Tag", Shapes.RoundedRect(24), deep, ImageType.Sliced).Anchor(new Vector2(0, 1), 40, 16).Sized(300, 48);
            // With the pivot at the left edge, the offset of 40 is measured to the tag's left end,
            // not to its centre.
            tag.Pivot = new Vector2(0, 0.5f);
            var name2 = ui.Text("Name", "", 30, Color.White, bold: true).Stretch(6);
            var tagLabel = name2.RequireComponent<Label>();
            tagLabel.Wrap = false;
            tagLabel.BestFit = true;
            tagLabel.MinFontSize = 20;
            tagLabel.MaxFontSize = 30;
            tag.Add(name2);
            box.Add(tag);
            // the verdict as a shape beside the text, not only as the box's colour
            box.Add(Settings.VerdictMarks.Tick(ui, Settings.VerdictMarks.TickName, Color.White).AnchorLeft(40).Sized(80, 80).Inactive(),
                Settings.VerdictMarks.Cross(ui, Settings.VerdictMarks.CrossName, Color.White).AnchorLeft(40).Sized(80, 80).Inactive());
        }
        else box.Add(BattleArt.Decoration(ui, "Check", BattleArt.Picture(BattleArt.UiFolder + "icon_check"), palette.correctColor).AnchorLeft(30).Sized(70, 70));
        // The flag can be set only at construction. It gives a pick white text on its filled
        // overlay, while the correct answer, having just an outline, gets text in the verdict's
        // colour.
        box.AddComponent(new RecapAnswer { isThisPlayerAnswer = pick });
        return box;
    }

    /// <summary>
    /// Makes the explanation that replaces the answer boxes. It covers the same space, so
    /// ShowFeedback fades the boxes out first and delays its fade-in by the same time.
    /// </summary>
    private static Node Explanation(ScreenContext context, float panelHeight)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // Starting 60 down and 300 shorter than the panel, the block ends 240 above the panel's
        // bottom, clear of the next button, which reaches up to 210.
        var block = new Node(RecapAnswersArea.ExplanationName) { SizeDelta = new Vector2(920, panelHeight - 300) }.AnchorTop(60);
        var group = block.AddComponent<CanvasGroup>();
        group.BlocksInput = false;
        block.Add(BattleArt.Decoration(ui, "Back", Shapes.RoundedRect(40), Color.White, ImageType.Sliced).Stretch());
        block.Add(BattleArt.Decoration(ui, "Bulb", BattleArt.Picture(BattleArt.UiFolder + "icon_star"), palette.mainColor).AnchorTop(24).Sized(64, 64));
        var text = ui.Text(RecapAnswersArea.ExplanationTextName, "", 52, palette.foregroundTextColor, bold: true).Stretch(40);
        // Overrides the height that Stretch gave: 65 off at top and bottom, then 36 down, makes
        // 101 above and 29 below. The bulb ends at 88, so the text starts beneath it.
        text.SizeDelta = new Vector2(-80, -130);
        text.AnchoredPosition = new Vector2(0, -36);
        var label = text.RequireComponent<Label>();
        label.BestFit = true;
        label.MinFontSize = 30;
        label.MaxFontSize = 52;
        label.LineSpacing = 1.15f;
        block.Add(text);
        return block;
    }

    /// <summary>
    /// Makes a round badge in the side's colour; a negative x puts it left of the middle.
    /// </summary>
    private static Node Badge(ScreenContext context, string name, float x, Color side)
    {
        var ui = context.Ui;
        var badge = BattleArt.Decoration(ui, name, Shapes.Circle(128), side).AnchorTop(0, x).Sized(124, 124);
        // The icon has no sprite yet; its aspect is preserved so that a picture that is not square
        // is not distorted in the 96 by 96 space.
        badge.Add(BattleArt.Decoration(ui, UsedPowerupRecapView.IconName, null, Color.White).AnchorCenter().Sized(96, 96));
        badge.Require(UsedPowerupRecapView.IconName).RequireComponent<Image>().PreserveAspect = true;
        badge.AddComponent<UsedPowerupRecapView>();
        return badge;
    }
}
