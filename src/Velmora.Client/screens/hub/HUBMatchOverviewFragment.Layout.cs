/*
 * Builds the node tree of the hub's match overview in code: two tabs, one card with a list for
 * each, the start button and the free power-up button. Build stacks them by the constants below,
 * which derive the lists' insets from the heights of the tabs and buttons, and adds the fragment
 * component at the end. The fragment finds its nodes by the names declared here. The lists receive
 * row factories rather than rows, and the start button is left locked for the fragment to release.
 */
using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

public sealed partial class HUBMatchOverviewFragment
{
    public const string TogglesName = "Toggles";
    public const string ActiveMatchesName = "ActiveMatches", MatchRequestsName = "MatchRequests";
    public const string StartMatchHolderName = "StartMatchHolder", StartMatchButtonName = "StartMatchButton";
    public const string CounterName = "MatchRequestsCounter";
    public const string CollectFreePowerUpName = "CollectFreePowerUpButton";
    /// <summary>
    /// The order is the tab number used throughout the fragment: 0 for the battles, 1 for the
    /// requests.
    /// </summary>
    public static readonly string[] TabNames = ["ActiveMatchesTab", "MatchRequestsTab"];

    /// <summary>
    /// The strip at the bottom kept for the free power-up button. GiveFreePowerUpSpaceToLists hands
    /// exactly this height back when inviting is off, so the positions above it must go on
    /// including it.
    /// </summary>
    public const float FreePowerUpSpace = 190;
    /// <summary>
    /// ListTop comes to 28 + 112 + 24 = 164, measured from the top of the page.
    /// </summary>
    private const float TabsTop = 28, TabsHeight = 112, ListTop = TabsTop + TabsHeight + 24;
    private const float StartButtonHeight = 176, StartButtonBottom = FreePowerUpSpace + 8;
    /// <summary>
    /// With the button's bottom at 190 + 8 = 198, the lists end at 198 + 176 + 20 = 394 above the
    /// page's bottom edge.
    /// </summary>
    private const float ListBottom = StartButtonBottom + StartButtonHeight + 20;

    /// <summary>Fills the match overview page: the two tabs, the two lists on their card, the start button and the free power-up entry.</summary>
    public static void Build(ScreenContext context, Node page)
    {
        page.Add(Tabs(context));
        // Both cards fill the same area; SetTab activates the one that belongs to the chosen tab.
        page.Add(ListCard(context, ActiveMatchesName, BattleCollectionAdapter.ListName, () => BattleView.Layout(context), BattleView.RowHeight, requests: false)
            .With<BattleCollectionAdapter>());
        page.Add(ListCard(context, MatchRequestsName, RequestsCollectionAdapter.ListName, () => RequestView.Layout(context), RequestView.RowHeight, requests: true)
            .With<RequestsCollectionAdapter>());
        var holder = new Node(StartMatchHolderName).StretchBottom(StartButtonHeight, StartButtonBottom);
        holder.Add(StartMatchButton(context).AnchorCenter());
        page.Add(holder);
        page.Add(CollectFreePowerUp(context));
        // Added after all nodes, because OnCreate requires them by name.
        page.AddComponent<HUBMatchOverviewFragment>();
    }

    private static Node Tabs(ScreenContext context)
    {
        var ui = context.Ui;
        var track = ui.Panel(TogglesName, Palette.G1.WithAlpha(0.55f), 56).StretchTop(TabsHeight, TabsTop, 72);
        for (var i = 0; i < 2; i++)
        {
            var tab = ui.Image(TabNames[i], Shapes.RoundedRect(48), Palette.G1);
            // Each tab takes half of the track, 8 smaller on every side. The shift of 4 towards
            // the middle turns that into 12 at the outer ends and 4 on each side of the centre, a
            // gap of 8 between the tabs.
            tab.AnchorMin = new Vector2(i * 0.5f, 0); tab.AnchorMax = new Vector2((i + 1) * 0.5f, 1);
            tab.SizeDelta = new Vector2(-16, -16);
            tab.AnchoredPosition = new Vector2(i == 0 ? 4 : -4, 0);
            tab.AddComponent(new Button { Transition = Transition.ColorTintAndScale, PressedScale = 0.97f });
            var text = RowArt.Label(context, "Text", 42, Palette.G7, bold: true, Alignment.MiddleCenter).Stretch(8);
            tab.Add(text.Keyed(i == 0 ? LocalizationStrings.challenge_others_active_matches : LocalizationStrings.challenge_others_match_requests));
            track.Add(tab);
        }
        var counter = ui.Image(CounterName, Shapes.Circle(128), context.Art.Palette.incorrectColor).Anchor(new Vector2(1, 1), -34, -30).Sized(60, 60);
        // The badge lies over the tab's corner, and its disc must not catch the press meant for
        // the tab.
        counter.RequireComponent<Image>().RaycastTarget = false;
        counter.Add(ui.Text("Text", "", 34, Color.White, bold: true).Stretch());
        // The counter hangs below the second tab, and OnCreate looks it up by that path.
        track.Require(TabNames[1]).Add(counter);
        return track;
    }

    private static Node ListCard(ScreenContext context, string name, string listName, Func<Node> row, float rowHeight, bool requests)
    {
        var card = FrameWidgets.Card(context, name).Stretch();
        // The height shrinks by 164 + 394 = 558 and the centre rises by (394 - 164) / 2 = 115, so
        // 279 - 115 = 164 stays free above and 279 + 115 = 394 below.
        card.SizeDelta = new Vector2(-72, -(ListTop + ListBottom));
        card.AnchoredPosition = new Vector2(0, (ListBottom - ListTop) / 2);
        // StartAnimation switches the battle card's group off so that no row can be pressed during
        // the slide, and ResetAnimation switches it on again.
        card.AddComponent<CanvasGroup>();
        // an empty list shows the game's emblem, faint, under its divider
        var empty = SignInArt.Emblem(context, 420).AnchorCenter(0, -20);
        empty.Name = ScrollRectItemsAdapter.EmptyName;
        empty.AddComponent<CanvasGroup>().Alpha = 0.5f;
        card.Add(empty);
        var list = context.Ui.ScrollView(listName).Stretch(14);
        list.RequireComponent<ScrollView>().MovementType = MovementType.Elastic;
        list.AddComponent<SecondScrollRect>();
        // The margin is one row with its spacing.
        list.AddComponent(new KeepFocusInView { margin = rowHeight + ScrollRectItemsAdapter.RowSpacing });
        var adapter = list.AddComponent<ScrollRectItemsAdapter>();
        // The adapter gets the factory and the row height separately, so the height passed in has
        // to be that of the rows the factory makes.
        adapter.template = row;
        adapter.templateHeight = rowHeight;
        adapter.isRequests = requests;
        card.Add(list);
        return card;
    }

    private static Node StartMatchButton(ScreenContext context)
    {
        var ui = context.Ui;
        var art = new ButtonArt(Sprite("button_play_up"), Sprite("button_play_down"), Sprite("button_play_disabled"));
        var size = new Vector2(820, StartButtonHeight);
        // The drawn button needs both the up and the down picture; if either is missing, a plain
        // coloured button takes its place. The disabled picture may be absent on its own.
        var button = art.Up is not null && art.Down is not null
            ? ui.SpriteButton(StartMatchButtonName, art.Up, art.Down, art.Disabled, size: size)
            : ui.Button(StartMatchButtonName, "", context.Art.Palette.opponentColor, size: size);
        // The button's own label has to go, because the label added below takes the same name and
        // the fragment looks it up by that name.
        button.Find("Text")?.Destroy();
        // the spinner is the button's first child: it turns while the button waits
        button.Add(SignInArt.Spinner(context, "Spinner", 64, Color.White).AnchorLeft(80, 8));
        var text = RowArt.Label(context, "Text", 54, Color.White, bold: true, Alignment.MiddleCenter).Stretch();
        // The text keeps 160 free on both sides. The spinner ends at 80 + 64 = 144, so 16 remain
        // between them.
        text.SizeDelta = new Vector2(-320, -40);
        // longer texts ("Match limit reached" in other languages) shrink rather than touch the spinner
        var label = text.RequireComponent<Label>();
        label.BestFit = true;
        label.MinFontSize = 34;
        label.MaxFontSize = 54;
        text.AnchoredPosition = new Vector2(0, 8);
        button.Add(text);
        // Locked from the start; SetStartButtonState releases it when the battles are loaded and
        // another match is allowed.
        button.RequireComponent<Button>().Interactable = false;
        return button;

        // Within this method the name Sprite means this local function, which is why the type is
        // written as Engine.Drawing.Sprite. A picture that cannot be loaded gives null.
        Sprite? Sprite(string name) => context.Session.Sprites.Load("CustomerSpecific/UI/" + name) is { } s ? Engine.Drawing.Sprite.Of(s.Texture, new Edges(56, 56, 56, 44)) : null;
    }

    private static Node CollectFreePowerUp(ScreenContext context)
    {
        var ui = context.Ui;
        var art = context.Art.NeutralButton;
        var button = art.Up is { } up ? ui.Image(CollectFreePowerUpName, up, Color.White, ImageType.Sliced) : ui.Panel(CollectFreePowerUpName, Palette.G1, 40);
        button.AnchorBottom(30).Sized(760, 132);
        // The transition follows the same test as the image above: with an up picture the button
        // swaps sprites, without one it tints and scales the panel.
        button.AddComponent(art.Up is null
            ? new Button { Transition = Transition.ColorTintAndScale }
            : new Button { Transition = Transition.SpriteSwap, PressedSprite = art.Down, DisabledSprite = art.Disabled });
        if (SignInArt.Picture(context, "CustomerSpecific/PowerUps/power_ups_freeze") is { } icon)
        {
            var badge = ui.Image("Icon", icon).AnchorLeft(40, 6).Sized(92, 92);
            // A press on the icon has to reach the button beneath it.
            badge.RequireComponent<Image>().RaycastTarget = false;
            button.Add(badge);
        }
        // The text starts at 152 whether or not the icon was loaded; with the icon ending at 40 +
        // 92 = 132 that leaves 20 between them.
        var text = RowArt.Label(context, "Text", 42, context.Art.Palette.playerSecondaryColor, bold: true).AnchorLeft(152, 6).Sized(560, 70);
        button.Add(text.Keyed(LocalizationStrings.invite_others_collect_free_power_up));
        return button;
    }
}
