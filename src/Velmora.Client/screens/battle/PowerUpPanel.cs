using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// One power-up slot under a question: the kind's icon in colour while it can be fired, grey with a
/// padlock or once used, sinking away when another slot fired on this question; tapped, it fires (or
/// says in the row's hint bubble why it cannot).
/// </summary>
public sealed partial class PowerUpPanel : Component
{
    public const int RayCount = 16;
    public const float HiddenDrop = 85;
    public const float StateFadeTime = 0.4f;
    public static readonly Color HiddenGrey = new(0.7f, 0.7f, 0.7f);

    /// <summary>The panel fired last; the question page marks it used and runs its timer.</summary>
    public static PowerUpPanel? lastUsedPanel
    {
        get => ClientSession.Current.LastUsedPowerUpPanel;
        set => ClientSession.Current.LastUsedPowerUpPanel = value;
    }

    public PowerUpType type = PowerUpType.Empty;
    public PowerUpPanelState state { get; private set; } = PowerUpPanelState.Ready;

    public Image backgroundImage = null!, enabledIconImage = null!, disabledIconImage = null!, activeIconImage = null!, lockedIconImage = null!;
    public Image glowImage = null!, haloImage = null!, orangeHaloImage = null!;
    public Label timerText = null!;
    public Node flares = null!, raysContent = null!;
    public readonly List<Image> flareImages = [];
    public readonly List<Vector2> flareImagesPositions = [];
    public readonly List<Node> rays = [];
    public readonly List<Vector2> raysStartPos = [];
    public List<PowerUpPanel> otherPowerUps = [];
    public PowerUpInfoCloud? powerUpInfoCloud;

    /// <summary>The panel's button: what a tap, Enter or the row's key presses.</summary>
    public Button button = null!;

    private Node rayTemplate = null!;
    private Color backgroundColour = Color.White;
    private float? yBeforeHidden;

    protected override void OnCreate()
    {
        var n = Node;
        backgroundImage = Part(BackgroundName);
        backgroundColour = backgroundImage.Color;
        enabledIconImage = Part(EnabledIconName);
        disabledIconImage = Part(DisabledIconName);
        activeIconImage = Part(ActiveIconName);
        lockedIconImage = Part(LockedIconName);
        glowImage = Part(GlowName);
        haloImage = Part(HaloName);
        orangeHaloImage = Part(OrangeHaloName);
        timerText = n.Require(TimerPlateName + "/" + TimerName).RequireComponent<Label>();
        flares = n.Require(FlaresName);
        raysContent = n.Require(RaysName);
        rayTemplate = n.Require(RaysName + "/" + RayTemplateName);
        button = n.RequireComponent<Button>();
        button.onClick.AddListener(Click);

        // the burst's layers exist only while a panel fires
        haloImage.Node.SetActive(false);
        glowImage.Node.SetActive(false);
        orangeHaloImage.Node.SetActive(false);
        foreach (var flare in flares.Children)
        {
            flareImages.Add(flare.RequireComponent<Image>());
            flareImagesPositions.Add(flare.AnchoredPosition);
        }
        MakeRays();
        FindNeighbours();
        Show(state, animate: false);
    }

    private Image Part(string name) => Node.Require(name).RequireComponent<Image>();

    // 16 rays in two rings, the outer one turned half a radian and fainter
    private void MakeRays()
    {
        rayTemplate.SetActive(false);
        for (var i = 0; i < RayCount; i++)
        {
            var outer = i >= RayCount / 2;
            var radius = outer ? 200f : 120f;
            var theta = i * MathF.PI / 4 + (outer ? 0.5f : 0);
            var ray = NewRay("Ray" + i);
            ray.AnchoredPosition = new Vector2(radius * MathF.Sin(theta), radius * MathF.Cos(theta));
            ray.Rotation = -theta * 180 / MathF.PI;
            if (outer) ray.RequireComponent<Image>().Alpha = 0.6f;
            rays.Add(ray);
            raysStartPos.Add(ray.AnchoredPosition);
        }
    }

    private Node NewRay(string name)
    {
        var template = rayTemplate.RequireComponent<Image>();
        var ray = new Node(name) { AnchorMin = rayTemplate.AnchorMin, AnchorMax = rayTemplate.AnchorMax, Pivot = rayTemplate.Pivot, SizeDelta = rayTemplate.SizeDelta };
        ray.AddComponent(new Image { Sprite = template.Sprite, Color = template.Color, RaycastTarget = false });
        ray.SetParent(raysContent);
        ray.SetActive(false);
        return ray;
    }

    /// <summary>Finds the row's other panels and the hint bubble of the page the row is on.</summary>
    public void FindNeighbours()
    {
        otherPowerUps = Node.Parent?.Children.Select(c => c.GetComponent<PowerUpPanel>()).OfType<PowerUpPanel>()
            .Where(p => p != this).ToList() ?? [];
        for (var up = Node.Parent; up is not null && powerUpInfoCloud is null; up = up.Parent)
            powerUpInfoCloud = up.GetComponentInChildren<PowerUpInfoCloud>(includeInactive: true);
    }

    /// <summary>Puts the panel into <paramref name="newState"/>, with its change animated or at once.</summary>
    public void Set(PowerUpPanelState newState, bool animate)
    {
        state = newState;
        Show(newState, animate);
    }

    private void Show(PowerUpPanelState newState, bool animate)
    {
        StopStateAnimations();
        if (newState != PowerUpPanelState.InProgress) HideBurst();
        // a panel that stepped aside comes back up when the next question gives it a state
        if (yBeforeHidden is { } y && newState != PowerUpPanelState.Hidden) Node.AnchoredPosition = Node.AnchoredPosition with { Y = y };
        if (newState != PowerUpPanelState.Hidden) yBeforeHidden = null;
        // every layer back to its own colour: the badge as laid out, the icons untinted
        backgroundImage.Color = backgroundColour;
        enabledIconImage.Color = disabledIconImage.Color = activeIconImage.Color = Color.White;
        activeIconImage.Node.SetActive(false);
        switch (newState)
        {
            case PowerUpPanelState.Locked:
                ShowTimer(false);
                disabledIconImage.Node.SetActive(true);
                lockedIconImage.Node.SetActive(true);
                enabledIconImage.Node.SetActive(false);
                break;
            case PowerUpPanelState.Ready:
                lockedIconImage.Node.SetActive(false);
                ShowTimer(false);
                disabledIconImage.Node.SetActive(false);
                enabledIconImage.Node.SetActive(true);
                break;
            case PowerUpPanelState.InProgress:
                lastUsedPanel = this;
                Fire();
                break;
            case PowerUpPanelState.Used:
                lockedIconImage.Node.SetActive(false);
                if (animate) FadeToUsed();
                else
                {
                    ShowTimer(false);
                    disabledIconImage.Node.SetActive(true);
                    enabledIconImage.Node.SetActive(false);
                }
                break;
            case PowerUpPanelState.Hidden:
                ShowTimer(false);
                yBeforeHidden ??= Node.AnchoredPosition.Y;
                Node.TweenMoveY(yBeforeHidden.Value - HiddenDrop, StateFadeTime).SetEase(Ease.InBack).SetTarget(this);
                backgroundImage.TweenColor(backgroundColour * HiddenGrey, StateFadeTime).SetTarget(this);
                enabledIconImage.TweenColor(HiddenGrey, StateFadeTime).SetTarget(this);
                break;
            case PowerUpPanelState.Empty:
                break;
        }
        // an empty slot has no icon to show in any state
        if (type == PowerUpType.Empty)
            foreach (var layer in new[] { enabledIconImage, disabledIconImage, activeIconImage, lockedIconImage }) layer.Node.SetActive(false);
    }

    private void FadeToUsed()
    {
        disabledIconImage.Node.SetActive(true);
        enabledIconImage.Node.SetActive(true);
        activeIconImage.Node.SetActive(true);
        disabledIconImage.Alpha = 0;
        activeIconImage.TweenAlpha(0, StateFadeTime).SetTarget(this);
        enabledIconImage.TweenAlpha(0, StateFadeTime).SetTarget(this);
        disabledIconImage.TweenAlpha(1, StateFadeTime).SetTarget(this);
    }

    /// <summary>The panel's tap: fire when it can, otherwise tell why not in the hint bubble.</summary>
    public void Click()
    {
        switch (state)
        {
            case PowerUpPanelState.Empty: Hint(LocalizationStrings.power_up_system_empty_powerup); break;
            case PowerUpPanelState.Locked: Hint(LocalizationStrings.power_up_system_locked_powerup); break;
            case PowerUpPanelState.Used: Hint(LocalizationStrings.power_up_system_used_powerup); break;
            case PowerUpPanelState.Ready when Page() is { blocked: false }:
                // one power-up per question: the others of the row step aside for the rest of it
                foreach (var other in otherPowerUps.Where(o => !o.IsDestroyed)) other.Set(PowerUpPanelState.Hidden, animate: true);
                Set(PowerUpPanelState.InProgress, animate: true);
                break;
        }
    }

    /// <summary>Shows whole seconds as minutes and seconds: 30 reads "0:30", 9.7 reads "0:09".</summary>
    public void SetTimer(float seconds) => timerText.Text = TimerText(seconds);

    public static string TimerText(float seconds)
    {
        var whole = (int)MathF.Max(0, seconds);
        var s = whole % 60;
        return whole / 60 + ":" + (s < 10 ? "0" : "") + s;
    }

    /// <summary>The question page the row is on.</summary>
    public IQuestionPage? Page() => Node.GetComponentInParent<IQuestionPage>();

    private void Hint(LocalizationStrings text)
    {
        if (powerUpInfoCloud is null) FindNeighbours();
        powerUpInfoCloud?.Show(Node.WorldPosition.X, text.Value());
    }

    /// <summary>True while the countdown shows.</summary>
    public bool TimerShown => timerText.Node.Parent!.ActiveSelf;

    private void ShowTimer(bool shown) => timerText.Node.Parent!.SetActive(shown);

    private void StopStateAnimations()
    {
        Stage.Tweens.Kill(this);
        enabledIconImage.Alpha = disabledIconImage.Alpha = activeIconImage.Alpha = 1;
    }
}
