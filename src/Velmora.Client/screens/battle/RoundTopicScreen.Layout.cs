/*
 * Builds the node tree of the screen that opens a round and holds the paths by which the screen's
 * code finds its nodes again. Build adds one block per private helper, back to front, links the
 * progress component to the emblem's ring, and attaches the screen component last, because
 * OnCreate looks nodes up inside these blocks. Texts that depend on the round start empty and are
 * filled by ShowRoundTopicScreen, while fixed captions carry a LocalizeText key. Blocks hang at
 * fixed offsets below ContentTop, except the start button, which is tied to the bottom edge.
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

public sealed partial class RoundTopicScreen
{
    public const string NodeName = "RoundTopicScreen";
    public const string TopicBackgroundName = "TopicBackground";
    /// <summary>
    /// Paths are relative to the screen's root. RoundPill repeats both segments as literals, so a
    /// rename has to be made in both places or Require in OnCreate no longer finds the label.
    /// </summary>
    public const string RoundTextPath = "RoundPill/RoundText";
    public const string EmblemName = "Emblem";
    public const string TopicIconPath = EmblemName + "/TopicIcon";
    public const string TopicTitlePath = "TopicTitle";
    /// <summary>
    /// Also serves as the node's name in Progress, so it must stay a single segment.
    /// </summary>
    public const string ProgressPath = "Progress";
    public const string InfoCardName = "InfoCard";
    public const string QuestionsTextPath = InfoCardName + "/Questions/NoOfQuestions";
    public const string PointsTextPath = InfoCardName + "/Points/PointsPerQuestion";
    public const string StartButtonName = "StartButton";

    // under the score bar, which the host draws over the battle screens
    private const float ContentTop = 330;

    /// <summary>The round topic screen, built switched off.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // Argument order is drawing order. ShowTopicPictures disables the image of TopicBackground
        // when the topic has no picture, and the neutral Background beneath it then shows.
        var screen = ui.Screen(NodeName,
            BattleArt.Background(ui, "Background", BattleArt.RoundTopicBackground, palette.mainColor, palette.playerSecondaryColor),
            BattleArt.Background(ui, TopicBackgroundName, "", palette.mainColor, palette.playerSecondaryColor),
            // a darker foot keeps the white texts and the card readable on every topic's colours
            BattleArt.Decoration(ui, "Shade", Shapes.VerticalGradient(Color.Black.WithAlpha(0), Color.Black.WithAlpha(0.35f)), Color.White).Stretch(),
            RoundPill(context),
            Emblem(context),
            TopicTitle(context),
            Progress(context),
            InfoCard(context),
            StartButton(context));
        // The ring belongs to the emblem but is driven by the progress component, so the link is
        // made here, once both blocks are in the tree.
        screen.Require(ProgressPath).AddComponent(new RoundTopicProgress { Ring = screen.Require(EmblemName + "/Ring").RequireComponent<Image>() });
        ui.FocusScope(screen);
        return screen.With<RoundTopicScreen>().Inactive();
    }

    private static Node RoundPill(ScreenContext context)
    {
        var ui = context.Ui;
        var pill = BattleArt.Decoration(ui, "RoundPill", Shapes.RoundedRect(60), Color.Black.WithAlpha(0.22f), ImageType.Sliced)
            .AnchorTop(ContentTop).Sized(420, 104);
        var text = ui.Text("RoundText", "", 60, Color.White, bold: true).Stretch();
        text.RequireComponent<Label>().Wrap = false;
        pill.Add(text);
        return pill;
    }

    private static Node Emblem(ScreenContext context)
    {
        var ui = context.Ui;
        const float size = 560;
        // The emblem starts 130 below ContentTop and is 560 tall, so it ends at 690, just above
        // the title at 700. Making a block taller means moving the ones below it.
        var emblem = new Node(EmblemName) { SizeDelta = new Vector2(size, size) }.AnchorTop(ContentTop + 130);
        // Glow and rays are optional: without the picture the node is left out, and OnCreate does
        // not look for it.
        if (BattleArt.Picture(BattleArt.Effects + "glow") is { } glow)
            emblem.Add(BattleArt.Decoration(ui, "Glow", glow, Color.White.WithAlpha(0.55f)).AnchorCenter().Sized(size, size));
        if (BattleArt.Picture(BattleArt.Effects + "light_rays") is { } rays)
        {
            var turning = BattleArt.Decoration(ui, "Rays", rays, Color.White.WithAlpha(0.25f)).AnchorCenter().Sized(size, size);
            turning.AddComponent(new SpinnerRotation { DegreesPerSecond = 6 });
            emblem.Add(turning);
        }
        emblem.Add(BattleArt.Decoration(ui, "IconBack", Shapes.Circle(256), Color.White).AnchorCenter().Sized(330, 330));
        // Starts without a sprite; ShowTopicPictures sets one or disables the image. The white
        // disc behind it stays visible either way.
        emblem.Add(BattleArt.Decoration(ui, "TopicIcon", null, Color.White).AnchorCenter().Sized(320, 320));
        emblem.Require("TopicIcon").RequireComponent<Image>().PreserveAspect = true;
        // the badge ring of the bracket reached frames the topic's emblem
        emblem.Add(BattleArt.Decoration(ui, "Ring", Shapes.Ring(256, 20), Color.White).AnchorCenter().Sized(470, 470));
        return emblem;
    }

    private static Node TopicTitle(ScreenContext context)
    {
        var title = context.Ui.Text("TopicTitle", "", 88, Color.White, bold: true).AnchorTop(ContentTop + 700).Sized(960, 120);
        var label = title.RequireComponent<Label>();
        label.Wrap = false;
        // The title stays on one line, so a long topic name is fitted by choosing a font size
        // between 48 and 88.
        label.BestFit = true;
        label.MinFontSize = 48;
        label.MaxFontSize = 88;
        return title;
    }

    // The badge ring of the bracket reached sits around the topic's emblem; the bar under the title fills with the level.
    private static Node Progress(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var progress = new Node(ProgressPath) { SizeDelta = new Vector2(720, 90) }.AnchorTop(ContentTop + 840);
        var caption = ui.Text("Caption", "", 36, Color.White.WithAlpha(0.9f), Alignment.MiddleLeft, bold: true).AnchorLeft(0, 30).Sized(560, 44);
        caption.AddComponent(new LocalizeText { key = LocalizationStrings.topic_progression });
        var track = BattleArt.Sliced(BattleArt.UiFolder + "bar_track", BattleArt.BarBorder);
        // Without the packaged track the bar falls back to a drawn shape. White leaves the art's
        // own colours alone, while the plain shape needs the translucent black tint.
        var bar = BattleArt.Decoration(ui, "Bar", track ?? Shapes.RoundedRect(24), track is null ? Color.Black.WithAlpha(0.25f) : Color.White, ImageType.Sliced)
            .AnchorLeft(0, -24).Sized(600, 40);
        var fillArt = BattleArt.Sliced(BattleArt.UiFolder + "bar_fill", BattleArt.BarBorder);
        var fill = BattleArt.Decoration(ui, "Fill", fillArt ?? Shapes.RoundedRect(20), palette.correctColor, ImageType.Sliced).Stretch(4);
        // A pivot on the left edge keeps that edge in place when the width or horizontal scale
        // changes, so the fill grows to the right.
        fill.Pivot = new Vector2(0, 0.5f);
        bar.Add(fill);
        // The bar's 600 and this badge's 96 leave 24 of the 720 wide row between them.
        var level = BattleArt.Decoration(ui, "Level", Shapes.Circle(256), Color.White).AnchorRight(0, -4).Sized(96, 96);
        var number = ui.Text("Number", "", 44, palette.mainColor, bold: true).Stretch();
        number.RequireComponent<Label>().Wrap = false;
        level.Add(number);
        progress.Add(caption, bar, level);
        return progress;
    }

    private static Node InfoCard(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // Both branches use InfoCardName, since the question and point texts are looked up through
        // that node.
        var card = (context.Art.Panel is { } panel
                ? BattleArt.Decoration(ui, InfoCardName, panel, Color.White, ImageType.Sliced)
                : BattleArt.Decoration(ui, InfoCardName, Shapes.RoundedRect(48), Color.White, ImageType.Sliced))
            .AnchorTop(ContentTop + 1000).Sized(900, 260);

        var questions = new Node("Questions") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0.5f, 1) };
        // A zero size delta makes the node exactly as large as its anchors span: the left half of
        // the card, 450 by 260.
        questions.SizeDelta = Vector2.Zero;
        var number = ui.Text("NoOfQuestions", "", 50, palette.foregroundTextColor, bold: true).Stretch(24);
        number.RequireComponent<Label>().Wrap = true;
        questions.Add(number);

        var separator = BattleArt.Decoration(ui, "Separator", null, Palette.G4).AnchorCenter().Sized(4, 170);

        // Takes the card's right half. Offsets below count from this half's centre: the gem ends
        // at -62 and the value starts at -45, so they do not touch.
        var points = new Node("Points") { AnchorMin = new Vector2(0.5f, 0), AnchorMax = Vector2.One };
        points.SizeDelta = Vector2.Zero;
        var gemPicture = BattleArt.Picture(BattleArt.PowerUps + "power_ups_gem_player");
        var gem = BattleArt.Decoration(ui, "Gem", gemPicture ?? Shapes.Circle(96), gemPicture is null ? palette.playerColor : Color.White)
            .AnchorCenter(-110, 28).Sized(96, 96);
        var value = ui.Text("PointsPerQuestion", "", 64, palette.playerSecondaryColor, Alignment.MiddleLeft, bold: true).AnchorCenter(70, 28).Sized(230, 90);
        value.RequireComponent<Label>().Wrap = false;
        var caption = ui.Text("Caption", "", 34, Palette.G7).AnchorCenter(-20, -62).Sized(400, 48);
        caption.AddComponent(new LocalizeText { key = LocalizationStrings.topic_per_question });
        points.Add(gem, value, caption);

        card.Add(questions, separator, points);
        return card;
    }

    private static Node StartButton(ScreenContext context)
    {
        var ui = context.Ui;
        var up = BattleArt.Button("button_play", "_up");
        // The up picture decides the kind of button. A missing down picture reuses the up one,
        // while a missing disabled picture is passed on as null. Either kind must contain a node
        // named Text, which is required below.
        var node = up is not null
            ? ui.SpriteButton(StartButtonName, up, BattleArt.Button("button_play", "_down") ?? up, BattleArt.Button("button_play", "_disabled"), "", new Vector2(640, 170))
            : ui.Button(StartButtonName, "", context.Art.Palette.opponentColor, Color.White, new Vector2(640, 170));
        node.AnchorBottom(150);
        var text = node.Require("Text");
        text.AnchoredPosition = new Vector2(0, 8);
        var label = text.RequireComponent<Label>();
        label.FontSize = 60;
        label.Wrap = false;
        text.AddComponent(new LocalizeText { key = LocalizationStrings.button_ok });
        return node;
    }
}
