using Velmora.Client.Ui;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// The hub's pages side by side in one strip, of which one fills the view: a jump glides the strip
/// to the page and reports it at once, as the hub's pager does, so the navigation bar and the hub
/// follow. The hub opens on the match overview every time it is switched on.
/// </summary>
public sealed class HubPageSwitcher : Component, IHubPager
{
    public const string StripName = "Strip";
    public const int defaultScreenID = NavigationBar.MatchOverviewPage;
    public const int maxScreenID = NavigationBar.LeaderboardPage;
    private const float MoveTime = 0.5f;

    private Node strip = null!;

    public event Action<int>? OnScrollviewStopDrag;

    /// <summary>The page shown (or being moved to).</summary>
    public int currentSelectedView { get; private set; } = defaultScreenID;

    protected override void OnCreate() => strip = Node.Require(StripName);

    protected override void OnEnable() => ChangeCurrentView(defaultScreenID, 0);

    /// <summary>Glides to page <paramref name="id"/> (clamped to the pages there are).</summary>
    public void SelectView(int id) => ChangeCurrentView(id, MoveTime);

    public void ChangeCurrentView(int viewID, float animSpeed)
    {
        viewID = Math.Clamp(viewID, 0, maxScreenID);
        var x = -viewID * Node.Size.X;
        Stage.Tweens.Kill(strip);
        if (animSpeed <= 0) strip.AnchoredPosition = strip.AnchoredPosition with { X = x };
        else strip.TweenMoveX(x, animSpeed).SetEase(Ease.OutCubic);
        currentSelectedView = viewID;
        OnScrollviewStopDrag?.Invoke(viewID);
    }
}
