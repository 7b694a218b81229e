using System.Numerics;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Widgets;

/// <summary>
/// A virtualised vertical list inside a <see cref="ScrollView"/>: only the rows that can be seen
/// (plus a small margin) exist; rows leaving the view are kept in a pool and bound again to the
/// rows coming in. Row heights may differ per index.
/// </summary>
public sealed class RecyclingList : Component
{
    private readonly Dictionary<int, Node> visible = [];
    private readonly Stack<Node> pool = new();
    private double[] tops = [0];
    private int itemCount;
    private bool dirty = true;
    private bool rebindAll;

    /// <summary>The scroll view moving the content; the one on this node when not set.</summary>
    public ScrollView? ScrollView { get; set; }

    /// <summary>Makes a new row (called only when the pool is empty).</summary>
    public Func<Node>? CreateRow { get; set; }

    /// <summary>Fills a row for an index; called whenever a row is shown for another index.</summary>
    public Action<Node, int>? BindRow { get; set; }

    /// <summary>Height of the row at an index; <see cref="DefaultRowHeight"/> when not set.</summary>
    public Func<int, float>? RowHeight { get; set; }

    /// <summary>Height of rows without <see cref="RowHeight"/>.</summary>
    public float DefaultRowHeight { get; set; } = 120;

    /// <summary>Gap between rows.</summary>
    public float Spacing { get; set; }

    /// <summary>Space around the rows inside the content.</summary>
    public Edges Padding { get; set; }

    /// <summary>Extra units above and below the view that are kept filled, so fast scrolls show no gaps.</summary>
    public float Margin { get; set; } = 60;

    /// <summary>Number of rows in the list.</summary>
    public int ItemCount
    {
        get => itemCount;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            itemCount = value;
            dirty = true;
            rebindAll = true;
        }
    }

    /// <summary>Rows existing now, by index.</summary>
    public IReadOnlyDictionary<int, Node> VisibleRows => visible;

    /// <summary>Rows made so far (visible and pooled).</summary>
    public int CreatedRows { get; private set; }

    /// <summary>Total content height for the current rows.</summary>
    public float ContentHeight { get { EnsureTops(); return (float)tops[itemCount] + Padding.Vertical - (itemCount > 0 ? Spacing : 0); } }

    /// <summary>Rebinds every visible row (the data changed, the count did not).</summary>
    public void Refresh() => rebindAll = true;

    /// <summary>Recomputes heights (after <see cref="RowHeight"/> answers change).</summary>
    public void InvalidateHeights() { dirty = true; rebindAll = true; }

    /// <summary>Top of the row at <paramref name="index"/> from the content's top.</summary>
    public float RowTop(int index)
    {
        EnsureTops();
        return Padding.Top + (float)tops[Math.Clamp(index, 0, itemCount)];
    }

    /// <summary>Scrolls so that the row at <paramref name="index"/> is at the top (as far as the content allows).</summary>
    public void ScrollToIndex(int index)
    {
        var content = View?.Content;
        if (content is null) return;
        View!.StopMovement();
        Sync();
        var maxScroll = MathF.Max(0, ContentHeight - View.ViewBounds.Height);
        content.AnchoredPosition = content.AnchoredPosition with { Y = Math.Clamp(RowTop(index), 0, maxScroll) };
        Sync();
    }

    private ScrollView? View => ScrollView ??= Node.GetComponent<ScrollView>();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (View is { } view) view.ValueChanged += OnScrolled;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (View is { } view) view.ValueChanged -= OnScrolled;
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate() => Sync();

    private void OnScrolled(Vector2 _) => Sync();

    /// <summary>Brings rows and content size in line with the scroll position now.</summary>
    public void Sync()
    {
        var view = View;
        var content = view?.Content;
        if (view is null || content is null || CreateRow is null) return;
        EnsureTops();
        // The content hangs from the viewport's top edge and grows downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = content.SizeDelta with { X = 0, Y = ContentHeight };

        var viewHeight = view.ViewBounds.Height;
        var scroll = content.AnchoredPosition.Y;
        var first = FirstRowBelow(scroll - Margin - Padding.Top);
        var last = FirstRowBelow(scroll + viewHeight + Margin - Padding.Top - 0.01f);
        last = Math.Min(itemCount - 1, last);

        foreach (var index in visible.Keys.ToArray())
        {
            if (index >= first && index <= last && !rebindAll) continue;
            var row = visible[index];
            visible.Remove(index);
            if (index >= first && index <= last) { Place(row, index); BindRow?.Invoke(row, index); visible[index] = row; continue; }
            row.SetActive(false);
            pool.Push(row);
        }
        rebindAll = false;
        for (var i = first; i <= last; i++)
        {
            if (visible.ContainsKey(i)) continue;
            var row = pool.Count > 0 ? pool.Pop() : NewRow(content);
            row.SetActive(true);
            Place(row, i);
            BindRow?.Invoke(row, i);
            visible[i] = row;
        }
    }

    private Node NewRow(Node content)
    {
        var row = CreateRow!();
        row.SetParent(content);
        CreatedRows++;
        return row;
    }

    private void Place(Node row, int index)
    {
        var height = HeightOf(index);
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(-Padding.Horizontal, height);
        row.AnchoredPosition = new Vector2((Padding.Left - Padding.Right) / 2, -RowTop(index));
    }

    // Index of the row whose span holds the offset (rows before the first at 0, past the end at the count).
    private int FirstRowBelow(float offset)
    {
        if (itemCount == 0) return 0;
        if (offset <= 0) return 0;
        int lo = 0, hi = itemCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (tops[mid] <= offset) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private float HeightOf(int index) => RowHeight?.Invoke(index) ?? DefaultRowHeight;

    private void EnsureTops()
    {
        if (!dirty && tops.Length == itemCount + 1) return;
        tops = new double[itemCount + 1];
        for (var i = 0; i < itemCount; i++) tops[i + 1] = tops[i] + HeightOf(i) + Spacing;
        dirty = false;
    }
}
