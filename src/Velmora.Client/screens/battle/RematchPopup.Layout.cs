/*
 * Builds the node tree of the rematch dialog: a darkening layer, a panel with the two players and
 * the mark between them, and three pages of text and buttons lying over each other. Build puts the
 * parts together from small helpers, most of which fall back to plain shapes when a picture is
 * missing. The node names are a contract with OnCreate, which finds the parts by path. Positions
 * set here are mainly the resting places that the animations return to.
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

public sealed partial class RematchPopup
{
    /// <summary>
    /// OnCreate looks nodes up by these names, and by literals such as "PlayerAvatar" and "VSHalo"
    /// in Build, so a rename has to be made in both places.
    /// </summary>
    public const string NodeName = "RematchPopup", ShadowName = "Shadow", PanelName = "Panel";
    public const string StartingName = "Starting", SendingName = "Sending", SentName = "Sent";
    public const string YesButtonPath = PanelName + "/" + StartingName + "/LowerPart/YesBtn";
    public const string NoButtonPath = PanelName + "/" + StartingName + "/LowerPart/NoBtn";
    public const string SentHomeButtonPath = PanelName + "/" + SentName + "/HomeBtn";

    /// <summary>
    /// Offsets are from the panel's centre. With a height of 1080 the edges lie at 540 and -540, so
    /// the avatars' centres are 250 below the top and the buttons' centres 140 above the bottom.
    /// LowerPartY is also where the opening animation brings the buttons to rest.
    /// </summary>
    private const float PanelWidth = 940, PanelHeight = 1080, AvatarsY = 290, LowerPartY = -400;

    /// <summary>The rematch popup, built switched off, drawn over the pages.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // OnCreate reads this colour back as shadowStartColor, so the opacity chosen here is also
        // the one the opening animation fades up to.
        var shadow = BattleArt.Decoration(ui, ShadowName, null, Color.Black.WithAlpha(0.65f)).Stretch();
        // the darkening takes the taps that would reach the page below
        shadow.RequireComponent<Image>().RaycastTarget = true;
        var panel = (context.Art.Panel is { } art
                ? BattleArt.Decoration(ui, PanelName, art, Color.White, ImageType.Sliced)
                : BattleArt.Decoration(ui, PanelName, Shapes.RoundedRect(60), Color.White, ImageType.Sliced))
            .AnchorCenter().Sized(PanelWidth, PanelHeight);
        // The circles and avatars are built at their resting places; StartingAnimation moves them
        // out before it brings them in. The pages come last, after the decorations.
        panel.Add(
            HalfCircle(ui, "PlayerHalfCircle", palette.playerColor, -HalfCircleEnd),
            HalfCircle(ui, "OpponentHalfCircle", palette.opponentColor, HalfCircleEnd),
            Effect(ui, "OpponentHalo", "halo", HalfCircleEnd, 360),
            AvatarOf(ui, "PlayerAvatar", -HalfCircleEnd),
            AvatarOf(ui, "OpponentAvatar", HalfCircleEnd),
            Effect(ui, "VSHalo", "halo", 0, 320),
            Versus(ui, palette),
            Sending(ui),
            MovingIcon(ui),
            StartingPage(context),
            MessagePage(context, SendingName),
            MessagePage(context, SentName));
        var screen = ui.Screen(NodeName, shadow, panel);
        KeyboardScopes.MarkPopup(screen);
        ui.FocusScope(screen);
        // The component is added once the children exist, because its OnCreate requires them by
        // name. Refresh switches the node on when the dialog is first needed.
        return screen.With<RematchPopup>().Inactive();
    }

    /// <summary>
    /// At 300 wide and centred on -180 and 180, the circles leave a gap of 60 between them, which
    /// the 150 wide versus mark covers.
    /// </summary>
    private static Node HalfCircle(UiBuilder ui, string name, Color colour, float x) =>
        BattleArt.Decoration(ui, name, Shapes.Circle(256), colour.WithAlpha(0.85f)).AnchorCenter(x, AvatarsY).Sized(300, 300);

    /// <summary>
    /// Built switched off. A plain circle standing in for the picture is drawn fainter, 0.3 against
    /// 0.6; the animations set the alpha again before they show the halo.
    /// </summary>
    private static Node Effect(UiBuilder ui, string name, string picture, float x, float size)
    {
        var sprite = BattleArt.Picture(BattleArt.Effects + picture);
        return BattleArt.Decoration(ui, name, sprite ?? Shapes.Circle(256), Color.White.WithAlpha(sprite is null ? 0.3f : 0.6f))
            .AnchorCenter(x, AvatarsY).Sized(size, size).Inactive();
    }

    /// <summary>
    /// Ring and picture share one holder, so the animation moves a single node. The 230 picture on
    /// the 250 ring leaves a rim of 10 all round.
    /// </summary>
    private static Node AvatarOf(UiBuilder ui, string name, float x)
    {
        var holder = new Node(name).AnchorCenter(x, AvatarsY).Sized(250, 250);
        holder.Add(
            BattleArt.Decoration(ui, "Ring", Shapes.Circle(256), Palette.G1).Stretch(),
            ui.RoundPicture("Mask", null, 230).AnchorCenter());
        // the loader fills the first picture it finds: the one inside the round mask
        holder.Require("Mask/Picture").AddComponent<AvatarLoader>();
        return holder;
    }

    // the mark between the two players: a ring with a gem of each side
    private static Node Versus(UiBuilder ui, Palette palette)
    {
        // One parent for the whole mark lets the animations scale and turn it as a unit. The 64
        // wide gems sit at -26 and 26 and so overlap by 12.
        var mark = new Node("VS").AnchorCenter(0, AvatarsY).Sized(150, 150);
        var player = BattleArt.Picture(BattleArt.PowerUps + Gem.PlayerGemPicture) ?? Shapes.Circle(64);
        var rival = BattleArt.Picture(BattleArt.PowerUps + Gem.OpponentGemPicture) ?? Shapes.Circle(64);
        mark.Add(
            BattleArt.Decoration(ui, "Back", Shapes.Circle(256), Palette.G1).Stretch(),
            BattleArt.Decoration(ui, "Edge", Shapes.Ring(256, 14), palette.mainColor).Stretch(),
            BattleArt.Decoration(ui, "Player", player, Color.White).AnchorCenter(-26, 0).Sized(64, 64),
            BattleArt.Decoration(ui, "Opponent", rival, Color.White).AnchorCenter(26, 0).Sized(64, 64));
        return mark;
    }

    /// <summary>
    /// Takes the same spot as the versus mark, which SendingAnimation shrinks to nothing before
    /// this ring grows. At 180 degrees a second one turn takes two seconds.
    /// </summary>
    private static Node Sending(UiBuilder ui)
    {
        var ring = BattleArt.Decoration(ui, "SendingRequest", BattleArt.Picture(BattleArt.Effects + "ring") ?? Shapes.Ring(256, 16), Palette.B3)
            .AnchorCenter(0, AvatarsY).Sized(170, 170);
        ring.AddComponent(new SpinnerRotation { DegreesPerSecond = -180 });
        return ring.Inactive();
    }

    private static Node MovingIcon(UiBuilder ui)
    {
        var icon = BattleArt.Decoration(ui, "MovingIcon", BattleArt.Picture(BattleArt.PowerUps + Gem.PlayerGemPicture) ?? Shapes.Circle(64), Color.White)
            .AnchorCenter(IconStartX, AvatarsY - 170).Sized(80, 80);
        icon.RequireComponent<Image>().PreserveAspect = true;
        return icon.Inactive();
    }

    private static Node StartingPage(ScreenContext context)
    {
        var page = PageFrame(context, StartingName);
        // The buttons get a group of their own, so they can rise and fade in after the rest of the
        // page. Each is 400 wide at -215 and 215, which leaves 30 between them.
        var lower = new Node("LowerPart").AnchorCenter(0, LowerPartY).Sized(PanelWidth - 80, 180);
        lower.AddComponent<CanvasGroup>();
        lower.Add(
            Btn(context, "NoBtn", "button_answer", LocalizationStrings.no, -215, context.Art.Palette.foregroundTextColor),
            Btn(context, "YesBtn", "button_play", LocalizationStrings.yes, 215, Color.White));
        page.Add(lower);
        return page;
    }

    private static Node MessagePage(ScreenContext context, string name)
    {
        var page = PageFrame(context, name);
        // The two buttons share one place, and ShowHomeOrFinish keeps one of them active. Btn
        // centres them at height 0, as suits LowerPart; here the page is the parent, so they are
        // moved down to LowerPartY.
        page.Add(
            Btn(context, "HomeBtn", "button_play", LocalizationStrings.button_ok, 0, Color.White).AnchorCenter(0, LowerPartY),
            Btn(context, "FinishBtn", "button_play", LocalizationStrings.challenge_others_request_sent_finish, 0, Color.White).AnchorCenter(0, LowerPartY));
        var group = page.RequireComponent<CanvasGroup>();
        // The message pages lie over the starting page, so they begin invisible until FadeBetween
        // brings them in.
        group.Alpha = 0;
        return page;
    }

    private static Node PageFrame(ScreenContext context, string name)
    {
        var ui = context.Ui;
        var page = new Node(name).Stretch();
        page.AddComponent<CanvasGroup>();
        // Title and body are left empty for Refresh to fill. The title stays on one line and
        // shrinks from 64 down to 36 when a translation is long.
        var title = ui.Text("Title", "", 64, context.Art.Palette.playerSecondaryColor, bold: true).AnchorCenter(0, 30).Sized(PanelWidth - 100, 110);
        var titleLabel = title.RequireComponent<Label>();
        titleLabel.BestFit = true;
        titleLabel.MaxFontSize = 64;
        titleLabel.MinFontSize = 36;
        titleLabel.Wrap = false;
        var body = ui.Text("Body", "", 44, context.Art.Palette.foregroundTextColor).AnchorCenter(0, -150).Sized(PanelWidth - 120, 220);
        var bodyLabel = body.RequireComponent<Label>();
        bodyLabel.BestFit = true;
        bodyLabel.MaxFontSize = 44;
        bodyLabel.MinFontSize = 26;
        page.Add(title, body);
        return page;
    }

    private static Node Btn(ScreenContext context, string name, string art, LocalizationStrings key, float x, Color textColour)
    {
        var ui = context.Ui;
        // Without an "_up" picture a plain coloured button is built instead. A missing "_down"
        // picture is replaced by the "_up" one, while a missing "_disabled" one is passed on as
        // null.
        var up = BattleArt.Button(art, "_up");
        var node = up is not null
            ? ui.SpriteButton(name, up, BattleArt.Button(art, "_down") ?? up, BattleArt.Button(art, "_disabled"), "", new Vector2(400, 150))
            : ui.Button(name, "", art == "button_play" ? context.Art.Palette.opponentColor : Palette.G3, textColour, new Vector2(400, 150));
        node.AnchorCenter(x, 0);
        var text = node.Require("Text");
        text.AnchoredPosition = new Vector2(0, 8);
        var label = text.RequireComponent<Label>();
        label.FontSize = 50;
        label.Color = textColour;
        label.Wrap = false;
        label.BestFit = true;
        label.MaxFontSize = 50;
        label.MinFontSize = 26;
        // Both kinds of button were made with an empty text; this component supplies the words
        // from the key.
        text.AddComponent(new LocalizeText { key = key });
        return node;
    }
}
