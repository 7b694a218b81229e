/*
 * Builds the node tree of the round review and the coins that are added to it later. Build stacks
 * the background, title, topic emblem, card and buttons, and returns the screen switched off with
 * its RoundReviewScreen component attached. The texts and the topic icon that depend on the round
 * stay empty here; ShowRoundReviewScreen fills them for each round and calls Coin once per
 * question. The path constants join the two halves: OnCreate finds its nodes through them, so a
 * node renamed or moved here needs its constant changed too.
 */
using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

public sealed partial class RoundReviewScreen
{
    public const string NodeName = "RoundReviewScreen";
    public const string TitlePath = "TitlePill/Title";
    public const string TopicIconPath = "Emblem/TopicIcon";
    public const string CardName = "Card";
    public const string TopicNamePath = CardName + "/TopicName";
    public const string NoQuestionsPath = CardName + "/NoQuestions";
    public const string CoinsPath = CardName + "/KPCoins";
    public const string ProgressPath = CardName + "/Progress";
    public const string TillNextLevelPath = CardName + "/TillNextLevel";
    public const string ContinueButtonName = "ContinueButton";
    public const string HomeButtonName = "ReturnHomeButton";
    /// <summary>
    /// The next-round button and the small home button are children of this group, so their names
    /// are looked up from it and not from the screen.
    /// </summary>
    public const string NextRoundButtonsName = "NextRoundButtons";
    public const string NextRoundButtonName = "NextRoundButton";
    public const string SmallHomeButtonName = "HomeButton";
    public const string RightCoinName = "RightCoin";
    public const string WrongCoinName = "WrongCoin";

    /// <summary>
    /// Height of the coin row as well as the size of a coin. With the row's spacing of 24, five
    /// coins need 5 × 150 + 4 × 24 = 846 of its 860 units; a sixth would not fit.
    /// </summary>
    private const float CoinSize = 150;

    /// <summary>The round review, built switched off.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var title = BattleArt.Decoration(ui, "TitlePill", Shapes.RoundedRect(60), Color.Black.WithAlpha(0.22f), ImageType.Sliced).AnchorTop(120).Sized(720, 110);
        var titleText = FlowArt.Text(context, "Title", 60, Color.White, 680, 100, bold: true, wrap: false).AnchorCenter();
        titleText.AddComponent(new LocalizeText { key = LocalizationStrings.round_complete_text });
        title.Add(titleText);

        var emblem = new Node("Emblem") { SizeDelta = new Vector2(460, 460) }.AnchorTop(270);
        // The glow is left out when its picture is missing; nothing looks it up later.
        if (BattleArt.Picture(BattleArt.Effects + "glow") is { } glow)
            emblem.Add(BattleArt.Decoration(ui, "Glow", glow, Color.White.WithAlpha(0.5f)).AnchorCenter().Sized(460, 460));
        emblem.Add(FlowArt.Rays(context, "Rays", 460, 0.25f, 6).AnchorCenter());
        emblem.Add(BattleArt.Decoration(ui, "IconBack", Shapes.Circle(256), Color.White).AnchorCenter().Sized(290, 290));
        // Has no picture until ShowTopicIcon sets the one of the round's topic; the aspect is kept
        // because that art need not be square.
        var icon = BattleArt.Decoration(ui, "TopicIcon", null, Color.White).AnchorCenter().Sized(280, 280);
        icon.RequireComponent<Image>().PreserveAspect = true;
        emblem.Add(icon);

        var screen = ui.Screen(NodeName,
            BattleArt.Background(ui, "Background", BattleArt.RoundTopicBackground, palette.mainColor, palette.playerSecondaryColor),
            BattleArt.Decoration(ui, "Shade", Shapes.VerticalGradient(Color.Black.WithAlpha(0), Color.Black.WithAlpha(0.35f)), Color.White).Stretch(),
            title, emblem, Card(context));
        // Added straight to the screen, because OnCreate looks for the continue button, the home
        // button and the group by bare name.
        screen.Add(Buttons(context));
        screen.Add(QuestionReportLink.Build(context, pageQuestionOnly: false).AnchorBottom(320));
        ui.FocusScope(screen);
        return screen.With<RoundReviewScreen>().Inactive();
    }

    /// <summary>
    /// Lays the card out from top to bottom by fixed offsets: each block starts at or below the end
    /// of the one above, as the topic name at 40 with height 100 ends at 140, where the question
    /// count begins. A taller block means moving those under it.
    /// </summary>
    private static Node Card(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var card = FlowArt.Card(context, CardName, 940, 780).AnchorTop(760);
        var topic = FlowArt.Text(context, "TopicName", 72, palette.foregroundTextColor, 860, 100, bold: true, wrap: false).AnchorTop(40);
        var questions = FlowArt.Text(context, "NoQuestions", 38, Palette.G7, 860, 56, wrap: false).AnchorTop(140);

        var coins = new Node("KPCoins") { SizeDelta = new Vector2(860, CoinSize) }.AnchorTop(220);
        coins.AddComponent(new HorizontalLayoutGroup { Spacing = 24, ChildAlignment = Alignment.MiddleCenter });

        // Shifted by −90 so that its left edge lines up with the progress row: −90 − 600 / 2 =
        // −390, and the row of 780 starts at −780 / 2 = −390.
        var caption = ui.Text("Caption", "", 36, palette.foregroundTextColor, Alignment.MiddleLeft, bold: true).AnchorTop(420, -90).Sized(600, 50);
        caption.AddComponent(new LocalizeText { key = LocalizationStrings.topic_progression });
        // Holds the bar (640) on the left and the level disc (110) on the right, which leaves a
        // gap of 30. ReviewTopicProgress finds its parts as Bar/Fill and Level/Number below this
        // node, so these four names must stay as they are.
        var progress = new Node("Progress") { SizeDelta = new Vector2(780, 110) }.AnchorTop(480);
        var track = BattleArt.Sliced(BattleArt.UiFolder + "bar_track", BattleArt.BarBorder);
        // Track art is drawn in white to keep its own colours; the plain rounded shape used
        // without it needs the grey.
        var bar = BattleArt.Decoration(ui, "Bar", track ?? Shapes.RoundedRect(24), track is null ? Palette.G4 : Color.White, ImageType.Sliced)
            .AnchorLeft(0, 0).Sized(640, 48);
        var fillArt = BattleArt.Sliced(BattleArt.UiFolder + "bar_fill", BattleArt.BarBorder);
        var fill = BattleArt.Decoration(ui, "Fill", fillArt ?? Shapes.RoundedRect(20), palette.correctColor, ImageType.Sliced).Stretch(4);
        // The fill grows from its left end: ReviewTopicProgress moves only the right anchor, so a
        // progress of 0.5 puts that anchor at 320 of the bar's 640 units.
        fill.Pivot = new Vector2(0, 0.5f);
        bar.Add(fill);
        var level = BattleArt.Decoration(ui, "Level", Shapes.Circle(256), palette.mainColor).AnchorRight(0).Sized(110, 110);
        var number = ui.Text("Number", "", 52, Color.White, bold: true).Stretch();
        number.RequireComponent<Label>().Wrap = false;
        level.Add(number);
        progress.Add(bar, level);
        // Sits on the Progress node itself, since its paths are relative to its own node and
        // OnCreate asks this node for it.
        progress.AddComponent<ReviewTopicProgress>();
        var till = FlowArt.Text(context, "TillNextLevel", 34, Palette.G7, 820, 100).AnchorTop(620);
        card.Add(topic, questions, coins, caption, progress, till);
        return card;
    }

    /// <summary>
    /// The continue button, the home button and the next-round group share the same place at the
    /// bottom; ShowRoundReviewScreen switches on exactly one of them.
    /// </summary>
    private static Node[] Buttons(ScreenContext context)
    {
        var size = new Vector2(640, 170);
        var continueButton = FlowArt.Button(context, ContinueButtonName, "button_play", LocalizationStrings.button_ok, size, 60).AnchorBottom(130);
        var home = FlowArt.Button(context, HomeButtonName, "button_primary", LocalizationStrings.wait_for_round_return_to, new Vector2(700, 160), 50).AnchorBottom(135);
        var group = new Node(NextRoundButtonsName) { SizeDelta = new Vector2(960, 170) }.AnchorBottom(130);
        var small = FlowArt.Button(context, SmallHomeButtonName, "button_primary", null, new Vector2(200, 170)).AnchorLeft(0);
        // The arrow icon takes the place of the button's label, which is hidden.
        small.Require("Text").SetActive(false);
        small.Add(BattleArt.Decoration(context.Ui, "Icon", BattleArt.Picture(BattleArt.UiFolder + "icon_arrow_left"), Color.White).AnchorCenter(0, 6).Sized(80, 80));
        // Built without a label key because its text carries the round number, written at each
        // show.
        var next = FlowArt.Button(context, NextRoundButtonName, "button_play", null, new Vector2(720, 170), 60).AnchorRight(0);
        group.Add(small, next);
        return [continueButton, home, group];
    }

    // A knowledge-point coin of the topic: bright for a right answer, faded for a wrong one.
    private Node Coin(bool right)
    {
        // Coins are made when the review is shown, long after Build's context was used, so the
        // builder is made here and the colours come from the session.
        var ui = new UiBuilder();
        var metadata = topicMetadata ?? CategoryMetadata.GetMetadataForTopicId(topic);
        // An empty art name skips the lookup; the face then falls back to a plain circle.
        var face = metadata.kp.Length > 0 ? BattleArt.Picture(BattleArt.Common + metadata.kp) : null;
        var border = metadata.kpBorder.Length > 0 ? BattleArt.Picture(BattleArt.Common + metadata.kpBorder) : null;
        var coin = new Node(right ? RightCoinName : WrongCoinName) { SizeDelta = new Vector2(CoinSize, CoinSize) };
        // Gives the row's layout group the size to reserve for the coin.
        coin.AddComponent(new LayoutElement { PreferredWidth = CoinSize, PreferredHeight = CoinSize });
        var tint = right ? Color.White : Color.White.WithAlpha(0.3f);
        // Art tells right from wrong by its tint, faded to 0.3 for a wrong answer; the plain
        // circle does so by its colour, at full strength.
        coin.Add(ui.Image("Face", face ?? Shapes.Circle(128), face is null ? (right ? ClientSession.Current.Palette.correctColor : Palette.G5) : tint).Stretch());
        if (border is not null) coin.Add(ui.Image("Border", border, tint).Stretch());
        if (right) coin.Add(Settings.VerdictMarks.Badge(ui, "Tick", true, ClientSession.Current.Palette.correctColor).Anchor(new Vector2(1, 0), 0, 0).Sized(CoinSize * 0.42f, CoinSize * 0.42f));
        if (!right) coin.Add(ui.Image("Cross", BattleArt.Picture(BattleArt.UiFolder + "icon_close"), ClientSession.Current.Palette.incorrectColor).AnchorCenter().Sized(70, 70));
        return coin;
    }
}
