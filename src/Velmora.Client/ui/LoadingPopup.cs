using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Ui;

/// <summary>
/// The full-screen spinner over everything but the alert window, for waits with nothing to read
/// (the browser sign-in, the hub's first load). It takes itself away as soon as the hub or the
/// tutorial is on screen, whoever forgot to.
/// </summary>
public sealed class LoadingPopup : Component
{
    public const string BadgeName = "Badge", SpinnerName = "Spinner";

    /// <summary>The pages that end every wait for the spinner.</summary>
    public static readonly IReadOnlyList<string> PagesThatEndTheWait = ["MainMenuScreen", "TutorialScreen"];

    /// <summary>The session's spinner overlay, once built.</summary>
    public static LoadingPopup? instance => ClientSession.Current.Loader;

    private CanvasGroup group = null!;
    private Node badge = null!;
    private UIManager? manager;

    /// <summary>True while the spinner is up.</summary>
    public bool IsOn => Node.ActiveSelf;

    protected override void OnCreate()
    {
        group = Node.GetOrAddComponent<CanvasGroup>();
        badge = Node.Require(BadgeName);
        manager = Node.GetComponentInParent<UIManager>();
        ClientSession.Current.Loader = this;
    }

    protected override void OnDestroy()
    {
        if (ClientSession.Exists && ClientSession.Current.Loader == this) ClientSession.Current.Loader = null;
    }

    /// <summary>Puts the spinner up or takes it away.</summary>
    public void Set(bool state)
    {
        if (state == Node.ActiveSelf) return;
        Node.SetActive(state);
        if (!state) return;
        Stage.Tweens.Kill(group);
        Stage.Tweens.Kill(badge);
        group.Alpha = 0;
        group.TweenAlpha(1, 0.2f).SetEase(Ease.OutCubic);
        badge.LocalScale = new System.Numerics.Vector3(0.7f);
        badge.TweenScale(1, 0.3f).SetEase(Ease.OutBack);
    }

    protected override void OnUpdate()
    {
        if (manager is null) return;
        foreach (var screen in manager.screens)
            if (screen.Node.ActiveInHierarchy && PagesThatEndTheWait.Contains(screen.Name))
            {
                Set(false);
                return;
            }
    }

    /// <summary>The overlay's layout: a light dimming and a round white badge with the turning spinner; built off.</summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        // a soft shadow under a white disc, the spinner turning on it
        var badge = ui.Group(BadgeName,
            ui.Image("Shadow", Shapes.SoftDot(256), Color.Black.WithAlpha(0.22f)).AnchorCenter(0, -12).Sized(320, 320),
            ui.Image("Disc", Shapes.Circle(256), context.Art.Theme.Panel).Stretch(),
            FrameWidgets.Spinner(context, SpinnerName, 124, context.Art.Theme.Accent)).AnchorCenter().Sized(220, 220);
        var overlay = ui.Screen("LoadingPopup", FrameWidgets.Backdrop(context, 0.45f), badge);
        overlay.AddComponent<LoadingPopup>();
        return overlay.Inactive();
    }
}
