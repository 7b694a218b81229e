/*
 * Runs the hub's match overview: it loads the player's battles, keeps the lists and the request
 * badge current and starts or resumes a battle. FragmentWillAppear locks the start button and
 * calls LoadData, whose result goes through SetStartButtonState and RefreshListView to the button
 * and the visible list. A press on the start button runs StartAnimation first and
 * StartOrJoinBattle when the slide ends; failure leads back through ResetAnimation. The resting
 * heights taken in OnCreate tie these together, since the slide and the reset both calculate from
 * them. Answers and timers can arrive late, so several callbacks test IsDestroyed before touching
 * nodes.
 */
using Velmora.Client.Backend;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub.Invites;
using Velmora.Client.Tutorial;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;
using Timer = Velmora.Client.Ui.Timer;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// The hub's match overview: the player's battles and the match requests on two tabs, the start
/// button that finds or opens a battle (refused while the match limits are reached), and the entry to
/// inviting friends. Rows that can be played open their battle.
/// </summary>
public sealed partial class HUBMatchOverviewFragment : Component
{
    /// <summary>
    /// A stored 1 means seen; any other value, or none, counts as not seen yet.
    /// </summary>
    public const string TutorialSeenKey = "tutorial_seen", InvitePlayersSeenKey = "invite_players_seen";
    private const float StartLockTime = 4, LoadDelay = 0.2f, CreateDelay = 0.1f;

    /// <summary>
    /// Read from the current session, where OnCreate enters the fragment and OnDestroy removes it,
    /// so it is null outside that span.
    /// </summary>
    public static HUBMatchOverviewFragment? instance => ClientSession.Current.matchOverview;

    public Button startMatchBtn = null!;
    public Node startMatchBtnLoadingImage = null!;
    public Label startMatchBtnText = null!;
    public Node startMatchHolder = null!;
    /// <summary>
    /// The same nodes as activeMatches and matchRequests, the whole cards rather than the scroll
    /// views inside them.
    /// </summary>
    public Node matchesScrollRect = null!, requestsScrollRect = null!;
    public CanvasGroup matchesCanvasGroup = null!;
    public Node activeMatches = null!, matchRequests = null!;
    public Node toggles = null!;
    public Image[] toggleImages = [];
    public Label[] toggleTexts = [];
    public Node matchRequestsCounter = null!;
    public Label matchRequestsCounterText = null!;
    public Node collectFreePowerUpBtn = null!;

    /// <summary>
    /// 0 shows the battles, 1 the requests. RefreshLists reads it to decide which list to rebuild.
    /// </summary>
    public int tab;
    /// <summary>
    /// The counts of the last refresh; RefreshListView compares the new ones with them to decide on
    /// the sound.
    /// </summary>
    public int numberOfPlayableBattles, numberOfBattles;
    /// <summary>
    /// Set by the first FragmentWillAppear, which loads at once; later ones wait for LoadDelay
    /// first.
    /// </summary>
    public bool didAlreadyLayout;
    /// <summary>
    /// Resting heights of the start button and the battle card. StartAnimation slides relative to
    /// them and ResetAnimation returns to them, so code that moves either node for good must change
    /// these too.
    /// </summary>
    public float startMatchBtnStartPosY, matchesScrollRectStartPosY;
    public float density;

    /// <summary>Starts the tutorial over the hub (the first visit's, once per device).</summary>
    public Action startTutorial = () => TutorialScreen.instance?.ShowTutorial();

    /// <summary>Opens the invite popup (the free power-up button's, and the first visit's once per device).</summary>
    public Action openInvitePopup = () => InvitePopup.instance?.Show();

    private ClientSession session = null!;
    /// <summary>
    /// One timer per purpose: the old one is killed before its successor starts, and OnDestroy
    /// kills whatever is left.
    /// </summary>
    private Timer? loadTimer, countTimer, unlockTimer, createTimer;

    protected override void OnCreate()
    {
        session = ClientSession.Current;
        startMatchHolder = Node.Require(StartMatchHolderName);
        var button = startMatchHolder.Require(StartMatchButtonName);
        startMatchBtn = button.RequireComponent<Button>();
        startMatchBtnLoadingImage = button.Require("Spinner");
        startMatchBtnText = button.Require("Text").RequireComponent<Label>();
        activeMatches = Node.Require(ActiveMatchesName);
        matchRequests = Node.Require(MatchRequestsName);
        matchesScrollRect = activeMatches;
        matchesCanvasGroup = activeMatches.RequireComponent<CanvasGroup>();
        requestsScrollRect = matchRequests;
        toggles = Node.Require(TogglesName);
        matchRequestsCounter = toggles.Require(TabNames[1] + "/" + CounterName);
        matchRequestsCounterText = matchRequestsCounter.Require("Text").RequireComponent<Label>();
        collectFreePowerUpBtn = Node.Require(CollectFreePowerUpName);

        // Taken before GiveFreePowerUpSpaceToLists below, which moves the nodes and lowers these
        // values by the same amounts.
        startMatchBtnStartPosY = startMatchHolder.AnchoredPosition.Y;
        matchesScrollRectStartPosY = matchesScrollRect.AnchoredPosition.Y;
        session.matchOverview = this;
        density = Stage.Screen.Density;

        startMatchBtn.Clicked += StartMatchButtonPressed;
        startMatchBtn.Interactable = false;
        startMatchBtnLoadingImage.SetActive(true);

        var tabs = TabNames.Select(n => toggles.Require(n)).ToArray();
        toggleImages = tabs.Select(t => t.RequireComponent<Image>()).ToArray();
        toggleTexts = tabs.Select(t => t.Require("Text").RequireComponent<Label>()).ToArray();
        for (var i = 0; i < tabs.Length; i++)
        {
            // The loop variable is shared by all the closures, so without this copy both tabs
            // would call ChangeTab(2) once the loop has ended.
            var index = i;
            tabs[i].RequireComponent<Button>().Clicked += () => ChangeTab(index);
        }
        collectFreePowerUpBtn.RequireComponent<Button>().Clicked += OnCollectFreePowerup;

        GameController.instance.battlesListModel.battlesListChanged += OnBattlesListChanged;
        // Assigned, not added: the callback has a single receiver, and this replaces the one set
        // before. The list event above is subscribed to and must be released in OnDestroy.
        Velmora.Client.Battle.RequestsListModel.requestCountChanged = RefreshMatchRequestsCount;

        matchRequestsCounter.SetActive(false);
        if (!Config.instance.GetInvitePlayersEnabled()) GiveFreePowerUpSpaceToLists();
        CheckIfAnotherGameCanBeStarted();
    }

    protected override void OnStart()
    {
        startMatchBtnText.Text = LocalizationStrings.hub_start_new_match_loading.Value();
        toggleTexts[0].Text = LocalizationStrings.challenge_others_active_matches.Value();
        toggleTexts[1].Text = LocalizationStrings.challenge_others_match_requests.Value();
        // Opens on the battles and, through ChangeTab, refreshes their list for the first time.
        ChangeTab(0);
    }

    protected override void OnDisable()
    {
        // The loader must not outlast the page that showed it; while it shows, RefreshLists also
        // does nothing.
        session.UI?.HideLoader();
        ResetAnimation();
    }

    protected override void OnDestroy()
    {
        // Timers run on the stage, not on this component, so a pending one could otherwise still
        // call into the destroyed fragment.
        foreach (var timer in new[] { loadTimer, countTimer, unlockTimer, createTimer }) timer?.Kill();
        if (session.gameController is { } controller) controller.battlesListModel.battlesListChanged -= OnBattlesListChanged;
        // Delegates are equal when target and method are, so this clears the callback only while
        // it is still this fragment's own. A successor that has already registered keeps its
        // entry, and the next line treats the session's reference the same way.
        if (session.requestCountChanged == RefreshMatchRequestsCount) session.requestCountChanged = null;
        if (session.matchOverview == this) session.matchOverview = null;
    }

    private void OnBattlesListChanged(List<BattleModel> _)
    {
        // Changes that arrive while the page is hidden are passed over; FragmentWillAppear loads
        // the battles again when it is next shown.
        if (Node.ActiveInHierarchy) RefreshListView();
    }

    // without the invitations the lists take the button's place and the start button moves down into it
    private void GiveFreePowerUpSpaceToLists()
    {
        collectFreePowerUpBtn.SetActive(false);
        foreach (var list in new[] { matchesScrollRect, requestsScrollRect })
        {
            // Adding 190 to the height while lowering the centre by 95 keeps the top edge where it
            // is and moves the bottom edge from 394 down to 204. The start button goes from 198 to
            // 8, so the gap of 20 between them stays.
            list.SizeDelta += new System.Numerics.Vector2(0, FreePowerUpSpace);
            list.AnchoredPosition -= new System.Numerics.Vector2(0, FreePowerUpSpace / 2);
        }
        startMatchHolder.AnchoredPosition -= new System.Numerics.Vector2(0, FreePowerUpSpace);
        // The resting heights move along, or the next ResetAnimation would put both nodes back
        // where they were.
        startMatchBtnStartPosY -= FreePowerUpSpace;
        matchesScrollRectStartPosY -= FreePowerUpSpace / 2;
    }

    /// <summary>
    /// Nobody waits for the outcome here; a failure is logged as a warning and otherwise has no
    /// effect on the page.
    /// </summary>
    private static void CheckIfAnotherGameCanBeStarted() =>
        GameController.instance.CheckIfAnotherGameCanBeStarted().Catch(e => ClientPlatform.Current.Log.Warning("CheckIfAnotherGameCanBeStarted: " + e.Message));

    // --- tabs ------------------------------------------------------------------------------------

    public void SetTab(int tab)
    {
        // Changes just the visible card and the colours; ChangeTab adds the seen mark and the
        // refresh.
        this.tab = tab;
        activeMatches.SetActive(tab == 0);
        matchRequests.SetActive(tab == 1);
        var palette = session.Palette;
        for (var i = 0; i < toggleImages.Length; i++)
        {
            toggleTexts[i].Color = i == tab ? palette.playerSecondaryColor : Palette.G7;
            // the other tab's grey stays light on the pale track
            toggleImages[i].Color = i == tab ? Palette.G1 : Palette.G5.WithAlpha(0.6f);
        }
    }

    public void ChangeTab(int tab)
    {
        // Has to come first, because RefreshLists below goes by the tab set here.
        SetTab(tab);
        if (tab == 1)
        {
            // Marked as seen before counting, so the badge then keeps only the received requests
            // that still wait for an answer.
            GameController.instance.requestsListModel.SetAsSeen();
            RefreshMatchRequestsCount();
        }
        RefreshLists();
    }

    /// <summary>The requests not seen yet, or received and not answered, on the request tab's badge.</summary>
    public void RefreshMatchRequestsCount()
    {
        // The model holds this method as a callback and may call it when the nodes are gone.
        if (IsDestroyed) return;
        var me = GameSparksKovel.ServerManager.currentUser.userId;
        // A request that meets both conditions counts once. With one unseen, one seen but
        // unanswered from somebody else and one seen that the player sent, the badge shows 2. A
        // request without a challenger does not match the player's id and so counts as received.
        var count = GameController.instance.requestsListModel.battles.Count(b => !b.challenge.seen
            || (b.challenge.challenger?.userId != me && b.challenge.GetState() == GameSparksKovel.Challenge.State.Issued));
        matchRequestsCounter.SetActive(count > 0);
        matchRequestsCounterText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RefreshLists()
    {
        // Nothing is rebuilt while the loader is up. Otherwise just the visible list is reset; the
        // other one follows when ChangeTab switches to it.
        if (session.UI?.showsLoader == true) return;
        if (tab == 0) BattleCollectionAdapter.instance?.Reset();
        else RequestsCollectionAdapter.instance?.Reset();
    }

    // --- appearing and loading -------------------------------------------------------------------

    public void FragmentWillAppear()
    {
        CheckIfAnotherGameCanBeStarted();
        // The order matters: ResetAnimation leaves the start button enabled, and WaitForBattles
        // then locks it until the battles are there.
        ResetAnimation();
        WaitForBattles();
        // A load still waiting from the last appearance is dropped, so that the two do not both
        // run.
        loadTimer?.Kill();
        if (!didAlreadyLayout)
        {
            didAlreadyLayout = true;
            LoadData();
        }
        else loadTimer = new Timer(Stage, LoadDelay, LoadData);
        ShowTutorialIfNecessary();
    }

    /// <summary>
    /// The first visit's checks: the tutorial opens by itself once per device while the build enables
    /// it, and so does the invite popup while inviting is on. Each mark is stored before its page
    /// opens, so a game closed on the tutorial's first page does not show it again.
    /// </summary>
    public void ShowTutorialIfNecessary()
    {
        var preferences = session.Platform.Preferences;
        // While the build has the tutorial switched off, no mark is stored, so a device still gets
        // it once it is enabled. The invite popup follows the same rule, and both can open in one
        // visit, the tutorial first.
        var tutorial = preferences.GetInt(TutorialSeenKey, 0) != 1 && Config.instance.GetTutorialEnabled();
        var invite = preferences.GetInt(InvitePlayersSeenKey, 0) != 1 && Config.instance.GetInvitePlayersEnabled();
        if (!tutorial && !invite) return;
        if (tutorial) preferences.SetInt(TutorialSeenKey, 1);
        if (invite) preferences.SetInt(InvitePlayersSeenKey, 1);
        preferences.Save();
        if (tutorial) startTutorial();
        if (invite) openInvitePopup();
    }

    public void LoadData()
    {
        var controller = GameController.instance;
        // The battles are requested after initialisation has succeeded. A failure in either step
        // ends in the warning below, and the button keeps its waiting look until another refresh
        // sets it.
        controller.CheckForInit()
            .Then(() => controller.RefreshBattlesList())
            .Done(() =>
            {
                if (IsDestroyed) return;
                SetStartButtonState();
                RefreshListView();
            }, e => session.Platform.Log.Warning("LoadData: " + e.Message));
    }

    /// <summary>Refused while a limit is reached; offered once the battles are loaded.</summary>
    public void SetStartButtonState()
    {
        var controller = GameController.instance;
        if (controller.CanStartAnotherGame)
        {
            startMatchBtnLoadingImage.SetActive(false);
            // Between the limit check and the end of loading the button already shows its normal
            // text without the spinner, but cannot be pressed.
            startMatchBtn.Interactable = controller.challengesLoaded;
            startMatchBtnText.Text = LocalizationStrings.hub_start_new_match.Value();
        }
        else
        {
            // At the limit the spinner is shown as well, so the text is what tells this state from
            // loading.
            startMatchBtnLoadingImage.SetActive(true);
            startMatchBtn.Interactable = false;
            startMatchBtnText.Text = LocalizationStrings.hub_maximum_open_matches_reached.Value();
        }
    }

    public void RefreshListView()
    {
        RefreshLists();
        // Each call restarts the wait, so a burst of changes leads to one count after the last of
        // them.
        countTimer?.Kill();
        countTimer = new Timer(Stage, LoadDelay, () =>
        {
            if (IsDestroyed) return;
            var model = GameController.instance.battlesListModel;
            var playable = model.PlayableBattles().Count;
            var all = model.GetBattles().Count;
            // The sound is for a battle that became playable among the same number of battles.
            // Going from 5 battles with 1 playable to 5 with 2 plays it; going to 6 with 2 does
            // not, and neither does a first load, where the stored total is still 0.
            if (all == numberOfBattles && playable > numberOfPlayableBattles) SoundManager.instance.PlayBattleBecamePlayableSound();
            numberOfPlayableBattles = playable;
            numberOfBattles = all;
            // The button is set again here because the list may have changed since LoadData last
            // did so.
            SetStartButtonState();
        });
    }

    private void WaitForBattles()
    {
        startMatchBtn.Interactable = false;
        startMatchBtnLoadingImage.SetActive(true);
        startMatchBtnText.Text = LocalizationStrings.hub_start_new_match_loading.Value();
    }

    // --- starting a new battle -------------------------------------------------------------------

    public void StartMatchButtonPressed()
    {
        if (MainMenuScreen.instance is { } hub)
        {
            // Locks the whole hub, not just this page, against a second press during the slide.
            // The timer opens it again after StartLockTime whatever becomes of the battle, and a
            // further press restarts that time.
            hub.cg.Interactable = false;
            unlockTimer?.Kill();
            unlockTimer = new Timer(Stage, StartLockTime, () => { if (!hub.IsDestroyed) hub.cg.Interactable = true; });
        }
        StartAnimation(StartOrJoinBattle);
    }

    private void StartAnimation(Action done)
    {
        startMatchBtn.Interactable = false;
        startMatchBtnLoadingImage.SetActive(true);
        startMatchBtnText.Text = LocalizationStrings.hub_match_loading.Value();
        matchesCanvasGroup.Interactable = false;
        if (BattleCollectionAdapter.instance?.listView.List.ScrollView is { Content: { } content } view)
        {
            // Leftover scroll momentum would work against the tween that brings the list back to
            // its top.
            view.StopMovement();
            Stage.Tweens.Kill(content);
            content.TweenMoveY(0, 0.4f).SetEase(Ease.InOutSine);
        }
        Stage.Tweens.Kill(matchesScrollRect);
        Stage.Tweens.Kill(startMatchHolder);
        // The targets are measured from the resting heights, not from the current ones, so a
        // repeated start does not push the nodes further down each time.
        matchesScrollRect.TweenMoveY(matchesScrollRectStartPosY - 350, 0.6f).SetEase(Ease.InOutSine);
        // Both slides last 0.6, and just this one carries the callback, so the battle is requested
        // once.
        startMatchHolder.TweenMoveY(startMatchBtnStartPosY - 375, 0.6f).SetEase(Ease.InOutSine).OnComplete(done);
    }

    public void StartOrJoinBattle()
    {
        // Kept in a local so that the callbacks hide the same loader that was shown here.
        var ui = session.UI;
        ui?.ShowLoader();
        createTimer?.Kill();
        createTimer = new Timer(Stage, CreateDelay, () =>
        {
            GameController.instance.CreateOrJoinBattle().Done(joined =>
            {
                session.Platform.Log.Info("Battle is created or joined");
                // The match is opened before the loader goes, so the loader covers the change of
                // screens.
                MainMenuScreen.instance?.StartMatch(joined, false, true);
                ui?.HideLoader();
            }, e =>
            {
                ui?.HideLoader();
                // The answer can arrive after the page is gone; the error is shown in either case.
                if (!IsDestroyed) ResetAnimation();
                AlertDispatcher.ShowError(e, false);
            });
        });
    }

    public void ResetAnimation()
    {
        // Being disabled can come before OnCreate has run, when the node fields are still null.
        if (!IsCreated) return;
        // A slide still running would overwrite the positions set below.
        Stage.Tweens.Kill(matchesScrollRect);
        Stage.Tweens.Kill(startMatchHolder);
        startMatchHolder.AnchoredPosition = startMatchHolder.AnchoredPosition with { Y = startMatchBtnStartPosY };
        matchesScrollRect.AnchoredPosition = matchesScrollRect.AnchoredPosition with { Y = matchesScrollRectStartPosY };
        matchesCanvasGroup.Interactable = true;
        // The match limits are not consulted here. A caller that needs the button locked has to do
        // so afterwards, as FragmentWillAppear does through WaitForBattles.
        startMatchBtn.Interactable = true;
        startMatchBtnLoadingImage.SetActive(false);
        startMatchBtnText.Text = LocalizationStrings.hub_start_new_match.Value();
    }

    // --- opening a battle from the list ----------------------------------------------------------

    public void OnItemClick(BattleView view)
    {
        // A row without a battle, or with one that cannot be resumed, stays in the list and gets
        // its button enabled again.
        if (view.battle is { } battle && battle.GetIsResumable()) ResumeBattle(battle);
        else view.button.Interactable = true;
    }

    public void ResumeBattle(BattleModel battle)
    {
        var ui = session.UI;
        ui?.ShowLoader();
        // The battle is handed over once the controller reports success; on failure the player
        // stays on this page and sees the error.
        GameController.instance.ResumeBattle(battle).Done(() =>
        {
            ui?.HideLoader();
            BattleHandOver.Resume(battle);
        }, e =>
        {
            ui?.HideLoader();
            AlertDispatcher.ShowError(e, false);
        });
    }

    /// <summary>
    /// Reads the field at each press, so an action assigned after OnCreate is used too.
    /// </summary>
    public void OnCollectFreePowerup() => openInvitePopup();
}
