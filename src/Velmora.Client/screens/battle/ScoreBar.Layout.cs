/*
 * Builds the score bar's node tree: the top strip with avatars, names, coloured track and gem row,
 * the two bags that slide out from under it, and the gem templates and labels that start out of
 * sight. Layout adds the ScoreBar component last, because OnCreate looks the nodes up by name,
 * records where the bags rest and then tucks them up. Positions and widths set here are a starting
 * state from which ScoreBar later moves gems, fills and bags. Player and opponent parts come from
 * the same helpers, mirrored by a flag.
 */
using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

// How the bar is built: the top strip with the avatars, names and gem row, and the two bags that
// hang from under it (drawn behind it, so a bag tucked up is out of sight).
public sealed partial class ScoreBar
{
    /// <summary>
    /// OnCreate joins these into paths. Names without a constant, such as PlayerName or
    /// PlayerAvatar, are repeated there as literals and must be renamed in both places.
    /// </summary>
    public const string TopBarName = "TopBar";
    public const string GemRowName = "GemScoreBar";
    public const string TrackName = "Track";
    public const string PlayerFillName = "PlayerFill";
    public const string OpponentFillName = "OpponentFill";
    public const string PlayerBagName = "PlayerScoreBag";
    public const string OpponentBagName = "OpponentScoreBag";
    public const string GemHolderName = "GemHolder";
    public const string ScoreTextName = "ScoreTxt";

    public const float TopBarHeight = 250;
    public const float BagWidth = 230;
    public const float BagHeightSize = 210;
    private const float BagInset = 70;
    /// <summary>
    /// Distance from the strip's top to the centre line shared by the track and the gems.
    /// </summary>
    private const float RowY = 194;

    /// <summary>Builds the bar (a page-list entry above the battle pages); it hides itself when created.</summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // 250 for the strip, 210 for an open bag below it and 120 more make a height of 580.
        var root = new Node(NodeName).StretchTop(TopBarHeight + BagHeightSize + 120);
        var group = root.AddComponent<CanvasGroup>();
        // the bar is only ever looked at: taps go through to the page below
        group.BlocksInput = false;
        group.Interactable = false;
        root.Add(
            Bag(ui, PlayerBagName, palette.playerColor, palette.playerTextColor, forSelf: true),
            Bag(ui, OpponentBagName, palette.opponentColor, palette.opponentTextColor, forSelf: false),
            GemTemplate(ui, "PlayerGemPrefab", forSelf: true),
            GemTemplate(ui, "OpponentGemPrefab", forSelf: false),
            TopStrip(context),
            DidntRespond(ui, "PlayerDidntRespond", palette.playerSecondaryColor, forSelf: true),
            DidntRespond(ui, "OpponentDidntRespond", palette.opponentSecondaryColor, forSelf: false));
        root.AddComponent<ScoreBar>();
        return root;
    }

    private static Node TopStrip(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var strip = new Node(TopBarName).StretchTop(TopBarHeight);
        strip.AddComponent<CanvasGroup>();
        strip.Add(
            ui.Image("Background", Shapes.VerticalGradient(palette.playerSecondaryColor, palette.mainColor)).Stretch(),
            ui.Image("Edge", color: Palette.G1.WithAlpha(0.35f)).StretchBottom(4),
            Versus(ui, palette),
            Avatar(ui, "PlayerAvatar", palette.playerColor, left: true),
            Avatar(ui, "OpponentAvatar", palette.opponentColor, left: false),
            NameLabel(ui, "PlayerName", palette.playerTextColor, left: true),
            NameLabel(ui, "OpponentName", palette.opponentTextColor, left: false),
            Track(context),
            GemRow(ui));
        return strip;
    }

    private static Node Avatar(UiBuilder ui, string name, Color ring, bool left)
    {
        var holder = new Node(name).Anchor(new Vector2(left ? 0 : 1, 1), left ? 30 : -30, -14).Sized(104, 104);
        holder.AddComponent<CanvasGroup>();
        // The discs nest: 104, then 96 after an inset of 4, then a picture of 90, which leaves
        // rims of 4 and 3 units.
        return holder.Add(
            ui.Image("Ring", Shapes.Circle(256), Palette.G1).Stretch(),
            ui.Image("Inner", Shapes.Circle(256), ring).Stretch(4),
            ui.RoundPicture(AvatarMaskName, null, 90).AnchorCenter());
    }

    public const string AvatarMaskName = "Mask";
    public const string VersusName = "Versus";

    // the two names end and begin with a dash towards the middle of the bar, where the versus mark stands between them
    private static Node Versus(UiBuilder ui, Palette palette)
    {
        var mark = new Node(VersusName).Anchor(new Vector2(0.5f, 1), 0, -38).Sized(56, 56);
        // drawn with the avatars' circle, so the two share one batch
        mark.Add(ui.Image("Circle", Shapes.Circle(256), Palette.G1.WithAlpha(0.95f)).Stretch());
        var text = ui.Text("Text", "VS", 24, palette.mainColor, Alignment.MiddleCenter, bold: true).Stretch();
        text.AddComponent(new LocalizeText { key = LocalizationStrings.opponent_vs });
        text.GetComponent<Label>()!.Wrap = false;
        return mark.Add(text);
    }

    private static Node NameLabel(UiBuilder ui, string name, Color colour, bool left)
    {
        // A name 360 wide and centred 218 from the middle ends 38 from it, which clears the versus
        // mark's half width of 28 by 10 units.
        var node = new Node(name).Anchor(new Vector2(0.5f, 1), left ? -218 : 218, -36).Sized(360, 60);
        node.AddComponent<CanvasGroup>().Alpha = 0;
        var text = ui.Text("Text", "", 40, colour, left ? Alignment.MiddleRight : Alignment.MiddleLeft, bold: true).Stretch();
        var label = text.GetComponent<Label>()!;
        label.Wrap = false;
        label.Ellipsis = true;
        label.MaxLines = 1;
        return node.Add(text);
    }

    private static Node Track(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        // 46 tall and starting 23 above RowY, the track is centred on the gems.
        var track = ui.Image(TrackName, color: Palette.G1.WithAlpha(0.3f)).StretchTop(46, RowY - 23);
        track.AddComponent(new GraphicLoader { folderName = "UI", fileName = "bar_track", sliceBorder = Edges.All(24) });
        // Each fill is pinned to its own end with the pivot on that edge, so it grows towards the
        // other. MoveBoundary sets both widths so that they meet: with 8 of 12 gems on a row 1080
        // wide, 720 for the player and 360 for the opponent.
        Node Fill(string name, Color colour, bool left)
        {
            var picture = left ? "bar_fill_player" : "bar_fill_opponent";
            // the packaged fills carry the players' colours; the palette's colour is for a build without them
            var packaged = context.Session.Sprites.Load("CustomerSpecific/UI/" + picture) is not null;
            var fill = ui.Image(name, color: packaged ? Color.White : colour);
            fill.AnchorMin = new Vector2(left ? 0 : 1, 0);
            fill.AnchorMax = new Vector2(left ? 0 : 1, 1);
            fill.Pivot = new Vector2(left ? 0 : 1, 0.5f);
            // The anchors coincide horizontally, so 0 is the whole width, but they span the track
            // vertically, so -10 gives 46 - 10 = 36 high.
            fill.SizeDelta = new Vector2(0, -10);
            fill.AddComponent(new GraphicLoader { folderName = "UI", fileName = picture, sliceBorder = Edges.All(24) });
            return fill;
        }
        return track.Add(Fill(PlayerFillName, palette.playerColor, true), Fill(OpponentFillName, palette.opponentColor, false));
    }

    private static Node GemRow(UiBuilder ui)
    {
        var row = new Node(GemRowName).StretchTop(Gem.Size, RowY - Gem.Size / 2);
        // With the pivot on the left edge, a gem's local x counts from there and PivotOffset comes
        // to zero.
        row.Pivot = new Vector2(0, 0.5f);
        var spacing = ReferenceWidth / Constants.GEMS_IN_SCORE_BAR;
        for (var i = 0; i < Constants.GEMS_IN_SCORE_BAR; i++)
        {
            var gem = Gem.Layout(ui, forSelf: i < Constants.GEMS_IN_SCORE_BAR / 2, name: "Gem" + i);
            gem.AnchorMin = gem.AnchorMax = new Vector2(0, 0.5f);
            // 45 equals the default of gemOffset, which RefreshGemsBarPosition adds as well; if
            // they differed, the gems would shift on the first refresh. With twelve gems the
            // spacing is 90, so gem 3 sits at 315.
            gem.AnchoredPosition = new Vector2(spacing * i + 45, 0);
            row.Add(gem);
        }
        return row;
    }

    private const float ReferenceWidth = 1080;

    private static Node Bag(UiBuilder ui, string name, Color colour, Color textColour, bool forSelf)
    {
        // The top lies at -220, 30 units up behind the strip, and the bag is 240 tall, so at rest
        // it reaches 210 below the strip. ScoreBar adds a height to this Y: 100 leaves 110 units
        // showing, and 230 puts the lower edge at -230, hidden behind the 250 tall strip.
        var bag = new Node(name).Anchor(new Vector2(forSelf ? 0 : 1, 1), forSelf ? BagInset : -BagInset, -TopBarHeight + 30)
            .Sized(BagWidth, BagHeightSize + 30);
        bag.Add(
            ui.Image("Shadow", Shapes.RoundedRect(60), Palette.T4.WithAlpha(0.25f)).Stretch().At(0, -8),
            ui.Image("Bag", Shapes.RoundedRect(60), colour).Stretch(),
            ui.Image("Sheen", Shapes.RoundedRect(60), Palette.G1.WithAlpha(0.18f)).StretchBottom(96, 14, 14),
            GemHolder(),
            BagGem(ui, forSelf),
            ScoreText(ui, textColour));
        return bag;
    }

    // where a flying gem ends: the middle of the part of the bag that only shows while it is open
    private static Node GemHolder()
    {
        var holder = new Node(GemHolderName).AnchorTop(y: 48).Sized(Gem.Size, Gem.Size);
        holder.Pivot = new Vector2(0.5f);
        return holder;
    }

    private static Node BagGem(UiBuilder ui, bool forSelf)
    {
        // Icon and count sit low in the bag, within the 110 units that show while it is half open:
        // 26 + 58 = 84 here, 18 + 76 = 94 for the text.
        var icon = ui.Image("BagGem").AnchorBottom(y: 26, x: -52).Sized(58, 58);
        icon.GetComponent<Image>()!.PreserveAspect = true;
        icon.AddComponent(new GraphicLoader { folderName = "PowerUps", fileName = forSelf ? Gem.PlayerGemPicture : Gem.OpponentGemPicture });
        return icon;
    }

    private static Node ScoreText(UiBuilder ui, Color colour)
    {
        // The 0 is a starting value that SetScoreLabels, SetScore and SetPreviousRoundScore
        // replace; SetScore also scales this node for a short pop.
        var text = ui.Text(ScoreTextName, "0", 64, colour, Alignment.MiddleCenter, bold: true).AnchorBottom(y: 18, x: 34).Sized(120, 76);
        text.GetComponent<Label>()!.Wrap = false;
        return text;
    }

    private static Node GemTemplate(UiBuilder ui, string name, bool forSelf)
    {
        var template = Gem.Layout(ui, forSelf, name);
        // Centred on its bag: 70 + 230 / 2 = 185 from the side. It lies outside the gem row, so
        // GetScoreBarGems does not count it.
        template.Anchor(new Vector2(forSelf ? 0 : 1, 1), forSelf ? BagInset + BagWidth / 2 : -BagInset - BagWidth / 2, -TopBarHeight - 120);
        template.Pivot = new Vector2(0.5f);
        return template.Inactive();
    }

    private static Node DidntRespond(UiBuilder ui, string name, Color colour, bool forSelf)
    {
        var node = ui.Panel(name, colour, 30).Anchor(new Vector2(forSelf ? 0 : 1, 1), forSelf ? 40 : -40, -TopBarHeight - 130).Sized(300, 76);
        // Invisible until ShowDidntRespondLabel fades it in; HideScoreBar sets it back to 0.
        node.AddComponent<CanvasGroup>().Alpha = 0;
        var text = ui.Text("Text", "", 32, Palette.G1, bold: true).Stretch(12);
        // Translations vary in length, so the text may shrink from 32 to fit the 276 units left
        // between the insets.
        text.GetComponent<Label>()!.BestFit = true;
        text.GetComponent<Label>()!.MaxFontSize = 32;
        text.AddComponent(new LocalizeText { key = LocalizationStrings.shootout_responded_too_late });
        return node.Add(text);
    }
}
