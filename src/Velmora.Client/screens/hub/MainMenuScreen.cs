using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// The hub: the signed-in player at the top, four pages (topic progression, match overview,
/// power-up inventory, leaderboards) and the navigation bar under them. It opens on the match
/// overview; whenever a popup has finished hiding it reloads the player's data.
/// </summary>
public sealed partial class MainMenuScreen : IHUD
{
    public static MainMenuScreen? instance => ClientSession.Current.mainMenuScreen;

    /// <summary>The pager over the four pages.</summary>
    public HubPageSwitcher scrollview = null!;

    /// <summary>The page last reported by the pager.</summary>
    public int lastViewId = -1;

    private ClientSession session = null!;
    private NavigationBar navigationBar = null!;
    private Label playerName = null!;
    private AvatarLoader avatar = null!;
    private UIManager? manager;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.mainMenuScreen = this;
        scrollview = Node.Require(PagesName).RequireComponent<HubPageSwitcher>();
        navigationBar = Node.Require(NavigationBarName).RequireComponent<NavigationBar>();
        playerName = Node.Require(PlayerNamePath).RequireComponent<Label>();
        avatar = Node.Require(AvatarPicturePath).RequireComponent<AvatarLoader>();
        Node.Require(TopBarName).RequireComponent<Button>().Clicked += navigationBar.ShowProfilePopover;
        scrollview.OnScrollviewStopDrag += TurnOnScreen;
        BattleHandOver.Install(session);
    }

    protected override void OnStart()
    {
        manager = Manager;
        if (manager is not null) manager.PopupHidden += LoadScriptUserScriptData;
    }

    protected override void OnEnable()
    {
        ShowPlayer();
        avatar.SetUser(AvatarManager.PlayerType.Player);
    }

    protected override void OnDestroy()
    {
        scrollview.OnScrollviewStopDrag -= TurnOnScreen;
        if (manager is not null) manager.PopupHidden -= LoadScriptUserScriptData;
        if (session.mainMenuScreen == this) session.mainMenuScreen = null;
    }

    /// <summary>Switches the hub on over whatever is there, with the welcome sound and the hub's music, and reloads the player's data.</summary>
    public void Show()
    {
        LoadingPopup.instance?.Set(false);
        SoundManager.instance.PlayWelcomeSound();
        SoundManager.instance.SetMainMusicTrack();
        if (HUBMatchOverviewFragment.instance is { } overview)
        {
            overview.SetTab(0);
            overview.FragmentWillAppear();
        }
        TurnOnScreen();
        LoadScriptUserScriptData();
    }

    /// <summary>
    /// Page <paramref name="id"/> is shown now (0 progression, 1 match overview, 2 inventory,
    /// 3 leaderboards): the navigation bar marks it, also when the hub is told before the bar
    /// heard the pager.
    /// </summary>
    public void TurnOnScreen(int id)
    {
        // the pager reports its first page while the hub is being built, before the bar below it is
        if (navigationBar.IsCreated) navigationBar.TurnOnScreen(id);
        // that first report comes while the screen manager prepares the pages at start, before anyone
        // has signed in: the overview appears (and the first visit's checks run) from the next one on
        if (id == NavigationBar.MatchOverviewPage && lastViewId != -1) HUBMatchOverviewFragment.instance?.FragmentWillAppear();
        lastViewId = id;
    }

    /// <summary>
    /// Reloads the signed-in player's account data from the backend and shows it. Failures are
    /// logged only; without a signed-in player there is nothing to reload.
    /// </summary>
    public void LoadScriptUserScriptData()
    {
        if (!session.SignInLink.IsAuthenticated) return;
        Account.LoadCurrent().Done(_ =>
        {
            if (IsDestroyed) return;
            ShowPlayer();
            if (Node.ActiveInHierarchy) avatar.RefreshTexture();
            Invites.InviteNotices.Show(ServerManager.currentUser, (name, isLast) => Battle.UnlockPowerupPanel.instance?.Show(name, isLast));
        }, e => session.Platform.Log.Warning("LoadScriptUserScriptData: " + e.Message));
    }

    private void ShowPlayer() => playerName.Text = ServerManager.currentUser.displayName;
}
