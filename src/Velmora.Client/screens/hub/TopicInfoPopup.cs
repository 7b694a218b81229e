/*
 * Shows one reusable window with a topic's details, or a bare title that closes by itself. Build
 * assembles the tree and adds the component, whose OnCreate registers it on the session, where
 * badges reach it through instance. Both Show overloads go through Open, which cancels any running
 * countdown and starts listening for the back key, and then fill in the texts. The close button,
 * the backdrop, the back key and the countdown all end in Close, which undoes both.
 */
using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using Timer = Velmora.Client.Ui.Timer;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// What a topic badge opens: the topic's name and description, its badge as it stands now, and
/// what the next bracket needs (or that the top one is reached).
/// </summary>
public sealed class TopicInfoPopup : WindowBehaviour
{
    public const string NodeName = "TopicInfoPopup";
    public const string TitlePath = "Panel/Title", RankPath = "Panel/Rank", DescriptionPath = "Panel/Description";
    public const string TopicViewPath = "Panel/TopicView", CloseButtonPath = "Panel/CloseButton";
    /// <summary>
    /// Seconds before the title-only form closes itself; the topic form starts no countdown and
    /// stays until it is closed.
    /// </summary>
    public float showTime = 5;

    /// <summary>
    /// Null until OnCreate has run and again after OnDestroy, so callers must allow for a missing
    /// popup.
    /// </summary>
    public static TopicInfoPopup? instance => ClientSession.Current.topicInfoPopup;

    public Label titleText = null!, rankText = null!, descText = null!;
    public TopicProgressIndicatorView TopicView = null!;
    private Timer? closing;
    private Button closeButton = null!;
    /// <summary>
    /// Mirrors whether Close is subscribed to the back key; only ListenToBack may change it.
    /// </summary>
    private bool listening;

    protected override void OnCreate()
    {
        base.OnCreate();
        animTime = 0.5f;
        ClientSession.Current.topicInfoPopup = this;
        titleText = Node.Require(TitlePath).RequireComponent<Label>();
        rankText = Node.Require(RankPath).RequireComponent<Label>();
        descText = Node.Require(DescriptionPath).RequireComponent<Label>();
        TopicView = Node.Require(TopicViewPath).RequireComponent<TopicProgressIndicatorView>();
        closeButton = Node.Require(CloseButtonPath).RequireComponent<Button>();
        closeButton.Clicked += Close;
        Node.RequireComponent<Button>().Clicked += Close;
        // built awake so that the badges find it; it waits switched off
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Reads Active, which may be null, since the session can be gone by now, and clears the
        // entry only if it still points here, so a newer popup keeps its registration.
        if (ClientSession.Active is { } session && session.topicInfoPopup == this) session.topicInfoPopup = null;
    }

    public void Show(CategoryMetadata.Item item, TopicProgressIndicatorView badgeView)
    {
        Open();
        // A topic without a display name falls back to its id, so the title is not blank.
        titleText.Text = item.displayName.Length > 0 ? item.displayName : item.id;
        // The title-only form switches the rank and the badge off, so both are switched on again
        // here.
        rankText.Node.SetActive(true);
        descText.Text = item.information;
        TopicView.Node.SetActive(true);
        // The category must be set first, because LoadLevelData reads it to look up the XP state.
        TopicView.SetCategory(item.id);
        // With -1 the previous state equals the current one, so the ring and level appear at
        // today's values with no climb left to play.
        TopicView.LoadLevelData(-1);
        // A style of None means there is no higher bracket. Otherwise its first level is appended:
        // a MinimumLevel of 10 gives the level-up text, a space and "10".
        var next = Progression.GetNextBracket(badgeView.GetCurrentLevel());
        rankText.Text = next.Style == BracketStyle.None
            ? LocalizationStrings.topic_progression_popup_maxlevel.Value()
            : LocalizationStrings.topic_progression_popup_levelup.Value() + " " + next.MinimumLevel;
        Stage.Input.Focus(closeButton.Node);
    }

    /// <summary>The title alone, gone by itself after a while.</summary>
    public void Show(string title)
    {
        Open();
        titleText.Text = title;
        rankText.Node.SetActive(false);
        descText.Text = "";
        TopicView.Node.SetActive(false);
        closing = new Timer(Stage, showTime, Close);
    }

    public void Close()
    {
        // Without this, a title closed by hand after 2 of its 5 seconds would leave a countdown
        // that calls Close 3 seconds later.
        closing?.Kill();
        closing = null;
        ListenToBack(false);
        CloseWindow();
    }

    // the window lives inside the hub, where the screen manager's back key does not look for it
    private void ListenToBack(bool listen)
    {
        // Keeps the subscription single: calling Show on an open window would otherwise add Close
        // twice, and one removal would leave the other behind.
        if (listening == listen) return;
        listening = listen;
        if (listen) Stage.BackPressed += Close;
        else Node.Stage?.BackPressed -= Close;
    }

    /// <summary>
    /// Covers being switched off without Close, when the back key would still reach a window nobody
    /// sees.
    /// </summary>
    protected override void WasSwitchedOffWhileOpen() => ListenToBack(false);

    private void Open()
    {
        // A countdown left from an earlier title must not close the content about to be shown.
        closing?.Kill();
        closing = null;
        // drawn above the hub's pages and bars
        Node.SetAsLastSibling();
        ShowWindow();
        ListenToBack(true);
    }

    /// <summary>The window: a dimmed backdrop that closes it on a tap, the panel with the badge, the texts and the close button.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var panel = FrameWidgets.Panel(context, "Panel", 900, 930);
        panel.Add(HUBProgressionFragment.TopicBadgeNode(context, "TopicView", 230).AnchorTop(90));
        // The badge is only a picture here, so its button is disabled and taken out of the tab
        // order.
        panel.Find("TopicView")!.RequireComponent<Button>().Interactable = false;
        panel.Find("TopicView")!.RequireComponent<Button>().TabIndex = -1;
        var title = ui.Text("Title", "", 58, palette.playerSecondaryColor, bold: true).StretchTop(80, 400, 70);
        var label = title.RequireComponent<Label>();
        label.Wrap = false; label.BestFit = true; label.MinFontSize = 36; label.MaxFontSize = 58; label.Ellipsis = true;
        var rank = ui.Text("Rank", "", 40, context.Art.Theme.Accent, bold: true).StretchTop(60, 486, 70);
        var description = ui.Text("Description", "", 38, Palette.G8, Engine.Layout.Alignment.UpperCenter).StretchTop(160, 566, 80);
        var desc = description.RequireComponent<Label>();
        desc.BestFit = true; desc.MinFontSize = 26; desc.MaxFontSize = 38; desc.LineSpacing = 1.1f;
        var close = FrameWidgets.Button(context, "CloseButton", context.Art.PrimaryButton, Color.White, 560).AnchorBottom(56).Keyed(LocalizationStrings.button_close, "Text");
        panel.Add(title, rank, description, close);
        var window = ui.Screen(NodeName, FrameWidgets.Backdrop(context, 0.55f), panel);
        window.AddComponent<Button>().Transition = Transition.None;
        window.Find("Panel")!.RequireComponent<Image>().RaycastTarget = true;
        ui.FocusScope(window);
        // Added once the tree is complete, because OnCreate requires the panel's children and the
        // window's own button.
        window.AddComponent<TopicInfoPopup>();
        return window;
    }
}
