/*
 * Builds the profile card's node tree: a backdrop behind a 960 × 1780 panel with the avatar, name,
 * statistics and buttons. Layout assembles the panel, Stats fills the statistics block from
 * Heading and Tile, and Place sets each tile in its column. OnCreate later finds the nodes by name
 * and FillPlayer writes the statistics by their position among the texts, so both the names and
 * the order of adding matter. The component goes on once the tree is complete, and the root is
 * returned inactive.
 */
using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub.Profile;

public sealed partial class HUBProfilePopover
{
    public const string NodeName = "HUBProfilePopover";
    public const string PanelName = "Panel";
    public const string PlayerNameName = "PlayerName", StatsName = "Stats";
    /// <summary>
    /// OnCreate follows this path to the AvatarLoader, so its last two steps must match the
    /// "Avatar" node built in Layout and the "Picture" node inside it.
    /// </summary>
    public const string AvatarButtonName = "AvatarButton", AvatarPicturePath = AvatarButtonName + "/Avatar/Picture";
    public const string ChangeAvatarButtonName = "ChangeAvatarButton";
    public const string TutorialButtonName = "TutorialButton", LogoutButtonName = "LogoutButton", CloseButtonName = "CloseButton";

    private const float PanelWidth = 960, PanelHeight = 1780, ButtonWidth = 400;
    // the stats from the top, the buttons from the bottom; the suggestion link sits in the middle of what is left between them
    private const float StatsTop = 606, StatsHeight = 700, ButtonsBottom = 190;

    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var accent = context.Art.Theme.Accent;
        var root = ui.Screen(NodeName, FrameWidgets.Backdrop(context));
        // The backdrop becomes a button so that a click beside the panel closes the window;
        // OnCreate wires it. It has no transition, so it shows no reaction to the pointer.
        root.Require(FrameWidgets.BackdropName).AddComponent(new Button { Transition = Transition.None, TabIndex = -1 });
        var panel = FrameWidgets.Panel(context, PanelName, PanelWidth, PanelHeight);

        var close = ui.Image(CloseButtonName, SignInArt.Picture(context, "CustomerSpecific/UI/icon_close"), Palette.G6)
            .Anchor(new Vector2(1, 1), -44, -44).Sized(88, 88);
        close.AddComponent(new Button { Transition = Transition.ColorTintAndScale });

        // the avatar, ringed in the player's colour, with a small badge that says it can be changed
        var avatarButton = new Node(AvatarButtonName).AnchorTop(56).Sized(320, 320);
        // This circle is clear and shows nothing itself; what is seen of the button is the ring,
        // picture and badge added below.
        avatarButton.AddComponent(new Image { Sprite = Shapes.Circle(256), Color = Color.Clear });
        avatarButton.AddComponent(new Button { Transition = Transition.ColorTintAndScale, PressedScale = 0.97f, TabIndex = -1 });
        avatarButton.Add(ui.Image("Ring", Shapes.Ring(512, 22), accent).Stretch());
        var avatar = ui.RoundPicture("Avatar", SignInArt.Picture(context, AvatarManager.PlayerDefault), 280).AnchorCenter();
        // The loader sits on the inner picture node, where OnCreate looks for it; ShowWindow then
        // tells it whose avatar to show.
        avatar.Require("Picture").AddComponent<AvatarLoader>();
        avatarButton.Add(avatar);
        var badge = ui.Image("EditBadge", Shapes.Circle(128), accent).Anchor(new Vector2(0.85f, 0.15f)).Sized(96, 96);
        badge.Add(ui.Image("Rim", Shapes.Ring(128, 10), Palette.G1).Stretch());
        // Two bars of 44 × 10 and 10 × 44 cross at the centre to draw a plus sign.
        badge.Add(ui.Image("Bar", Shapes.RoundedRect(5), Palette.G1).AnchorCenter().Sized(44, 10));
        badge.Add(ui.Image("Bar2", Shapes.RoundedRect(5), Palette.G1).AnchorCenter().Sized(10, 44));
        avatarButton.Add(badge);

        var name = ui.Text(PlayerNameName, "", 64, palette.playerSecondaryColor, bold: true);
        name.StretchTop(96, 396, 70);
        var nameLabel = name.RequireComponent<Label>();
        // The name stays on one line and shrinks from 64 down to 36 when it is long, so it keeps
        // to its 96-high strip, which ends at 396 + 96 = 492, where the change link begins.
        nameLabel.Wrap = false;
        nameLabel.BestFit = true;
        nameLabel.MinFontSize = 36;
        nameLabel.MaxFontSize = 64;

        var change = LinkButton.Build(context, ChangeAvatarButtonName, LocalizationStrings.user_profile_change_avatar, 40, accent, 520, 80).AnchorTop(492);

        var stats = Stats(context).StretchTop(StatsHeight, StatsTop, 56);

        // The two buttons stand 400 / 2 + 12 = 212 to either side of the middle, leaving a gap of
        // 24. Their anchor is the panel's centre line, which lets OnStart centre the logout button
        // with X = 0 when the tutorial is switched off.
        var tutorial = FrameWidgets.Button(context, TutorialButtonName, context.Art.NeutralButton, palette.foregroundTextColor, ButtonWidth)
            .Anchor(new Vector2(0.5f, 0), -(ButtonWidth / 2 + 12), ButtonsBottom);
        tutorial.Require("Text").Keyed(LocalizationStrings.user_profile_tutorial);
        var logout = FrameWidgets.Button(context, LogoutButtonName, context.Art.PrimaryButton, Palette.G1, ButtonWidth)
            .Anchor(new Vector2(0.5f, 0), ButtonWidth / 2 + 12, ButtonsBottom);
        logout.Require("Text").Keyed(LocalizationStrings.user_profile_logout);
        var done = LinkButton.Build(context, "CloseText", LocalizationStrings.button_close, 40, Palette.G7, 400, 96).AnchorBottom(50);
        // Unlike the other buttons, this one is wired here and not in OnCreate. The component does
        // not exist yet, so the handler looks up the instance at the click and does nothing if
        // there is none.
        done.RequireComponent<Button>().Clicked += () => instance?.SaveAndClosePopup();

        var settings = Settings.SettingsScreen.OpenButton(context).Anchor(new Vector2(0, 1), 44, -44);
        panel.Add(close, settings, avatarButton, name, change, stats, tutorial, logout, done);
        var suggest = QuestionSubmitPopup.OpenLink(context);
        // Both are measured from the panel's bottom edge: the top of the buttons, and the bottom
        // of the statistics at 1780 - 606 - 700 = 474. Half of what remains after the link's own
        // height centres it between them.
        const float spaceBottom = ButtonsBottom + FrameWidgets.ButtonHeight, spaceTop = PanelHeight - StatsTop - StatsHeight;
        panel.Add(suggest.AnchorBottom((spaceBottom + spaceTop - suggest.SizeDelta.Y) / 2));
        root.Add(panel);
        ui.FocusScope(root);
        // The component is attached last because its OnCreate requires the named nodes above and
        // would not find them in an unfinished tree.
        return root.With<HUBProfilePopover>().Inactive();
    }

    // Fourteen texts in their order: the match heading, three tiles (label, value), the
    // leaderboard heading, the gem score, the team's gem score (kept, hidden) and the ranking.
    private static Node Stats(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var stats = new Node(StatsName);
        // Nodes are added in the order FillPlayer counts the texts: heading 0, the tiles' values
        // at 2, 4 and 6, the second heading 7, then values at 9, 11 and 13. A text added in
        // between shifts the later indexes.
        stats.Add(Heading(ui, "MatchStatisticsTitle", LocalizationStrings.user_profile_match_statistics).StretchTop(60));
        var played = Tile(context, "Played", LocalizationStrings.user_profile_matches_played, palette.playerSecondaryColor, null);
        var won = Tile(context, "Won", LocalizationStrings.user_profile_matches_won, Palette.GR2, null);
        var lost = Tile(context, "Lost", LocalizationStrings.user_profile_matches_lost, Palette.N2, null);
        Place(played, 0, 3, 80); Place(won, 1, 3, 80); Place(lost, 2, 3, 80);
        stats.Add(played, won, lost);
        stats.Add(Heading(ui, "LeaderboardsTitle", LocalizationStrings.user_profile_leaderboards).StretchTop(60, 370));
        var gems = Tile(context, "GemScore", LocalizationStrings.user_profile_your_gem_score, palette.playerSecondaryColor, "CustomerSpecific/PowerUps/power_ups_gem_player", Color.White);
        // The team tile shares the gem tile's place and stays inactive, but its two texts still
        // hold indexes 10 and 11. Removing it would move the ranking value away from 13.
        var team = Tile(context, "TeamGemScore", LocalizationStrings.user_profile_team_gem_score, palette.playerSecondaryColor, null).Inactive();
        var ranking = Tile(context, "RankingScore", LocalizationStrings.user_profile_ranking_score, palette.playerSecondaryColor, "CustomerSpecific/UI/icon_star", Palette.O1);
        // Tiles are 250 high, so this row ends at 450 + 250 = 700, exactly StatsHeight.
        Place(gems, 0, 2, 450); Place(team, 0, 2, 450); Place(ranking, 1, 2, 450);
        stats.Add(gems, team, ranking);
        return stats;
    }

    private static Node Heading(UiBuilder ui, string name, LocalizationStrings key)
    {
        var heading = ui.Text(name, "", 38, Palette.G7, Alignment.MiddleLeft, bold: true).Keyed(key);
        heading.RequireComponent<Label>().Wrap = false;
        return heading;
    }

    // A tile: its label under its value (the label comes first in the order of the texts).
    private static Node Tile(ScreenContext context, string name, LocalizationStrings label, Color valueColour, string? icon, Color? iconTint = null)
    {
        var ui = context.Ui;
        var tile = ui.Panel(name, Palette.G2, 32);
        var caption = ui.Text("Label", "", 32, Palette.G8).Keyed(label).StretchBottom(90, 18, 16);
        var captionLabel = caption.RequireComponent<Label>();
        // Captions change length with the language, so the text may shrink from 32 to 22 to fit
        // the tile.
        captionLabel.BestFit = true;
        captionLabel.MinFontSize = 22;
        captionLabel.MaxFontSize = 32;
        var value = ui.Text("Value", "0", 76, valueColour, bold: true).StretchTop(120, 40, 16);
        value.RequireComponent<Label>().Wrap = false;
        tile.Add(caption, value);
        // When no picture comes back for the icon, the tile keeps the plain layout with its value
        // across the full width.
        if (icon is not null && SignInArt.Picture(context, icon) is { } picture)
        {
            // The value makes room for the icon: its insets become 88 + 68 = 156 on the left and
            // 88 - 68 = 20 on the right, while the icon ends at 34 + 88 = 122.
            value.SizeDelta = new Vector2(-176, 120);
            value.AnchoredPosition = new Vector2(68, -40);
            value.RequireComponent<Label>().Alignment = Alignment.MiddleLeft;
            tile.Add(ui.Image("Icon", picture, iconTint ?? Color.White).Anchor(new Vector2(0, 1), 34, -52).Sized(88, 88));
        }
        return tile;
    }

    /// <summary>
    /// Anchors the tile to its column's share of the parent's width, so it follows that width.
    /// Column 1 of 3 spans 1/3 to 2/3, and the negative width takes off 12 on each side, leaving 24
    /// between neighbours. The offset is negated because top is counted downwards.
    /// </summary>
    private static void Place(Node tile, int column, int columns, float top)
    {
        const float gap = 24;
        tile.AnchorMin = new Vector2((float)column / columns, 1);
        tile.AnchorMax = new Vector2((float)(column + 1) / columns, 1);
        tile.Pivot = new Vector2(0.5f, 1);
        tile.SizeDelta = new Vector2(-gap, 250);
        tile.AnchoredPosition = new Vector2(0, -top);
    }
}
