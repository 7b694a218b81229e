using System.Numerics;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// The four hub pages as they stand before their own content arrives: each its title and its
/// badge on a card; the match overview its two tabs, its battle list waiting for its rows and the
/// start button, disabled while nothing is loaded.
/// </summary>
internal static class HubPages
{
    public const string StartMatchButtonName = "StartMatchButton";

    private static readonly (LocalizationStrings? Title, string Badge)[] Pages =
    [
        (LocalizationStrings.topic_progression_title, "CustomerSpecific/Common/topic_science_round"),
        (LocalizationStrings.challenge_others_active_matches, ""),
        // the dictionary has no name for the inventory: its badge says it
        (null, "CustomerSpecific/PowerUps/power_ups_flash"),
        (LocalizationStrings.leaderboard_title, "CustomerSpecific/X3leaderboard/x3leaderboard_players_icon"),
    ];

    public static void Fill(ScreenContext context, Node strip)
    {
        for (var i = 0; i < MainMenuScreen.PageNames.Count; i++)
        {
            var page = strip.Require(MainMenuScreen.PageNames[i]);
            if (i == NavigationBar.MatchOverviewPage) MatchOverview(context, page);
            else if (i == NavigationBar.LeaderboardPage) HUBLeaderboardFragment.Build(context, page);
            else if (i == NavigationBar.InventoryPage) HUBInventoryFragment.Build(context, page);
            else if (i == NavigationBar.ProgressionPage) HUBProgressionFragment.Build(context, page);
            else Plain(context, page, i);
        }
    }

    /// <summary>The round badge of page <paramref name="page"/>: a packaged badge, else the palette's circle with a white glyph.</summary>
    public static Node Badge(ScreenContext context, int page, float size)
    {
        var ui = context.Ui;
        var path = Pages[page].Badge;
        if (path.Length > 0 && SignInArt.Picture(context, path) is { } badge)
            return ui.Image("Icon", badge).Sized(size, size);
        // the match overview has no packaged badge: drawn in the badges' manner, a rim around a coloured disc
        var icon = ui.Image("Icon", Shapes.Circle(256), Color.White).Sized(size, size);
        icon.Add(ui.Image("Disc", Shapes.Circle(256), context.Art.Palette.opponentColor).Stretch(size * 0.07f));
        if (SignInArt.Picture(context, "CustomerSpecific/UI/icon_round") is { } glyph)
            icon.Add(ui.Image("Glyph", glyph, Color.White).AnchorCenter(size * 0.02f, 0).Sized(size * 0.5f, size * 0.5f));
        return icon;
    }

    private static Node Title(ScreenContext context, LocalizationStrings key)
    {
        var title = context.Ui.Text("Title", "", 60, context.Art.Palette.playerSecondaryColor, bold: true).Keyed(key);
        title.StretchTop(100, 24, 60);
        return title;
    }

    private static void Plain(ScreenContext context, Node page, int index)
    {
        var ui = context.Ui;
        var titled = Pages[index].Title is not null;
        if (Pages[index].Title is { } title) page.Add(Title(context, title));
        // without a title the card takes the page from its top
        var card = FrameWidgets.Card(context, "Card").Stretch();
        card.SizeDelta = new Vector2(-72, titled ? -220 : -80);
        card.AnchoredPosition = new Vector2(0, titled ? -70 : 0);
        if (SignInArt.Picture(context, "CustomerSpecific/Effects/glow") is { } glow)
            card.Add(ui.Image("Glow", glow, Palette.B1).AnchorCenter(0, 60).Sized(620, 620));
        card.Add(Badge(context, index, 300).AnchorCenter(0, 60));
        card.Add(Waiting(context, Palette.B2).AnchorCenter(0, -230));
        page.Add(card);
    }

    private static void MatchOverview(ScreenContext context, Node page)
    {
        var ui = context.Ui;
        page.Add(Tabs(context).StretchTop(112, 40, 72));

        var list = FrameWidgets.Card(context, "BattleList").Stretch();
        list.SizeDelta = new Vector2(-72, -(190 + 260));
        list.AnchoredPosition = new Vector2(0, (260 - 190) / 2f);
        var rows = new Node("Rows").Stretch(56);
        rows.AddComponent<RectMask>();
        // rows further down fade out, as a list does towards its end
        for (var i = 0; i < 5; i++)
        {
            var row = PlaceholderRow(context, i).StretchTop(150, i * 176);
            row.AddComponent<CanvasGroup>().Alpha = 1 - i * 0.2f;
            rows.Add(row);
        }
        list.Add(rows);
        // the rows breathe while the list waits for its battles
        var group = rows.AddComponent<CanvasGroup>();
        group.Alpha = 0.55f;
        list.AddComponent<Breathing>().group = group;
        page.Add(list);

        page.Add(StartMatchButton(context).AnchorBottom(56));
    }

    private static Node Tabs(ScreenContext context)
    {
        var ui = context.Ui;
        var track = ui.Panel("Tabs", Palette.G1.WithAlpha(0.6f), 56);
        var selected = ui.Panel("ActiveMatchesTab", Palette.G1, 48);
        selected.AnchorMin = new Vector2(0, 0); selected.AnchorMax = new Vector2(0.5f, 1); selected.SizeDelta = new Vector2(-16, -16); selected.AnchoredPosition = new Vector2(4, 0);
        selected.Add(ui.Text("Text", "", 42, context.Art.Palette.playerSecondaryColor, bold: true).Stretch(8).Keyed(LocalizationStrings.challenge_others_active_matches));
        var other = ui.Panel("MatchRequestsTab", Palette.G5.WithAlpha(0), 48);
        other.AnchorMin = new Vector2(0.5f, 0); other.AnchorMax = new Vector2(1, 1); other.SizeDelta = new Vector2(-16, -16); other.AnchoredPosition = new Vector2(-4, 0);
        other.Add(ui.Text("Text", "", 42, Palette.G7).Stretch(8).Keyed(LocalizationStrings.challenge_others_match_requests));
        track.Add(selected, other);
        return track;
    }

    // A battle row's outline without its data: the avatar's circle and two lines of text.
    private static Node PlaceholderRow(ScreenContext context, int index)
    {
        var ui = context.Ui;
        var shade = Palette.G4;
        var row = ui.Panel("Row" + index, Palette.G2, 36);
        row.Add(ui.Image("Avatar", Shapes.Circle(128), shade).AnchorLeft(28).Sized(96, 96));
        row.Add(ui.Image("Name", Shapes.RoundedRect(14), shade).AnchorLeft(156, 22).Sized(index % 2 == 1 ? 300 : 380, 30));
        row.Add(ui.Image("Detail", Shapes.RoundedRect(12), Palette.G3).AnchorLeft(156, -26).Sized(index % 3 == 2 ? 200 : 260, 24));
        row.Add(ui.Image("Score", Shapes.RoundedRect(20), Palette.B1).AnchorRight(28).Sized(120, 56));
        return row;
    }

    private static Node StartMatchButton(ScreenContext context)
    {
        var ui = context.Ui;
        var art = new ButtonArt(Sprite("button_play_up"), Sprite("button_play_down"), Sprite("button_play_disabled"));
        var size = new Vector2(820, 176);
        var button = art.Up is not null && art.Down is not null
            ? ui.SpriteButton(StartMatchButtonName, art.Up, art.Down, art.Disabled, size: size)
            : ui.Button(StartMatchButtonName, "", context.Art.Palette.opponentColor, size: size);
        button.Find("Text")?.Destroy();
        var face = new Node("Face").Stretch();
        face.SizeDelta = new Vector2(-60, -40);
        face.AnchoredPosition = new Vector2(0, 8);
        face.Add(SignInArt.Spinner(context, "Spinner", 64, Color.White).AnchorLeft(60));
        face.Add(ui.Text("Text", "", 52, Color.White, bold: true).Stretch().Keyed(LocalizationStrings.hub_start_new_match_loading));
        button.Add(face);
        // the overview's own behaviour enables it once the battles are loaded
        button.RequireComponent<Button>().Interactable = false;
        return button;

        Sprite? Sprite(string name) => context.Session.Sprites.Load("CustomerSpecific/UI/" + name) is { } s ? Velmora.Engine.Drawing.Sprite.Of(s.Texture, new Edges(56, 56, 56, 44)) : null;
    }

    private static Node Waiting(ScreenContext context, Color colour)
    {
        var ui = context.Ui;
        var row = new Node("Waiting") { SizeDelta = new Vector2(700, 90) };
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 24, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = true });
        var text = ui.Text("Text", "", 40, Palette.G7, Alignment.MiddleLeft).Keyed(LocalizationStrings.loading);
        text.SizeDelta = new Vector2(0, 80);
        text.RequireComponent<Label>().Wrap = false;
        row.Add(SignInArt.Spinner(context, "Spinner", 56, colour), text);
        return row;
    }
}

/// <summary>Lets a canvas group's alpha rise and fall gently while its node is on (a list waiting for its rows).</summary>
internal sealed class Breathing : Engine.Scene.Component
{
    public CanvasGroup group = null!;

    protected override void OnEnable()
    {
        Stage.Tweens.Kill(group);
        group.Alpha = 0.55f;
        group.TweenAlpha(0.95f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    protected override void OnDisable() => Node.Stage?.Tweens.Kill(group);
}
