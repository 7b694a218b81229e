using Velmora.Client.Backend;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tutorial;

/// <summary>
/// The pages that explain the game, swiped through over the hub with a dot per page. It opens by
/// itself once, on the first visit to the match overview, and whenever the profile asks for it.
/// </summary>
public sealed partial class TutorialScreen : IHUD
{
    /// <summary>The local preference that is 1 once the tutorial has opened by itself.</summary>
    public const string TutorialSeenKey = HUBMatchOverviewFragment.TutorialSeenKey;

    public static TutorialScreen? instance => ClientSession.Current.tutorialScreen;

    public ScrollView scrollview = null!;

    private ClientSession session = null!;
    private Node previous = null!, next = null!, nextIcon = null!, doneIcon = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.tutorialScreen = this;
        scrollview = Node.Require(ScrollviewName).RequireComponent<ScrollView>();
        previous = Node.Require(PreviousButtonName);
        next = Node.Require(NextButtonName);
        nextIcon = next.Require("Icon");
        doneIcon = next.Require("Done");
        previous.RequireComponent<Button>().Clicked += () => scrollview.ScrollToPage(scrollview.CurrentPage - 1, PageTime);
        next.RequireComponent<Button>().Clicked += Next;
        Node.Require(CloseButtonName).RequireComponent<Button>().Clicked += CloseTutorial;
        scrollview.PageChanged += ShowArrows;
    }

    protected override void OnEnable()
    {
        scrollview.ScrollToPage(0, 0);
        Stage.Input.UnusedKeyPressed += OnKey;
    }

    protected override void OnDisable() => Node.Stage?.Input.UnusedKeyPressed -= OnKey;

    protected override void OnDestroy()
    {
        if (session.tutorialScreen == this) session.tutorialScreen = null;
    }

    /// <summary>Slides the tutorial in over the main menu, on its first page; the main menu goes off once it has arrived.</summary>
    public void ShowTutorial()
    {
        LoadingPopup.instance?.Set(false);
        if (Node.ActiveSelf) scrollview.ScrollToPage(0, 0);
        AnimationTurnOnScreen(() => MainMenuScreen.instance?.TurnOffScreen());
        Stage.Input.Focus(next);
    }

    /// <summary>Back to the main menu; the tutorial slides away downwards.</summary>
    public void CloseTutorial()
    {
        if (IsSliding || !Node.ActiveSelf) return;
        MainMenuScreen.instance?.Show();
        AnimationDownwardsTurnOffScreen();
    }

    public override void OnBack() => CloseTutorial();

    private void Next()
    {
        if (scrollview.CurrentPage >= PageCount - 1) CloseTutorial();
        else scrollview.ScrollToPage(scrollview.CurrentPage + 1, PageTime);
    }

    // the arrow keys turn the pages as a swipe does, while no window over the tutorial has the keyboard
    private void OnKey(Velmora.Engine.Input.KeyEvent e)
    {
        if (e.Used || e.Key is not (Velmora.Engine.Input.Key.Left or Velmora.Engine.Input.Key.Right) || IsSliding) return;
        if (Stage.Input.FocusOrder().FirstOrDefault() is { } first && !first.Node.IsSelfOrDescendantOf(Node)) return;
        e.Used = true;
        var page = scrollview.CurrentPage + (e.Key == Velmora.Engine.Input.Key.Right ? 1 : -1);
        if (page >= 0 && page < PageCount) scrollview.ScrollToPage(page, PageTime);
    }

    private void ShowArrows(int page)
    {
        previous.RequireComponent<Button>().Interactable = page > 0;
        previous.GetOrAddComponent<CanvasGroup>().Alpha = page > 0 ? 1 : 0.35f;
        var last = page >= PageCount - 1;
        nextIcon.SetActive(!last);
        doneIcon.SetActive(last);
    }
}
