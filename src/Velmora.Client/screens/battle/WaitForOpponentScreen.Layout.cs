/*
 * Builds the node tree of the waiting screen in code: round title, opponent picture with timer
 * badge, a card with two texts and the home button. The path constants tie the tree to OnCreate,
 * which finds its widgets through them, so a node and its path have to be renamed together.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

public sealed partial class WaitForOpponentScreen
{
    public const string NodeName = "WaitForOpponentScreen";
    public const string RoundNoPath = "RoundNo";
    /// <summary>
    /// A slash steps down to a child: this finds the node AnotherMatchText inside Card.
    /// </summary>
    public const string AnotherMatchPath = "Card/AnotherMatchText";
    public const string WhosTurnPath = "Card/WhosTurnInfoTxt";
    public const string OpponentAvatarPath = "OpponentAvatar/Avatar";
    public const string HomeButtonName = "HomeButton";

    // under the score bar, which stays on from the round
    private const float ContentTop = 330;

    /// <summary>The waiting screen, built switched off.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var roundNo = FlowArt.Text(context, RoundNoPath, 84, Color.White, 960, 120, bold: true, wrap: false).AnchorTop(ContentTop + 40);

        // Offsets add up from ContentTop: this block starts at 520 and, being 560 high, ends at
        // 1080, which leaves 50 before the card at 1130.
        var opponent = new Node("OpponentAvatar") { SizeDelta = new Vector2(560, 560) }.AnchorTop(ContentTop + 190);
        // The glow is left out when its picture is missing. It is added first so that the rays and
        // the avatar are drawn over it.
        if (BattleArt.Picture(BattleArt.Effects + "glow") is { } glow)
            opponent.Add(BattleArt.Decoration(ui, "Glow", glow, palette.opponentColor.WithAlpha(0.6f)).AnchorCenter().Sized(560, 560));
        opponent.Add(FlowArt.Rays(context, "Rays", 560, 0.3f, -8).AnchorCenter());
        opponent.Add(FlowArt.Avatar(context, "Avatar", 300, palette.opponentColor).AnchorCenter());
        // an hourglass-like timer badge: the opponent is on the move
        var badge = BattleArt.Decoration(ui, "TimerBadge", Shapes.Circle(128), Color.White).AnchorCenter(120, -120).Sized(110, 110);
        badge.Add(BattleArt.Decoration(ui, "Icon", BattleArt.Picture(BattleArt.UiFolder + "icon_timer"), palette.opponentColor).AnchorCenter().Sized(70, 70));
        opponent.Add(badge);

        var card = FlowArt.Card(context, "Card", 900, 420).AnchorTop(ContentTop + 800);
        var whosTurn = FlowArt.Text(context, "WhosTurnInfoTxt", 54, palette.foregroundTextColor, 820, 200, bold: true).AnchorTop(40);
        // WhosTurnText wraps its parts in colour tags, which would show up as plain text without
        // this.
        whosTurn.RequireComponent<Label>().RichText = true;
        var separator = BattleArt.Decoration(ui, "Separator", null, Palette.G4).AnchorTop(250).Sized(760, 4);
        var advice = FlowArt.Text(context, "AnotherMatchText", 40, Palette.G7, 800, 130).AnchorTop(270);
        card.Add(whosTurn, separator, advice);

        var home = FlowArt.Button(context, HomeButtonName, "button_primary", LocalizationStrings.wait_for_round_return_to, new Vector2(700, 160), 50).AnchorBottom(150);

        // Children are drawn in the order given, so background and shade must stay ahead of the
        // content.
        var screen = ui.Screen(NodeName,
            BattleArt.Background(ui, "Background", BattleArt.Backgrounds + "waiting", palette.mainColor, palette.opponentSecondaryColor),
            BattleArt.Decoration(ui, "Shade", Shapes.VerticalGradient(Color.Black.WithAlpha(0), Color.Black.WithAlpha(0.3f)), Color.White).Stretch(),
            roundNo, opponent, card, home);
        ui.FocusScope(screen);
        // The component goes on once the tree is complete, because its OnCreate looks the children
        // up.
        return screen.With<WaitForOpponentScreen>().Inactive();
    }
}
