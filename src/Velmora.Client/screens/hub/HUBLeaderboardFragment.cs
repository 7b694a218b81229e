using GameSparksKovel;
using Velmora.Client.Util;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using Entry = GameSparksKovel.Extendable.Leaderboard.Entry;
using Timer = Velmora.Client.Ui.Timer;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// The hub's leaderboard page: one horizontally swiped page per configured board, each the top
/// rows, a divider and the rows around the player; arrows step between the boards. The page shown
/// is fetched when it is selected, its neighbours when the swipe has come to rest.
/// </summary>
public sealed partial class HUBLeaderboardFragment : Component
{
    public const int MaxBoards = 10;
    private const float RefetchDelay = 0.2f;
    private const float PageTime = 0.3f;
    private const string NoEntry = "NO_ENTRY", Invalid = "INVALID";

    public static HUBLeaderboardFragment? instance => ClientSession.Current.leaderboardFragment;

    public readonly List<LeaderboardCollectionAdapter> listViewAdapters = [];

    /// <summary>The last fetched entries per page.</summary>
    public readonly List<Entry>[] allEntries = Enumerable.Range(0, MaxBoards).Select(_ => new List<Entry>()).ToArray();

    public int currentAdapter;
    public int numberOfTopEntries = LeaderboardRows.numberOfTopEntries;

    /// <summary>The rows of the page being shown; null marks the divider.</summary>
    public List<Entry?> topLeaderboardEntries = [];

    public bool didAlreadyLayout;

    /// <summary>Makes one board's page (set with the layout).</summary>
    public Func<Node>? pageTemplate;

    private Button leftArrow = null!, rightArrow = null!;
    private Label title = null!, subtitle = null!;
    private Image boardIcon = null!;
    private Node emptyNote = null!;
    private ScrollView pager = null!;
    private Node pagerContent = null!;
    private ClientSession session = null!;
    private IHubPager? hubPager;
    private bool entriesBuilt;

    // a page that comes into view opens on the player's own row, once its rows are there
    private bool scrollToOwnRow;

    /// <summary>The paged view's last page index.</summary>
    public int maxScreenID { get; private set; }

    protected override void OnCreate()
    {
        session = ClientSession.Current;
        session.leaderboardFragment = this;
        leftArrow = Node.Require(LeftArrowPath).RequireComponent<Button>();
        rightArrow = Node.Require(RightArrowPath).RequireComponent<Button>();
        title = Node.Require(TitlePath).RequireComponent<Label>();
        subtitle = Node.Require(SubtitlePath).RequireComponent<Label>();
        boardIcon = Node.Require(BoardIconPath).RequireComponent<Image>();
        emptyNote = Node.Require(EmptyNotePath);
        pager = Node.Require(PagerPath).RequireComponent<ScrollView>();
        pagerContent = pager.Content!;
        leftArrow.Clicked += () => StepTo(currentAdapter - 1);
        rightArrow.Clicked += () => StepTo(currentAdapter + 1);
        pager.PageChanged += ChangeBtnState;
        pager.PageSettled += _ => { PrepareNeighbouringPages(); ShowCurrentPage(); };
        pager.DragStarted += e => ScrollToPage(e.Position.X < e.PressPosition.X);
        emptyNote.SetActive(true);
    }

    protected override void OnStart()
    {
        hubPager = Node.GetComponentInParent<IHUD>()?.Node.GetComponentInChildren<IHubPager>(includeInactive: true);
        if (hubPager is not null) hubPager.OnScrollviewStopDrag += HubPageShown;
    }

    protected override void OnEnable()
    {
        // the boards are set up by the start-up after each sign-in, which the hub follows
        if (!entriesBuilt && LeaderboardConfig.GetConfigCount() > 0) GetAllEntries();
    }

    protected override void OnDestroy()
    {
        if (hubPager is not null) hubPager.OnScrollviewStopDrag -= HubPageShown;
        if (session.leaderboardFragment == this) session.leaderboardFragment = null;
    }

    private void HubPageShown(int page)
    {
        if (page == NavigationBar.LeaderboardPage && Node.ActiveInHierarchy) FragmentWillAppear();
    }

    /// <summary>Rebuilds every board's page and fetches its rows.</summary>
    public void GetAllEntries()
    {
        entriesBuilt = true;
        ClearLeaderboards();
        var count = Math.Min(LeaderboardConfig.GetConfigCount(), MaxBoards);
        pagerContent.AnchorMax = pagerContent.AnchorMax with { X = Math.Max(1, count) };
        pager.PageCount = count;
        for (var i = 0; i < count; i++)
        {
            var page = (pageTemplate ?? throw new InvalidOperationException("No board page template"))();
            page.Name = "Board" + i;
            page.AnchorMin = new System.Numerics.Vector2((float)i / count, 0);
            page.AnchorMax = new System.Numerics.Vector2((float)(i + 1) / count, 1);
            page.SizeDelta = System.Numerics.Vector2.Zero;
            page.AnchoredPosition = System.Numerics.Vector2.Zero;
            pagerContent.Add(page);
            var adapter = page.RequireComponent<LeaderboardCollectionAdapter>();
            adapter.Reset();
            if (page.Find(LeaderboardCollectionAdapter.ListPath)?.GetComponent<NestedDrag>() is { } link) link.outer = pager;
            listViewAdapters.Add(adapter);
            var index = i;
            GetData(index).Done(() => { }, _ => { });
        }
    }

    /// <summary>The hub shows this page.</summary>
    public void FragmentWillAppear()
    {
        var count = LeaderboardConfig.GetConfigCount();
        if (!entriesBuilt && count > 0) GetAllEntries();
        maxScreenID = count - 1;
        var arrows = count >= 2;
        leftArrow.Node.SetActive(arrows);
        rightArrow.Node.SetActive(arrows);
        if (count == 0) return;
        currentAdapter = Math.Clamp(currentAdapter, 0, Math.Min(count, MaxBoards) - 1);
        scrollToOwnRow = true;
        ShowEntries(currentAdapter);
        RefreshTitles();
        ChangeArrows(currentAdapter);
        if (!didAlreadyLayout)
        {
            didAlreadyLayout = true;
            GetData(currentAdapter).Done(() => { }, _ => { });
        }
        else
        {
            var index = currentAdapter;
            _ = new Timer(Stage, RefetchDelay, () => GetData(index).Done(() => { }, _ => { }));
        }
    }

    /// <summary>Page <paramref name="index"/> was selected.</summary>
    public void ChangeBtnState(int index)
    {
        if (LeaderboardConfig.GetConfigCount() == 0) return;
        currentAdapter = index;
        scrollToOwnRow = true;
        ChangeArrows(index);
        RefreshTitles();
        GetData(index).Done(() => { }, _ => { });
    }

    public void RefreshTitles()
    {
        var config = LeaderboardConfig.GetConfig(currentAdapter);
        title.Text = config?.title ?? "";
        subtitle.Text = config?.subtitle ?? "";
    }

    /// <summary>
    /// Fetches one page's rows around the player; a player without an entry gets the top rows, an
    /// unknown board an empty page. Rows that arrive for the page shown are shown at once.
    /// </summary>
    public Promise GetData(int index)
    {
        // without a signed-in player there is nobody to ask
        if (LeaderboardConfig.GetConfig(index) is not { } config || index >= MaxBoards || !session.SignInLink.IsAuthenticated) return Promise.Resolved();
        var log = session.Platform.Log;
        var done = new Promise();
        Leaderboard.GetCurrentLeaderboard(config.shortCode).Done(board =>
            board.GetEntriesAroundMe(config).Done(entries => { Store(entries); done.Resolve(); }, e =>
            {
                if (BoardError(e) == NoEntry)
                    board.GetTop(config).Done(top => { Store(top); done.Resolve(); }, done.Reject);
                else if (BoardError(e) == Invalid)
                {
                    log.Warning("Leaderboards are empty or there is a bug");
                    Store([]);
                    done.Resolve();
                }
                else
                {
                    log.Error("GetData: " + e.Message);
                    done.Reject(e);
                }
            }),
            // the page keeps what it had
            e => done.Reject(e));
        return done;

        void Store(List<Entry> entries)
        {
            allEntries[index] = entries;
            if (index == currentAdapter) scrollToOwnRow = true;
            if (!IsDestroyed && index == currentAdapter && index < listViewAdapters.Count) ShowEntries(index);
        }
    }

    /// <summary>Builds and shows page <paramref name="index"/>'s rows from its last fetched entries.</summary>
    public void ShowEntries(int index)
    {
        if (index < 0 || index >= listViewAdapters.Count || LeaderboardConfig.GetConfig(index) is not { } config) return;
        var entries = allEntries[index];
        var rows = LeaderboardRows.Select(entries, ServerManager.currentUser.userId);
        if (index == currentAdapter) topLeaderboardEntries = rows;
        if (index == currentAdapter) emptyNote.SetActive(entries.Count == 0);
        var isSolo = config.type == LeaderboardType.Players;
        listViewAdapters[index].ShowEntries(rows, isSolo, false);
        SetLeaderboardType(index, isSolo);
        if (index == currentAdapter && scrollToOwnRow)
        {
            scrollToOwnRow = false;
            listViewAdapters[index].ScrollToOwnRow(RowHeight, RowSpacing, RowPadding);
        }
    }

    public void SetLeaderboardType(int index, bool isSolo)
    {
        if (index == currentAdapter)
            boardIcon.Sprite = session.Sprites.Load(BoardIconFolder + (isSolo ? "x3leaderboard_players_icon" : "x3leaderboard_teams_icon")) ?? boardIcon.Sprite;
        if (index < listViewAdapters.Count && listViewAdapters[index].ScoreDescription is { } label)
            label.Text = (isSolo ? LocalizationStrings.leaderboard_ranking_score : LocalizationStrings.leaderboard_gem_score).Value();
    }

    public void PrepareNeighbouringPages()
    {
        foreach (var neighbour in new[] { currentAdapter - 1, currentAdapter + 1 })
        {
            if (neighbour < 0 || neighbour >= listViewAdapters.Count) continue;
            listViewAdapters[neighbour].Reset();
            GetData(neighbour).Done(() => { }, _ => { });
        }
    }

    public void ShowCurrentPage() => ShowEntries(currentAdapter);

    /// <summary>A drag began: the page it moves towards shows its rows already.</summary>
    public void ScrollToPage(bool toTheRight)
    {
        var next = toTheRight ? currentAdapter + 1 : currentAdapter - 1;
        if (next >= 0 && next < listViewAdapters.Count) ShowEntries(next);
    }

    public void ClearLeaderboards()
    {
        foreach (var adapter in listViewAdapters) adapter.Node.Destroy();
        listViewAdapters.Clear();
        foreach (var list in allEntries) list.Clear();
        currentAdapter = 0;
    }

    // the service names what is wrong with the board in the error's "leaderboardShortCode"
    private static string? BoardError(Exception e) =>
        Util.JsonValue.TryParse(e.Message) is { IsObject: true } error ? error.GetString("leaderboardShortCode", "") : null;

    private void StepTo(int index)
    {
        if (index < 0 || index >= listViewAdapters.Count) return;
        pager.ScrollToPage(index, PageTime);
    }

    private void ChangeArrows(int index)
    {
        leftArrow.Interactable = index != 0;
        rightArrow.Interactable = index != maxScreenID && index < listViewAdapters.Count - 1;
    }
}
