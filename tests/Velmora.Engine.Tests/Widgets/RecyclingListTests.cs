/*
 * Checks that a list of ten thousand items keeps only the rows in view and reuses them as it
 * scrolls. TenThousandRows builds a 1000-unit-high scroll view and hangs a RecyclingList on it,
 * whose CreateRow makes an empty label and whose BindRow writes the item's index into the row's
 * name and text. The tests can therefore tell from a row which item it shows, and compare
 * VisibleRows, CreatedRows and the nodes under Content.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Testing;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Tests.Widgets;

public sealed class RecyclingListTests
{
    private static readonly UiBuilder ui = new();

    private static (HeadlessGame Game, RecyclingList List) TenThousandRows(Func<int, float>? heights = null)
    {
        var game = HeadlessGame.Start(stage =>
        {
            var view = ui.ScrollView("Battles").AnchorCenter().Sized(900, 1000);
            var list = view.AddComponent(new RecyclingList
            {
                DefaultRowHeight = 100,
                RowHeight = heights,
                Margin = 0,
                CreateRow = () => ui.Text("Row", ""),
                BindRow = (row, i) => { row.Name = $"[{i}]"; row.RequireComponent<Label>().Text = $"Battle {i}"; },
            });
            list.ItemCount = 10_000;
            stage.Root.Add(view);
        });
        // The rows are read only after a frame has been played, here and after each later change
        // to the list.
        game.Frame();
        return (game, game.Find<RecyclingList>("Battles"));
    }

    [Fact]
    public void Only_the_rows_in_view_exist_among_ten_thousand_and_scrolling_reuses_them()
    {
        var (game, list) = TenThousandRows();
        using var _ = game;
        // A view of 1000 units holds ten rows of 100.
        Assert.Equal(10, list.VisibleRows.Count);
        Assert.Equal(1_000_000, list.ContentHeight);
        var created = list.CreatedRows;
        Assert.InRange(created, 10, 11);

        // Twenty flings of 700 units come to about 14,000, well past row 100, whose top is at
        // 10,000.
        for (var i = 0; i < 20; i++) game.Drag("Battles", new Vector2(0, 700), seconds: 0.05, steps: 3);
        game.Advance(2);
        // Between two row edges the view cuts a row at the top and another at the bottom, which
        // makes eleven.
        Assert.InRange(list.VisibleRows.Count, 10, 11);
        Assert.InRange(list.CreatedRows, created, created + 2);
        // Only active children count, so a row kept inactive for reuse does not upset the
        // comparison.
        Assert.Equal(list.VisibleRows.Count, game.Find("Battles/Viewport/Content").Children.Count(c => c.ActiveSelf));
        Assert.True(list.VisibleRows.Keys.Min() > 100);
        Assert.All(list.VisibleRows, pair => Assert.Equal($"Battle {pair.Key}", pair.Value.RequireComponent<Label>().Text));
    }

    [Fact]
    public void Rows_of_different_heights_are_stacked_by_their_own_heights()
    {
        var (game, list) = TenThousandRows(i => i % 10 == 0 ? 50 : 150);   // a divider every ten rows
        using var _ = game;
        // One row in ten is a divider: 50,000 plus 1,350,000 gives 1,400,000.
        Assert.Equal(1000 * 50 + 9000 * 150, list.ContentHeight);
        list.ScrollToIndex(25);
        game.Frame();
        var row = list.VisibleRows[25];
        // Row 25 follows rows 0..24: three 50-high dividers (0, 10, 20) and 22 ordinary rows.
        Assert.Equal(3 * 50 + 22 * 150, list.RowTop(25));
        // RowTop is measured downwards and node positions upwards, so row 25 with its top at 3450
        // sits at -3450.
        Assert.Equal(-list.RowTop(25), row.AnchoredPosition.Y);
        Assert.Equal(150, row.Size.Y);
        Assert.Equal(50, list.VisibleRows[30].Size.Y);
        Assert.Equal("Battle 25", game.Find("Battles/Viewport/Content/[25]").RequireComponent<Label>().Text);
    }

    [Fact]
    public void Shrinking_the_list_pools_the_rows_past_its_end()
    {
        var (game, list) = TenThousandRows();
        using var _ = game;
        // The view has room for ten rows, but only three items are left to fill it.
        list.ItemCount = 3;
        game.Frame();
        Assert.Equal([0, 1, 2], list.VisibleRows.Keys.Order());
        Assert.Equal(3, game.Find("Battles/Viewport/Content").Children.Count(c => c.ActiveSelf));
    }
}
