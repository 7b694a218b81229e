namespace Velmora.Engine.Widgets;

// Paging: with PageCount > 1 the content rests only on evenly spaced pages along the scrolling
// axis (left to right, or top to bottom). A release snaps to the nearest page, or to the next one
// in the direction of a quick swipe.
public sealed partial class ScrollView
{
    private (float From, float To, float Elapsed, float Duration, int Page)? pageAnimation;

    /// <summary>Number of pages; 0 or 1 turns paging off.</summary>
    public int PageCount { get; set; }

    /// <summary>The page shown, or being moved to.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>Seconds (real time) a snap to a page takes.</summary>
    public float PageDuration { get; set; } = 0.3f;

    /// <summary>Release speed in units per second above which a swipe turns the page.</summary>
    public float SwipeVelocity { get; set; } = 500;

    /// <summary>Raised when a page is chosen (at release or by <see cref="ScrollToPage"/>), before the content arrives.</summary>
    public event Action<int>? PageChanged;

    /// <summary>Raised when the content has arrived at a page.</summary>
    public event Action<int>? PageSettled;

    /// <summary>True while a snap to a page is playing.</summary>
    public bool IsMovingToPage => pageAnimation is not null;

    /// <summary>Moves to <paramref name="page"/> (clamped) over <paramref name="seconds"/>; 0 jumps.</summary>
    public void ScrollToPage(int page, float seconds)
    {
        if (PageCount < 2) return;
        page = Math.Clamp(page, 0, PageCount - 1);
        velocity = default;
        var from = PagingPosition;
        var to = NormalizedOfPage(page);
        CurrentPage = page;
        PageChanged?.Invoke(page);
        if (seconds <= 0 || MathF.Abs(from - to) < 1e-5f)
        {
            PagingPosition = to;
            pageAnimation = null;
            PageSettled?.Invoke(page);
            return;
        }
        pageAnimation = (from, to, 0, seconds, page);
    }

    /// <summary>The page nearest to the current position.</summary>
    public int NearestPage => PageCount < 2 ? 0 : Math.Clamp((int)MathF.Round(PageFloat), 0, PageCount - 1);

    private float PageFloat
    {
        get
        {
            var n = PagingPosition;
            return Horizontal ? n * (PageCount - 1) : (1 - n) * (PageCount - 1);
        }
    }

    private float PagingPosition
    {
        get => Horizontal ? HorizontalNormalizedPosition : VerticalNormalizedPosition;
        set { if (Horizontal) HorizontalNormalizedPosition = value; else VerticalNormalizedPosition = value; }
    }

    private float NormalizedOfPage(int page)
    {
        var f = page / (float)(PageCount - 1);
        return Horizontal ? f : 1 - f;
    }

    private void CancelPageAnimation() => pageAnimation = null;

    private void EndPageDrag()
    {
        if (PageCount < 2) return;
        var position = PageFloat;
        var speed = Horizontal ? velocity.X : velocity.Y;
        var target = (int)MathF.Round(position);
        if (MathF.Abs(speed) > SwipeVelocity)
        {
            // Content moving left (or up) brings the next page in.
            var forward = Horizontal ? speed < 0 : speed > 0;
            target = forward ? (int)MathF.Floor(position + 1e-3f) + 1 : (int)MathF.Ceiling(position - 1e-3f) - 1;
            var from = CurrentPage;
            target = Math.Clamp(target, from - 1, from + 1);
        }
        ScrollToPage(target, PageDuration);
    }

    private bool AnimatePage(float dt)
    {
        if (pageAnimation is not { } a) return false;
        var elapsed = a.Elapsed + dt;
        var t = Math.Clamp(elapsed / a.Duration, 0, 1);
        var eased = 1 - MathF.Pow(1 - t, 3);
        PagingPosition = a.From + (a.To - a.From) * eased;
        if (t >= 1)
        {
            pageAnimation = null;
            PageSettled?.Invoke(a.Page);
        }
        else pageAnimation = a with { Elapsed = elapsed };
        return true;
    }
}
