/*
 * Checks how a scroll view answers drags, flings and the wheel, first as a free list and then as a
 * pager. List gives a 600-unit view with 3000 units of content, and Pager gives four pages and
 * records what PageChanged and PageSettled report. A test drags or turns the wheel, advances game
 * time so that the motion can play out, and then reads the content's position or the current page.
 * Y grows upwards, so an upward drag raises the content and shows what lies below.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Tests.Widgets;

public sealed class ScrollViewTests
{
    private static readonly UiBuilder ui = new();

    // A 600-unit-high list view holding 3000 units of content.
    private static (HeadlessGame Game, ScrollView View, Node Content) List()
    {
        // The node is made inside the start callback, so it is carried out through this variable.
        // HeadlessGame.Start has run the callback by the time it is returned.
        Node? content = null;
        var game = HeadlessGame.Start(stage =>
        {
            var view = ui.ScrollView("List").AnchorCenter().Sized(800, 600);
            content = view.Find("Viewport/Content")!;
            content.SizeDelta = new Vector2(0, 3000);
            stage.Root.Add(view);
        });
        return (game, game.Find<ScrollView>("List"), content!);
    }

    [Fact]
    public void After_a_fling_the_list_keeps_moving_and_slows_down_until_it_stops()
    {
        var (game, view, content) = List();
        using var _ = game;
        // 300 units in a tenth of a second is about 3000 units a second, far above the 500 asked
        // for below.
        game.Drag("List", new Vector2(0, 300), seconds: 0.1, steps: 6);
        var atRelease = content.AnchoredPosition.Y;
        Assert.True(view.Velocity.Y > 500, $"velocity {view.Velocity.Y}");

        game.Advance(0.2);
        var early = content.AnchoredPosition.Y - atRelease;
        game.Advance(0.2);
        // Both figures are distances over 0.2 seconds, so the second being smaller shows the list
        // slowing down.
        var late = content.AnchoredPosition.Y - atRelease - early;
        Assert.True(early > 0 && late > 0 && late < early, $"coasting {early} then {late}");

        game.Advance(5);
        Assert.Equal(0, view.Velocity.Y);
    }

    [Fact]
    public void Pulling_past_the_top_stretches_less_than_the_finger_and_springs_back_after_release()
    {
        var (game, view, content) = List();
        using var _ = game;
        // The list already stands at its top, so pulling down by 300 can only stretch it. The
        // finger stays down, so that the stretch is read before the spring acts.
        game.Drag("List", new Vector2(0, -300), seconds: 0.3, steps: 10, release: false);
        var stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -299, -1);

        game.Release();
        game.Advance(1.5);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        // A normalized position of 1 is the top of the list and 0 is its end.
        Assert.Equal(1, view.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void The_wheel_scrolls_down_and_stops_at_the_end()
    {
        var (game, view, content) = List();
        using var _ = game;
        game.Wheel("List", -2);
        Assert.Equal(2 * view.ScrollSensitivity, content.AnchoredPosition.Y, 1);
        game.Wheel("List", -1000);
        // The end is reached at 3000 - 600 = 2400, however far the wheel is turned.
        Assert.Equal(2400, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
    }

    // Four 800-wide pages side by side, as the hub's pager.
    private static (HeadlessGame Game, ScrollView View, List<int> Chosen, List<int> Settled) Pager()
    {
        var chosen = new List<int>(); var settled = new List<int>();
        var game = HeadlessGame.Start(stage =>
        {
            var pager = ui.ScrollView("Pager", vertical: false).AnchorCenter().Sized(800, 1000);
            // Four pages of 800 units make 3200.
            pager.Find("Viewport/Content")!.SizeDelta = new Vector2(3200, 0);
            var view = pager.RequireComponent<ScrollView>();
            view.PageCount = 4;
            view.PageChanged += chosen.Add;
            view.PageSettled += settled.Add;
            stage.Root.Add(pager);
        });
        return (game, game.Find<ScrollView>("Pager"), chosen, settled);
    }

    [Fact]
    public void A_slow_drag_under_half_a_page_snaps_back_and_past_half_a_page_snaps_on()
    {
        var (game, view, chosen, settled) = Pager();
        using var _ = game;
        // 300 is less than half of the 800-unit page, and at 200 units a second the drag is too
        // slow to count as a swipe. The second drag has 500 units, more than the 400 needed.
        game.Drag("Pager", new Vector2(-300, 0), seconds: 1.5, steps: 30);
        game.Advance(1);
        Assert.Equal(0, view.CurrentPage);

        game.Drag("Pager", new Vector2(-500, 0), seconds: 1.5, steps: 30);
        game.Advance(1);
        Assert.Equal(1, view.CurrentPage);
        // Four pages have three steps between them, so page 1 lies at a third of the way.
        Assert.Equal(1 / 3f, view.HorizontalNormalizedPosition, 3);
        // The snap back to page 0 is reported too, which is why both lists begin with 0.
        Assert.Equal([0, 1], chosen);
        Assert.Equal([0, 1], settled);
    }

    [Fact]
    public void A_quick_short_swipe_turns_exactly_one_page_in_its_direction()
    {
        var (game, view, chosen, _) = Pager();
        using var __ = game;
        view.ScrollToPage(2, 0);
        // 150 units would snap back by distance alone. The speed of about 1900 units a second
        // turns the page, and dragging to the right leads to the lower page.
        game.Drag("Pager", new Vector2(150, 0), seconds: 0.08, steps: 4);
        Assert.Equal(1, chosen[^1]);       // chosen at release, before the content arrives
        game.Advance(1);
        Assert.Equal(1, view.CurrentPage);
        Assert.False(view.IsMovingToPage);
    }

    [Fact]
    public void The_wheel_turns_pages_on_a_pager_and_stays_within_the_pages()
    {
        var (game, view, _, _) = Pager();
        using var __ = game;
        game.Wheel("Pager", -1);
        game.Advance(1);
        Assert.Equal(1, view.CurrentPage);
        // Six more notches from page 1 would lead to page 7, so the pager has to stop at 3, its
        // last page.
        for (var i = 0; i < 6; i++) game.Wheel("Pager", -1);
        game.Advance(1);
        Assert.Equal(3, view.CurrentPage);
        Assert.Equal(1, view.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_button_in_a_list_does_not_click_when_the_press_becomes_a_scroll()
    {
        var clicks = 0;
        using var game = HeadlessGame.Start(stage =>
        {
            var view = ui.ScrollView("List").AnchorCenter().Sized(800, 600);
            var content = view.Find("Viewport/Content")!;
            content.SizeDelta = new Vector2(0, 3000);
            var button = ui.Button("Row", "Row").AnchorTop(y: 100);
            button.RequireComponent<Button>().Clicked += () => clicks++;
            content.Add(button);
            stage.Root.Add(view);
        });
        // The press begins on the button itself, and the 60 units of travel turn it into a scroll.
        game.Drag("List/Viewport/Content/Row", new Vector2(0, 60), seconds: 0.5);
        Assert.Equal(0, clicks);
        Assert.True(game.Find("List/Viewport/Content").AnchoredPosition.Y > 30);
        // The content comes to rest first, so that the tap meets a still button and counts as a
        // click.
        game.Advance(3);
        game.Tap("List/Viewport/Content/Row");
        Assert.Equal(1, clicks);
    }
}
