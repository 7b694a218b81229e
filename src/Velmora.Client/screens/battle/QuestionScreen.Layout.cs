/*
 * Builds the node tree of one question page; LoadQuestion later fills in the texts and picture and
 * switches one layout on. Build makes the shared lower panel first, because each of the three
 * layouts puts its card on the page but its answer grid into that panel. The nodes are then added
 * back to front, so the panel and the time-up banner lie over the cards. The QuestionScreen
 * component comes last, since its OnCreate looks the nodes up by the names and paths declared
 * here.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

public sealed partial class QuestionScreen
{
    public const string TextualAreaName = "TextualArea";
    public const string ShowAndTellAreaName = "ShowAndTellArea";
    public const string VisualOverloadAreaName = "VisualOverloadArea";
    public const string QuestionPanelName = "QuestionPanel";
    public const string QuestionTextName = "Question";
    public const string TopicNameName = "TopicName";
    /// <summary>
    /// Looked up from the card. The "TopicPill" half must match the name Area gives the pill, or
    /// LoadQuestion finds no label.
    /// </summary>
    public const string TopicNamePath = "TopicPill/" + TopicNameName;
    public const string QuestionImagePath = "CropImageMask/QuestionRawImg";
    public const string BottomAnswerAreaName = "BottomAnswerArea";
    public const string PowerUpsPath = BottomAnswerAreaName + "/" + PowerUpController.AreaName + "/" + PowerUpController.RowName;
    public const string TimerName = "Timer";
    public const string TimerBarPath = TimerName + "/Bar";
    /// <summary>
    /// The last part repeats the literal name of the mask node in Timer; change both together.
    /// </summary>
    public const string FreezeBarMaskPath = TimerName + "/FreezeBarMask";
    public const string FreezeBarImageName = "FreezeBarImage";
    public const string FreezeFrameName = "FreezeFrame";
    public const string TimeIsUpName = "TimeIsUp";

    /// <summary>
    /// Each height serves twice: Area subtracts it to size the card, and LoadQuestion gives it to
    /// the lower panel, so card and panel keep their gap.
    /// </summary>
    public const float TextualPanelHeight = 820;
    public const float ShowAndTellPanelHeight = 690;
    public const float VisualOverloadPanelHeight = 820;

    // under the score bar, which the host draws over the battle screens; the countdown sits between its two bags
    private const float ContentTop = 250;
    private const float TimerTop = ContentTop + 34;
    private const float TimerWidth = 440;
    /// <summary>
    /// Works out at 415. The timer ends at 284 + 64 = 348 and the topic pill rises 34 above the
    /// card to 381, which leaves 33 free between them.
    /// </summary>
    private const float CardTop = ContentTop + 165;
    private const float CardGap = 36;
    private const float Width = 1080;

    /// <summary>One question page, named <paramref name="name"/>, built switched on under its sequencer.</summary>
    public static Node Build(ScreenContext context, string name)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var page = ui.Screen(name, BattleArt.Background(ui, "Background", BattleArt.QuestionBackground, Palette.G1, palette.profileBackgroundColor));
        var bottom = BottomArea(context);
        page.Add(
            Timer(context),
            Area(context, bottom, TextualAreaName, TextualPanelHeight, Answers(context, "TextualAnswers", new Vector2(960, 120), 1, 18, text: true, 50), picture: false),
            Area(context, bottom, ShowAndTellAreaName, ShowAndTellPanelHeight, Answers(context, "ShowAndTellAnswers", new Vector2(470, 180), 2, 18, text: true, 44), picture: true),
            Area(context, bottom, VisualOverloadAreaName, VisualOverloadPanelHeight, Answers(context, "VisualOverloadAnswers", new Vector2(470, 260), 2, 18, text: false, 0), picture: false),
            // the frost closes round the question; the answers and the panel's countdown stay clear of it
            FreezeFrame(context),
            bottom,
            TimeIsUp(context));
        // OnCreate requires this scope to subscribe to key presses, so it is there before the
        // component is attached.
        ui.FocusScope(page);
        return page.With<QuestionScreen>();
    }

    private static Node Timer(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var row = new Node(TimerName) { SizeDelta = new Vector2(TimerWidth, 64) }.AnchorTop(TimerTop);
        var icon = BattleArt.Picture(BattleArt.UiFolder + "icon_timer");
        row.Add(BattleArt.Decoration(ui, "Icon", icon ?? Shapes.Ring(96, 12), palette.mainColor).AnchorLeft(0).Sized(60, 60));

        var track = BattleArt.Sliced(BattleArt.UiFolder + "bar_track", BattleArt.BarBorder);
        var fill = BattleArt.Sliced(BattleArt.UiFolder + "bar_fill", BattleArt.BarBorder);
        var bar = new Node("Bar") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(1, 0.5f), Pivot = new Vector2(0, 0.5f) };
        // The anchors span the row, so the width is 440 − 76 = 364. With the left pivot moved by
        // 76, the bar runs from 76 to 440, clear of the 60-wide icon.
        bar.SizeDelta = new Vector2(-76, 36);
        bar.AnchoredPosition = new Vector2(76, 0);
        // Bar art keeps its own colours under a white tint; the plain shape used when there is
        // none takes the grey.
        bar.Add(BattleArt.Decoration(ui, "Background", track ?? Shapes.RoundedRect(22), track is null ? Palette.G4 : Color.White, ImageType.Sliced).Stretch());
        var fillArea = new Node("Fill Area").Stretch(4);
        var fillNode = BattleArt.Decoration(ui, "Fill", fill ?? Shapes.RoundedRect(20), palette.mainColor, ImageType.Sliced);
        fillArea.Add(fillNode);
        bar.Add(fillArea);
        // The slider only displays the time: it takes no taps, has no transition and stays out of
        // the tab order.
        bar.AddComponent(new Slider { FillRect = fillNode, Interactable = false, Transition = Transition.None, TabIndex = -1 });
        row.Add(bar);

        // the icy bar that a Freeze slides over the countdown; its mask moves, the bar itself stays
        var mask = new Node("FreezeBarMask") { AnchorMin = bar.AnchorMin, AnchorMax = bar.AnchorMax, Pivot = bar.Pivot };
        // At rest the mask covers the bar exactly. FindFreezeVisuals records this position as the
        // end of the slide, so bar and mask must keep the same rectangle.
        mask.SizeDelta = bar.SizeDelta;
        mask.AnchoredPosition = bar.AnchoredPosition;
        // Clips the ice to the moving mask. MoveMask holds the ice still meanwhile, so the slide
        // uncovers it instead of carrying it along.
        mask.AddComponent<RectMask>();
        var ice = BattleArt.Decoration(ui, FreezeBarImageName, fill ?? Shapes.RoundedRect(20), Palette.B2, ImageType.Sliced).Stretch();
        ice.Add(BattleArt.Decoration(ui, "Shine", Shapes.VerticalGradient(Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0)), Color.White).StretchTop(18, 4, 16));
        mask.Add(ice);
        row.Add(mask);
        row.AddComponent<QuestionTimer>();
        return row;
    }

    // A layout of one question type: its card on the page and its answers in the bottom panel.
    private static Node Area(ScreenContext context, Node bottom, string name, float panelHeight, Node answers, bool picture)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var area = new Node(name).Stretch();
        // The card takes what the lower panel leaves: 1920 − 415 − 820 − 36 = 649, or 779 above
        // the 690 panel.
        var cardHeight = 1920 - CardTop - panelHeight - CardGap;
        var card = BattleArt.Decoration(ui, QuestionPanelName,
            BattleArt.Sliced(BattleArt.UiFolder + "panel_question", BattleArt.PanelBorder) ?? Shapes.RoundedRect(48), palette.questionBackgroundColor, ImageType.Sliced)
            .AnchorTop(CardTop).Sized(1000, cardHeight);

        var pill = BattleArt.Decoration(ui, "TopicPill", Shapes.RoundedRect(40), palette.mainColor, ImageType.Sliced).AnchorTop(-34).Sized(360, 76);
        // Despite its name, this label receives the localized word for "question" and the
        // question's number.
        var topic = ui.Text(TopicNameName, "", 38, Color.White, bold: true).Stretch();
        topic.RequireComponent<Label>().Wrap = false;
        var question = ui.Text(QuestionTextName, "", 60, palette.questionTextColor, bold: true);
        var label = question.RequireComponent<Label>();
        // Long questions shrink from 60 down to 38 to fit the card.
        label.BestFit = true;
        label.MinFontSize = 38;
        label.MaxFontSize = 60;
        label.LineSpacing = 1.1f;
        if (picture)
        {
            const float pictureHeight = 430;
            // The text gets the height left beside the picture: 779 − 430 − 110 = 239.
            question.StretchTop(cardHeight - pictureHeight - 110, 70, 50);
            card.Add(AnswerButton.QuestionPictureCrop(context, pictureHeight));
        }
        else question.Stretch(50).SizeDelta = new Vector2(-100, -150);
        question.AnchoredPosition += picture ? Vector2.Zero : new Vector2(0, -10);
        pill.Add(topic);
        card.Add(question, pill);
        area.Add(card);
        // The grid hangs under the shared panel, not under the area, so it slides in with the
        // panel. The component below therefore holds both card and grid, to switch them together.
        bottom.Add(answers);
        area.AddComponent(new QuestionAnswerArea { question = card, answersArea = answers, answerPanelHeight = panelHeight });
        return area;
    }

    private static Node Answers(ScreenContext context, string name, Vector2 cell, int columns, float spacing, bool text, float fontSize)
    {
        var grid = new Node(name).StretchTop(0, 30);
        // Whole-number division, so columns must divide 4. One column of 120-high cells gives 4 ×
        // 120 + 3 × 18 = 534; two columns of 180 give 2 × 180 + 18 = 378.
        var rows = 4 / columns;
        grid.SizeDelta = new Vector2(0, rows * cell.Y + (rows - 1) * spacing);
        // SettleLayout enables this group briefly on each load, which puts moved buttons back,
        // then disables it so that animations can move them.
        grid.AddComponent(new GridLayoutGroup
        {
            CellSize = cell, Spacing = new Vector2(spacing), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = columns,
            ChildAlignment = Alignment.UpperCenter,
        });
        for (var i = 0; i < 4; i++)
        {
            var slot = "Answer" + (i + 1);
            grid.Add(text ? AnswerButton.TextButton(context, slot, cell, fontSize) : AnswerButton.PictureButton(context, slot, cell));
        }
        return grid;
    }

    // The lower panel with the answers and the power-up row; it slides in from below after the reading time.
    private static Node BottomArea(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // Only a starting height; LoadQuestion replaces it with that of the chosen area.
        var bottom = new Node(BottomAnswerAreaName).StretchBottom(TextualPanelHeight);
        var back = BattleArt.Decoration(ui, "Panel", Shapes.RoundedRect(60), palette.answerPanelBackgroundColor, ImageType.Sliced).Stretch();
        // 60 taller and 30 lower: the top edge stays put while the rounded bottom corners drop
        // below the panel.
        back.SizeDelta = new Vector2(0, 60);
        back.AnchoredPosition = new Vector2(0, -30);
        bottom.Add(back);
        bottom.Add(PowerUpController.Layout(context));
        return bottom;
    }

    private static Node TimeIsUp(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var banner = new Node(TimeIsUpName) { SizeDelta = new Vector2(Width, 230) }.AnchorCenter(0, 180);
        var group = banner.AddComponent<CanvasGroup>();
        // The banner stays active but invisible until TimePassed fades it in, so it must also let
        // input through to the answers beneath.
        group.Alpha = 0;
        group.BlocksInput = false;
        var shadow = BattleArt.Decoration(ui, "Shadow", Shapes.RoundedRect(60), Color.Black.WithAlpha(0.18f), ImageType.Sliced).AnchorCenter(0, -12).Sized(870, 196);
        banner.Add(shadow);
        var ribbon = BattleArt.Decoration(ui, "Ribbon", Shapes.RoundedRect(60), palette.incorrectColor, ImageType.Sliced).AnchorCenter().Sized(860, 190);
        var icon = BattleArt.Picture(BattleArt.UiFolder + "icon_timer");
        ribbon.Add(BattleArt.Decoration(ui, "Icon", icon ?? Shapes.Ring(96, 12), Color.White).AnchorLeft(56).Sized(104, 104));
        var text = ui.Text("Text", "", 84, Color.White, bold: true).Stretch();
        // The text is 860 − 240 = 620 wide and shifted 60 right, so it starts at 180, past the
        // icon that ends at 160.
        text.SizeDelta = new Vector2(-240, -20);
        text.AnchoredPosition = new Vector2(60, 0);
        var label = text.RequireComponent<Label>();
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 48;
        label.MaxFontSize = 84;
        text.AddComponent(new LocalizeText { key = LocalizationStrings.battle_time_up });
        ribbon.Add(text);
        banner.Add(ribbon);
        return banner;
    }

    // Frost closing in from the edges of the screen while a Freeze holds the clock.
    private static Node FreezeFrame(ScreenContext context)
    {
        const int side = 256;
        var frost = Shapes.Render(side, side, (x, y) =>
        {
            var (u, v) = (x / side - 0.5f, y / side - 0.5f);
            // Distance from the centre, scaled so that the middle of each side is 1.
            var r = MathF.Sqrt(u * u + v * v) * 2;
            // Opacity is 0 up to r = 0.42 and full from 0.92; at r = 0.67 it is 0.5 to the power
            // 1.3, about 0.41. Beyond the circle it is 0, but at the full size of 2300 the corners
            // of a 1080 × 1920 screen lie at about r = 0.96, still inside the frost.
            return r >= 1 ? 0 : MathF.Pow(Math.Clamp((r - 0.42f) / 0.5f, 0, 1), 1.3f);
        }, "freeze-frame");
        // Starts at size zero; Freeze grows it from there and Thaw shrinks it back.
        var frame = BattleArt.Decoration(context.Ui, FreezeFrameName, Sprite.Of(frost), Palette.B2.WithAlpha(0.95f)).AnchorCenter().Sized(0, 0);
        // a paler rim inside the blue: the frost's edge catching the light
        frame.Add(BattleArt.Decoration(context.Ui, "Rim", Sprite.Of(frost), Palette.B1.WithAlpha(0.8f)).Stretch(60));
        frame.SetActive(false);
        return frame;
    }
}
