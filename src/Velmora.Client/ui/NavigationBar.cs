using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>
/// The hub's bottom bar: one button per hub page, the highlight of the current one and a pointer
/// that glides under it. It follows the hub's pager, so swiping between pages and pressing the bar
/// keep the highlight in step.
/// </summary>
public sealed class NavigationBar : Component
{
    public const int ProgressionPage = 0, MatchOverviewPage = 1, InventoryPage = 2, LeaderboardPage = 3;

    /// <summary>The buttons' child names, in page order.</summary>
    public static readonly IReadOnlyList<string> ButtonNames =
        ["ProgressionScreenButton", "MatchOverviewButton", "InventoryScreenButton", "LeaderboardScreenButton"];

    public const string PointerName = "NavigationBarPointer";
    public const string PressedImageName = "PressedImage";

    private const float PointerMoveTime = 0.5f;

    public Node progressionScreenButton = null!, matchOverviewButton = null!, inventoryScreenButton = null!, leaderboardScreenButton = null!;
    public Node navigationBarPointer = null!;

    /// <summary>The highlight ("PressedImage") of each button, in page order.</summary>
    public Node[] pressedObjs = [];

    private IHubPager? pager;

    protected override void OnCreate()
    {
        progressionScreenButton = Node.Require(ButtonNames[0]);
        matchOverviewButton = Node.Require(ButtonNames[1]);
        inventoryScreenButton = Node.Require(ButtonNames[2]);
        leaderboardScreenButton = Node.Require(ButtonNames[3]);
        navigationBarPointer = Node.Require(PointerName);
        pressedObjs = Buttons.Select(b => b.Require(PressedImageName)).ToArray();
        for (var id = 0; id < ButtonNames.Count; id++)
        {
            var page = id;
            if (Buttons[id].GetComponent<Button>() is { } button) button.Clicked += () => Pressed(page);
        }
    }

    protected override void OnStart()
    {
        // the pager lives on the same hub page as the bar
        pager = Node.GetComponentInParent<IHUD>()?.Node.GetComponentInChildren<IHubPager>(includeInactive: true);
        if (pager is not null) pager.OnScrollviewStopDrag += TurnOnScreen;
    }

    protected override void OnDestroy()
    {
        if (pager is not null) pager.OnScrollviewStopDrag -= TurnOnScreen;
    }

    private Node[] Buttons => [progressionScreenButton, matchOverviewButton, inventoryScreenButton, leaderboardScreenButton];

    /// <summary>Highlights page <paramref name="id"/> alone and moves the pointer under its button; other ids only clear the highlights.</summary>
    public void TurnOnScreen(int id)
    {
        for (var i = 0; i < pressedObjs.Length; i++) pressedObjs[i].SetActive(i == id);
        if (id >= 0 && id < ButtonNames.Count) MovePointerTo(Buttons[id]);
    }

    public void OnProgressionScreen() => MovePointerTo(progressionScreenButton);

    public void OnMatchOverview() => MovePointerTo(matchOverviewButton);

    public void OnInventoryScreen() => MovePointerTo(inventoryScreenButton);

    public void OnLeaderboardScreen() => MovePointerTo(leaderboardScreenButton);

    /// <summary>Opens the profile popover.</summary>
    public void ShowProfilePopover() =>
        (UIManager.instance.screens.FirstOrDefault(s => s.Name == "HUBProfilePopover") as WindowBehaviour)?.ShowWindow();

    private void Pressed(int page)
    {
        if (pager is not null) pager.SelectView(page);
        else TurnOnScreen(page);
    }

    private void MovePointerTo(Node button)
    {
        var pointer = navigationBarPointer;
        var parent = pointer.Parent ?? Node;
        var target = parent.InverseTransformPoint(button.WorldPosition).X;
        var x = pointer.AnchoredPosition.X + (target - pointer.LocalPosition.X);
        Stage.Tweens.Kill(pointer);
        pointer.TweenMoveX(x, PointerMoveTime).SetEase(Ease.OutCubic);
    }

    /// <summary>The bar's layout: four equal buttons across the bottom, each with its highlight, and the pointer above them.</summary>
    public static Node Layout(ScreenContext context, float height = 200)
    {
        var ui = context.Ui;
        var bar = ui.Image("NavigationBar", color: context.Art.Palette.bottomBarColor).StretchBottom(height);
        var accent = context.Art.Theme.Accent;
        for (var i = 0; i < ButtonNames.Count; i++)
        {
            var button = ui.Image(ButtonNames[i], color: Engine.Mathematics.Color.Clear);
            button.AnchorMin = new Vector2(i / 4f, 0);
            button.AnchorMax = new Vector2((i + 1) / 4f, 1);
            button.SizeDelta = Vector2.Zero;
            button.AddComponent<Button>().Transition = Transition.ColorTintAndScale;
            button.Add(ui.Image(PressedImageName, Shapes.RoundedRect(36), accent.WithAlpha(0.14f)).Stretch(18).Inactive());
            bar.Add(button);
        }
        var pointer = ui.Image(PointerName, Shapes.RoundedRect(6), accent).Anchor(new Vector2(0.125f, 1)).Sized(120, 10);
        pointer.Pivot = new Vector2(0.5f, 1);
        bar.Add(pointer);
        bar.AddComponent<NavigationBar>();
        return bar;
    }
}
