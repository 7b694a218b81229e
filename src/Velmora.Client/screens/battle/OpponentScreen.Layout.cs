/*
 * Builds the node tree of the versus screen in code. Build puts the background, two player cards,
 * the open seat, the VS emblem, the ribbon and the start button under one screen node and adds the
 * screen component to it. Both cards come from PlayerCard and differ in name and colours; their
 * texts are blank or zero at first, while fixed captions get localization keys. The entrance
 * animation finds the pieces by the name constants here and needs the CanvasGroups that the seat
 * and the ribbon carry.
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

public sealed partial class OpponentScreen
{
    /// <summary>
    /// The animation looks up the cards, seat, emblem, ribbon and button with these names through
    /// Node.Require, so nodes and lookups must keep using the same constants.
    /// </summary>
    public const string NodeName = "OpponentScreen";
    public const string PlayerCardName = "PlayerCard";
    public const string OpponentCardName = "OpponentCard";
    public const string OpenSeatName = "OpenSeat";
    public const string VersusName = "Versus";
    /// <summary>
    /// A path from the screen down to a child of the emblem; its last part must match the literal
    /// name given in Versus.
    /// </summary>
    public const string GlowPath = VersusName + "/Glow";
    public const string RespondedName = "Responded";
    public const string StartButtonName = "StartButton";

    /// <summary>
    /// The vertical places in Build depend on the height: the player's card runs from 130 to 650,
    /// the emblem from 655 to 955, and the lower card from 960 to 1480, just above the ribbon at
    /// 1510.
    /// </summary>
    private const float CardWidth = 960;
    private const float CardHeight = 520;

    /// <summary>The versus screen, built switched off.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // Later children draw over earlier ones, so the emblem lies over the cards and its glow
        // spills onto them. The opponent's card and the open seat share the place at 960, and the
        // animation switches on just one of them.
        var screen = ui.Screen(NodeName,
            BattleArt.Background(ui, "Background", BattleArt.Backgrounds + "opponent_intro", palette.mainColor, palette.opponentSecondaryColor),
            PlayerCard(context, PlayerCardName, palette.playerColor, palette.playerSecondaryColor).AnchorTop(130),
            PlayerCard(context, OpponentCardName, palette.opponentColor, palette.opponentSecondaryColor).AnchorTop(960),
            OpenSeat(context).AnchorTop(960),
            Versus(context),
            Responded(context),
            FlowArt.Button(context, StartButtonName, "button_play", LocalizationStrings.button_ok, new Vector2(640, 170), 60).AnchorBottom(110));
        ui.FocusScope(screen);
        // The component is added once the children exist, and the screen is handed back inactive,
        // so the caller has to switch it on.
        return screen.With<OpponentScreen>().Inactive();
    }

    // Avatar with its level, name, and the three records (label, value) in one row.
    private static Node PlayerCard(ScreenContext context, string name, Color side, Color sideDark)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var card = FlowArt.Card(context, name, CardWidth, CardHeight);
        // The coloured band goes in first, behind the avatar, level and name that are added after
        // it.
        card.Add(BattleArt.Decoration(ui, "Band", Shapes.RoundedRect(48), side, ImageType.Sliced).StretchTop(250));
        var avatar = FlowArt.Avatar(context, StartBattlePlayerFragment.AvatarName, 240, Color.White).Anchor(new Vector2(0, 1), 40, -20);
        card.Add(avatar);
        // The badge sits on the avatar's lower right corner: the avatar reaches 280 across and 260
        // down, and the badge starts at 220 and 190. It is added after the avatar so that it
        // covers it.
        var level = BattleArt.Decoration(ui, "Level", Shapes.Circle(128), palette.mainColor).Anchor(new Vector2(0, 1), 220, -190).Sized(96, 96);
        level.Add(BattleArt.Decoration(ui, "Ring", Shapes.Ring(128, 10), Color.White).Stretch());
        var number = ui.Text("Number", "", 44, Color.White, bold: true).Stretch();
        number.RequireComponent<Label>().Wrap = false;
        level.Add(number);
        card.Add(level);
        var playerName = ui.Text(StartBattlePlayerFragment.NameName, "", 62, Color.White, Alignment.MiddleLeft, bold: true)
            .Anchor(new Vector2(0, 1), 330, -70).Sized(590, 110);
        // A long name shrinks from 62 down to 34 to stay on one line; its box ends at 330 + 590 =
        // 920, inside the 960 wide card.
        var nameLabel = playerName.RequireComponent<Label>();
        nameLabel.Wrap = false;
        nameLabel.BestFit = true;
        nameLabel.MinFontSize = 34;
        nameLabel.MaxFontSize = 62;
        card.Add(playerName);

        var stats = new Node(StartBattlePlayerFragment.StatsName).StretchBottom(230, 20, 30);
        // The group sizes the cells itself and stretches them evenly over the row. Three preferred
        // widths of 280 and two gaps of 16 make 872, which fits the card.
        stats.AddComponent(new HorizontalLayoutGroup { Spacing = 16, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ForceExpandWidth = true, ForceExpandHeight = true });
        // The three cells get identical node names, so only this order tells score, wins and
        // losses apart. Code that fills the values has to follow it.
        LocalizationStrings[] labels = [LocalizationStrings.ranking_score_text, LocalizationStrings.matches_won_text, LocalizationStrings.matches_lost_text];
        foreach (var key in labels)
        {
            var cell = BattleArt.Decoration(ui, "Stat", Shapes.RoundedRect(32), Palette.G3, ImageType.Sliced);
            cell.AddComponent(new LayoutElement { PreferredWidth = 280, PreferredHeight = 200 });
            var caption = ui.Text("Label", "", 32, Palette.G7).StretchTop(60, 24, 10);
            var captionLabel = caption.RequireComponent<Label>();
            captionLabel.Wrap = false;
            captionLabel.BestFit = true;
            captionLabel.MinFontSize = 20;
            captionLabel.MaxFontSize = 32;
            // The caption's text comes from its key, which is why the label is created empty.
            caption.AddComponent(new LocalizeText { key = key });
            var value = ui.Text("Value", "0", 64, sideDark, bold: true).StretchBottom(100, 24, 10);
            value.RequireComponent<Label>().Wrap = false;
            cell.Add(caption, value);
            stats.Add(cell);
        }
        card.Add(stats);
        card.AddComponent<CanvasGroup>();
        // Added last, when the avatar, name and stats nodes named by its constants are in place.
        card.AddComponent<StartBattlePlayerFragment>();
        return card;
    }

    // The seat of a match nobody has joined yet.
    private static Node OpenSeat(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var seat = FlowArt.Card(context, OpenSeatName, CardWidth, CardHeight);
        // Needs an Image on the card's root node; the slight transparency sets the empty seat
        // apart from a real player's card.
        seat.RequireComponent<Image>().Color = Color.White.WithAlpha(0.9f);
        var picture = BattleArt.Picture("CustomerSpecific/C1opponentIntro/c1opponent_intro_open_avatar");
        seat.Add(ui.RoundPicture("Avatar", picture, 240).AnchorTop(50));
        var title = FlowArt.Text(context, "Title", 60, palette.foregroundTextColor, 860, 90, bold: true, wrap: false).AnchorTop(320);
        title.AddComponent(new LocalizeText { key = LocalizationStrings.opponent_open_challenge });
        var subtitle = FlowArt.Text(context, "Subtitle", 40, Palette.G7, 860, 70, wrap: false).AnchorTop(410);
        subtitle.AddComponent(new LocalizeText { key = LocalizationStrings.topic_no_opponent });
        seat.Add(title, subtitle);
        // The animation requires this group to fade the seat in, and throws without it.
        seat.AddComponent<CanvasGroup>();
        return seat;
    }

    private static Node Versus(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // All parts hang under this one node, so the animation scales the whole emblem by scaling
        // the node alone.
        var versus = new Node(VersusName) { SizeDelta = new Vector2(300, 300) }.AnchorTop(655);
        // If the rays picture can't be had, a soft dot takes its place. The glow is 720 wide on a
        // 300 wide node, so it reaches 210 past each side, and being added first it stays behind
        // the disc.
        var glow = BattleArt.Decoration(ui, "Glow", BattleArt.Picture(BattleArt.Effects + "light_rays") ?? Shapes.SoftDot(256), Color.White.WithAlpha(0.6f))
            .AnchorCenter().Sized(720, 720);
        glow.AddComponent<GlowController>();
        versus.Add(glow);
        versus.Add(BattleArt.Decoration(ui, "Disc", Shapes.Circle(256), palette.mainColor).AnchorCenter().Sized(230, 230));
        versus.Add(BattleArt.Decoration(ui, "Ring", Shapes.Ring(256, 16), Color.White).AnchorCenter().Sized(230, 230));
        var text = ui.Text("Text", "", 100, Color.White, bold: true).AnchorCenter(0, 4).Sized(220, 140);
        text.RequireComponent<Label>().Wrap = false;
        text.AddComponent(new LocalizeText { key = LocalizationStrings.opponent_vs });
        versus.Add(text);
        return versus;
    }

    // The ribbon that tells the player who comes back that the opponent has answered their round.
    private static Node Responded(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var ribbon = BattleArt.Decoration(ui, RespondedName, Shapes.RoundedRect(40), palette.opponentColor, ImageType.Sliced).AnchorTop(1510).Sized(760, 84);
        var text = FlowArt.Text(context, "Text", 42, Color.White, 720, 80, bold: true, wrap: false).AnchorCenter();
        text.AddComponent(new LocalizeText { key = LocalizationStrings.topic_made_move });
        ribbon.Add(text);
        // Required by the animation, which fades the ribbon in 0.3 s after the clash when the
        // opponent has responded.
        ribbon.AddComponent<CanvasGroup>();
        return ribbon;
    }
}
