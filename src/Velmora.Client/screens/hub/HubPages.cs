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
/// badge on a card; the match overview builds its own.
/// </summary>
internal static class HubPages
{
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
            if (i == NavigationBar.MatchOverviewPage) HUBMatchOverviewFragment.Build(context, page);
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

    /// <summary>A spinner and the loading text in a row, for a page whose content is on its way.</summary>
    public static Node Waiting(ScreenContext context, Color colour)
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
