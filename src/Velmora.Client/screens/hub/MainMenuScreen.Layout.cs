/*
 * Builds the node tree that the rest of MainMenuScreen drives. Build adds the pages first, then
 * the player's bar, the navigation bar and two popups, so that the later ones draw over the
 * earlier ones. The heights of the two bars decide how much room is left for the pages. The node
 * names tie the tree to OnCreate, which looks up the pager, the bars, the name label and the
 * avatar by these constants and requires them to exist, so the component is attached once the tree
 * is complete.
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

namespace Velmora.Client.Screens.Hub;

public sealed partial class MainMenuScreen
{
    public const string NodeName = "MainMenuScreen";
    public const string TopBarName = "TopBar";
    public const string PlayerNamePath = TopBarName + "/PlayerName";
    public const string AvatarPath = TopBarName + "/Avatar";
    public const string AvatarPicturePath = AvatarPath + "/Picture";
    public const string PagesName = "Pages";
    public const string NavigationBarName = "NavigationBar";

    /// <summary>The pages' node names, in page order.</summary>
    public static readonly IReadOnlyList<string> PageNames = ["ProgressionPage", "MatchOverviewPage", "InventoryPage", "LeaderboardPage"];

    /// <summary>
    /// In layout units. Pages works out its insets from these, so a change here moves the pages
    /// along with the bars.
    /// </summary>
    private const float TopBarTop = 48, TopBarHeight = 210, NavigationBarHeight = 210;

    /// <summary>
    /// The hub, built switched off: its background, the player's bar at the top, the four pages in
    /// their strip and the navigation bar at the bottom.
    /// </summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var hub = ui.Screen(NodeName, SignInArt.Background(context, SignInArt.HubBackground, Palette.B1, Palette.G1));
        hub.Add(Pages(context));
        hub.Add(TopBar(context));
        hub.Add(NavigationBarWithIcons(context));
        hub.Add(MatchLimitPopup.Layout(context));
        hub.Add(TopicInfoPopup.Build(context));
        ui.FocusScope(hub);
        return hub.With<MainMenuScreen>().Inactive();
    }

    private static Node TopBar(ScreenContext context)
    {
        var ui = context.Ui;
        var bar = FrameWidgets.Card(context, TopBarName);
        bar.StretchTop(TopBarHeight, TopBarTop, 36);
        // the way to the profile: the keyboard reaches it first, at the top of the hub
        bar.AddComponent(new Button { Transition = Transition.ColorTint });

        var accent = context.Art.Theme.Accent;
        var avatar = ui.RoundPicture("Avatar", SignInArt.Picture(context, SignInArt.PlayerAvatar), 138).AnchorLeft(44);
        // The loader sits on the inner picture, the node at AvatarPicturePath, where OnCreate
        // requires it.
        avatar.Require("Picture").AddComponent<AvatarLoader>();
        // Shares its centre with the avatar: 38 + 150 / 2 and 44 + 138 / 2 are both 113, which
        // lets the ring stand out 6 units all round. Change both sizes and offsets together.
        var ring = ui.Image("AvatarRing", Shapes.Ring(256, 16), accent).AnchorLeft(38).Sized(150, 150);
        var name = ui.Text("PlayerName", "", 54, context.Art.Theme.Text, Alignment.MiddleLeft, bold: true);
        name.AnchorLeft(230, 24).Sized(640, 76);
        var nameLabel = name.RequireComponent<Label>();
        // A long name stays on one line and shrinks from 54 down to 34 instead of wrapping into
        // the subtitle below.
        nameLabel.Wrap = false;
        nameLabel.BestFit = true;
        nameLabel.MinFontSize = 34;
        nameLabel.MaxFontSize = 54;
        var subtitle = ui.Text("Subtitle", "", 36, accent, Alignment.MiddleLeft).Keyed(LocalizationStrings.user_profile_edit_title);
        subtitle.AnchorLeft(230, -38).Sized(640, 56);
        bar.Add(avatar, ring, name, subtitle);
        // Without the packaged picture the bar is built with no arrow; nothing looks the node up
        // later.
        if (SignInArt.Picture(context, "CustomerSpecific/UI/icon_arrow_right") is { } chevron)
            bar.Add(ui.Image("Chevron", chevron, Palette.G6).AnchorRight(44).Sized(64, 64));
        return bar;
    }

    private static Node Pages(ScreenContext context)
    {
        var top = TopBarTop + TopBarHeight + 12;
        var pages = new Node(PagesName).Stretch();
        // With top = 48 + 210 + 12 = 270 the area is 480 shorter than the hub, and its centre
        // shifts by (210 - 270) / 2 = -30. It therefore starts 270 below the hub's top edge and
        // ends 210 above its bottom edge, where the navigation bar begins.
        pages.SizeDelta = new Vector2(0, -(top + NavigationBarHeight));
        pages.AnchoredPosition = new Vector2(0, (NavigationBarHeight - top) / 2);
        pages.AddComponent<RectMask>();
        // a drag anywhere on a page turns pages, also where the page shows nothing
        pages.AddComponent(new Image { Color = Color.Clear });
        // Anchored from 0 to the page count, the strip is four times as wide as the visible area;
        // the pivot on its left edge makes position 0 show the first page.
        var strip = new Node(HubPageSwitcher.StripName) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(PageNames.Count, 1), Pivot = new Vector2(0, 0.5f) };
        strip.SizeDelta = Vector2.Zero;
        for (var i = 0; i < PageNames.Count; i++)
        {
            // Each page takes an equal share of the strip, which is one full view: page 1 spans
            // 0.25 to 0.5. The cast matters, as integer division would give 0 for each left edge.
            var page = new Node(PageNames[i]) { AnchorMin = new Vector2((float)i / PageNames.Count, 0), AnchorMax = new Vector2((float)(i + 1) / PageNames.Count, 1) };
            page.SizeDelta = Vector2.Zero;
            strip.Add(page);
        }
        HubPages.Fill(context, strip);
        pages.Add(strip);
        pages.AddComponent<HubPageSwitcher>();
        return pages;
    }

    // The navigation bar with a round badge on each button, in the style of the packaged badges.
    private static Node NavigationBarWithIcons(ScreenContext context)
    {
        var bar = NavigationBar.Layout(context, NavigationBarHeight);
        // a soft shadow lifts the white bar off the pale background
        var shadow = context.Ui.Image("Shadow", Shapes.VerticalGradient(Color.Black.WithAlpha(0), Color.Black.WithAlpha(0.08f)), Color.White, ImageType.Simple)
            .StretchTop(28);
        // Moved up by its own height, so it lies just above the bar's top edge, over the pages.
        shadow.AnchoredPosition = new Vector2(0, 28);
        // Taps and drags that start on the shadow must still reach the page beneath it.
        shadow.RequireComponent<Image>().RaycastTarget = false;
        bar.Add(shadow);
        // First among the siblings, so it is drawn behind the bar's own content.
        shadow.SetAsFirstSibling();
        for (var i = 0; i < NavigationBar.ButtonNames.Count; i++)
        {
            // The index i picks both the button and its badge, so the order of ButtonNames has to
            // match the one HubPages.Badge goes by.
            var button = bar.Require(NavigationBar.ButtonNames[i]);
            button.Add(HubPages.Badge(context, i, 128).AnchorCenter(0, 6));
        }
        return bar;
    }
}
