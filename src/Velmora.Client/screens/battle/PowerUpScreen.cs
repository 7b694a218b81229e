/*
 * Builds, plays and ends the power-up announcement as one tween sequence over a node tree that
 * stays hidden between runs. Layout makes the tree inactive, and OnCreate finds its parts by name
 * and registers the component in the client session, where callers reach it through instance. Show
 * resets what an earlier run left behind, then queues the entrance, the hold and the exit, with
 * CoverWithFlash adding its steps in between for an opponent's Flash. The sequence's completion
 * calls Finish, which hides the tree and passes the power-up to the current question page.
 */
using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The full-screen announcement of a power-up: the player's own as it fires, or the opponent's Flash or
/// Flip met on this question (an opponent's Flash also covers the page in white for a while). When it has
/// played, the question page applies the power-up.
/// </summary>
public sealed class PowerUpScreen : Component
{
    public const string NodeName = "PowerUpScreen";
    public const string OwnBackground = "power_ups_powerup_background";
    public const string OpponentBackground = "power_ups_powerup_background_opponent_glowbaseline";
    /// <summary>
    /// Time scale of the sequence: the durations written in Show and CoverWithFlash pass in half
    /// the time, so 0.8 takes 0.4 s. The glow's endless turn is a separate tween and keeps its own
    /// pace.
    /// </summary>
    public const float Speed = 2;
    /// <summary>
    /// How far below its resting place the title starts: with the layout's y of -260 it moves from
    /// -410 up to -260.
    /// </summary>
    public const float TitleRise = 150;

    /// <summary>The session's announcement.</summary>
    public static PowerUpScreen? instance => ClientSession.Current.PowerUpScreen;

    public Image glowImage = null!, haloImage = null!, haloImage2 = null!, iconImage = null!;
    public Label titleText = null!;
    public Node FlashOverlay = null!;
    public GraphicLoader BackgroundImage = null!;
    public CanvasGroup group = null!;

    /// <summary>
    /// Read once in OnCreate, before any run moves the title. Show works from this value because an
    /// interrupted run can leave the title part way.
    /// </summary>
    private Vector2 titleRest;
    /// <summary>
    /// The running sequence, kept so that a new Show can stop it; null once Finish has run.
    /// </summary>
    private Sequence? playing;

    /// <summary>The icon picture of each kind.</summary>
    public static string IconOf(PowerUpType type) => PowerupConfig.GetPowerupItem(type)?.EnabledImage ?? "";

    /// <summary>The kind announced now, while the overlay plays.</summary>
    public PowerUpType? Showing { get; private set; }

    /// <summary>Whether the overlay announces the player's own power-up.</summary>
    public bool ShowingOwn { get; private set; }

    /// <summary>
    /// The names given here are the ones OnCreate requires, so rename both together. The flash
    /// circle is added last, after the icon and title it has to cover, and the tree is returned
    /// inactive until Show turns it on.
    /// </summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var root = ui.Screen(NodeName);
        root.Add(
            Loaded(ui, "BackgroundImage", "PowerUps", OwnBackground, color: Color.White).Stretch(),
            Loaded(ui, "Glow", "Effects", "glow", Palette.G1.WithAlpha(0.8f)).AnchorCenter(y: 120).Sized(1100, 1100),
            Loaded(ui, "Halo", "Effects", "halo", Palette.G1).AnchorCenter(y: 120).Sized(900, 900),
            Loaded(ui, "Halo2", "Effects", "halo", Palette.B1).AnchorCenter(y: 120).Sized(1300, 1300),
            ui.Image("Icon").AnchorCenter(y: 120).Sized(460, 460),
            Title(ui),
            ui.Image("FlashOverlay", Shapes.Circle(256), Color.White).AnchorCenter(y: 120).Sized(420, 420));
        root.Find("Icon")!.GetComponent<Image>()!.PreserveAspect = true;
        ui.FocusScope(root);
        root.AddComponent<PowerUpScreen>();
        return root.Inactive();
    }

    private static Node Loaded(UiBuilder ui, string name, string folder, string file, Color color)
    {
        var node = ui.Image(name, color: color);
        // Of the pictures built by this helper, just the background takes pointer hits; the glow
        // and halos are decoration.
        node.GetComponent<Image>()!.RaycastTarget = name == "BackgroundImage";
        node.AddComponent(new GraphicLoader { folderName = folder, fileName = file });
        return node;
    }

    /// <summary>
    /// The title holds power-up names of differing length, so it stays on one line and shrinks from
    /// size 104 down to 48 to fit its 1000 width.
    /// </summary>
    private static Node Title(UiBuilder ui)
    {
        var title = ui.Text("TitleText", "", 104, Palette.G1, bold: true).AnchorCenter(y: -260).Sized(1000, 150);
        var label = title.GetComponent<Label>()!;
        label.Wrap = false;
        label.BestFit = true;
        label.MaxFontSize = 104;
        label.MinFontSize = 48;
        return title;
    }

    /// <summary>
    /// Has to run before Show, which uses these fields before it activates the node. A missing
    /// child or component is meant to surface here rather than in the middle of an announcement.
    /// </summary>
    protected override void OnCreate()
    {
        var n = Node;
        group = n.GetOrAddComponent<CanvasGroup>();
        BackgroundImage = n.Require("BackgroundImage").RequireComponent<GraphicLoader>();
        glowImage = n.Require("Glow").RequireComponent<Image>();
        haloImage = n.Require("Halo").RequireComponent<Image>();
        haloImage2 = n.Require("Halo2").RequireComponent<Image>();
        iconImage = n.Require("Icon").RequireComponent<Image>();
        titleText = n.Require("TitleText").RequireComponent<Label>();
        FlashOverlay = n.Require("FlashOverlay");
        titleRest = titleText.Node.AnchoredPosition;
        ClientSession.Current.PowerUpScreen = this;
    }

    protected override void OnDestroy()
    {
        // Clears the session's reference only while it still points here, so destroying an old
        // screen does not unregister a newer one.
        if (ClientSession.Active is { } session && session.PowerUpScreen == this) session.PowerUpScreen = null;
    }

    /// <summary>
    /// Plays the announcement of <paramref name="type"/>: the player's own when <paramref name="usedPowerup"/>,
    /// otherwise the opponent's met on this question. It lasts 1.95 s, an opponent's Flash 4.35 s; then the
    /// current question page applies it (<see cref="IQuestionPage.PowerUpUsed"/>).
    /// </summary>
    public void Show(PowerUpType type, bool usedPowerup)
    {
        // Stops a run still in progress, as two sequences would otherwise drive the same nodes at
        // once.
        playing?.Kill();
        Showing = type;
        ShowingOwn = usedPowerup;
        FlashOverlay.SetActive(false);
        Node.SetActive(true);
        BackgroundImage.fileName = usedPowerup ? OwnBackground : OpponentBackground;
        BackgroundImage.Refresh();
        group.Alpha = 0;

        // The layout gives the icon no loader because its picture depends on the kind; the first
        // Show adds one and later runs reuse it.
        var icon = iconImage.Node.GetOrAddComponent<GraphicLoader>();
        icon.folderName = "PowerUps";
        icon.fileName = IconOf(type);
        icon.Refresh();
        titleText.Text = type.Value().ToUpperInvariant();
        var title = titleText.Node;
        title.AnchoredPosition = titleRest - new Vector2(0, TitleRise);
        titleText.Alpha = 0;
        // The glow's endless turn is not part of the sequence, so killing the sequence alone would
        // leave it running beside the new one. Zero scale is the starting point for the growth
        // below.
        foreach (var image in new[] { haloImage, haloImage2, glowImage, iconImage })
        {
            Stage.Tweens.Kill(image.Node);
            image.Node.LocalScale = Vector3.Zero;
        }
        // The last run faded both halos to 0, so without this reset they would stay invisible on
        // the next one.
        haloImage.Alpha = haloImage2.Alpha = 1;
        glowImage.Alpha = 0.5f;
        glowImage.Node.Rotation = 0;
        // Kept out of the sequence because an endless tween would keep it from completing. A
        // linear turn from 0 to 360 ends where it began, so the loops join without a jump.
        glowImage.Node.TweenRotation(360, PowerUpPanel.GlowTurnSeconds).SetEase(Ease.Linear).SetLoops(-1);

        // Append starts a step after the previous ones and Join runs beside the last one appended.
        // The steps add up to 0.8 + 0.8 + 1.5 + 0.8 = 3.9, halved by Speed to 1.95 s; an
        // opponent's Flash adds 0.8 + 3 + 1 = 4.8, giving 8.7 / 2 = 4.35 s.
        var sequence = Stage.Tweens.Sequence().SetTarget(this).SetTimeScale(Speed)
            .Append(group.TweenAlpha(1, 0.8f))
            .Append(haloImage.Node.TweenScale(Vector3.One, 0.8f).SetEase(Ease.OutQuad))
            .Join(glowImage.Node.TweenScale(Vector3.One, 0.8f).SetEase(Ease.OutQuad))
            .Join(iconImage.Node.TweenScale(Vector3.One, 0.8f).SetEase(Ease.OutBack))
            .Join(title.TweenMoveY(titleRest.Y, 0.8f).SetEase(Ease.OutBack))
            .Join(titleText.TweenAlpha(1, 0.4f).SetEase(Ease.Linear))
            .Join(haloImage2.Node.TweenScale(Vector3.One, 0.6f).SetDelay(0.2f))
            .Join(haloImage.TweenAlpha(0, 0.7f).SetDelay(0.1f))
            .Join(haloImage2.TweenAlpha(0, 0.7f).SetDelay(0.1f))
            .AppendInterval(1.5f);
        // Must come before the exit steps are appended, so that the white cover lies between the
        // hold and the fade-out.
        if (!usedPowerup && type == PowerUpType.Flash) CoverWithFlash(sequence);
        sequence.Append(iconImage.Node.TweenScale(Vector3.Zero, 0.8f).SetEase(Ease.InBack))
            .Join(group.TweenAlpha(0, 0.8f))
            .OnComplete(() => Finish(type, usedPowerup));
        playing = sequence;
    }

    /// <summary>True while the opponent's Flash hides the page.</summary>
    public bool Covers => Node.ActiveSelf && FlashOverlay.ActiveSelf && group.Alpha > 0.5f;

    // the opponent's Flash: a white light swells from the icon over the whole screen and stays a while
    private void CoverWithFlash(Sequence sequence)
    {
        // The circle is switched on by a callback, when the sequence gets there, so Covers stays
        // false during the entrance. Scaled by 10, its 420 units reach 4200. No step here hides
        // it: it fades with the whole group, and the next Show switches it off.
        var flash = FlashOverlay.RequireComponent<Image>();
        sequence.AppendCallback(() =>
            {
                FlashOverlay.SetActive(true);
                FlashOverlay.LocalScale = Vector3.Zero;
                flash.Alpha = 0.7f;
            })
            .Append(FlashOverlay.TweenScale(new Vector3(10, 10, 1), 0.8f).SetEase(Ease.InQuad))
            .Append(flash.TweenAlpha(1, 3))
            .AppendInterval(1);
    }

    private void Finish(PowerUpType type, bool usedPowerup)
    {
        // The state is cleared and the node hidden before the page is told, so the page finds no
        // announcement running, and a Show it starts in reply is not wiped by these lines. Without
        // a current question page the call is skipped.
        playing = null;
        Showing = null;
        Stage.Tweens.Kill(glowImage.Node);
        Node.SetActive(false);
        ClientSession.Current.CurrentQuestionPage?.PowerUpUsed(type, usedPowerup);
    }
}
