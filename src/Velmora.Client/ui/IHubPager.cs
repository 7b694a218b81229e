namespace Velmora.Client.Ui;

/// <summary>The hub's horizontal pager as the navigation bar sees it.</summary>
public interface IHubPager
{
    /// <summary>Raised with the id of the page a drag or a jump settles on (0 progression … 3 leaderboard).</summary>
    event Action<int>? OnScrollviewStopDrag;

    /// <summary>Jumps to page <paramref name="id"/>.</summary>
    void SelectView(int id);
}
