using System.Numerics;
using Velmora.Client.Notifications;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The celebration of a newly unlocked power-up: the icon trembles as energy gathers, bursts out in a
/// flash, and the texts tell what it does; the close button comes last. Closing it marks nothing more
/// (the unlock was marked seen when it showed) and tells the inventory to rebuild its tiles.
/// </summary>
public sealed partial class UnlockPowerupPanel : Popup
{
    public const string NodeName = "UnlockPowerupPanel";
    public const float TitleStartY = 300, TitleRestY = 375;
    public const float PulsePeak = 0.7f;

    /// <summary>The session's unlock panel.</summary>
    public static UnlockPowerupPanel? instance => ClientSession.Current.UnlockPowerupPanel;

    public Node LightRotation = null!, PowerupContainer = null!, PowerupImage = null!, GlowRing = null!, Halo = null!, Halo2 = null!;
    public Label TitleText = null!, BodyText1 = null!, BodyText2 = null!, CloseText = null!;
    public Image Separator = null!;
    public Button CloseButton = null!;
    public ParticleEmitter ParticlesEnergy = null!, ParticlesSplash = null!;

    /// <summary>The presentation of the kind shown.</summary>
    public Powerup? powerupConfig { get; private set; }

    /// <summary>Raised when the player closes the panel: the inventory builds its tiles again.</summary>
    public event Action? Closed;

    private CanvasGroup closeGroup = null!;
    private Sequence? playing;

    protected override void OnCreate()
    {
        base.OnCreate();
        var p = panel;
        LightRotation = p.Require("LightRotation");
        PowerupContainer = p.Require("PowerupContainer");
        PowerupImage = PowerupContainer.Require("PowerupImage");
        GlowRing = PowerupContainer.Require("GlowRing");
        Halo = PowerupContainer.Require("Halo");
        Halo2 = PowerupContainer.Require("Halo2");
        TitleText = p.Require("TitleText").RequireComponent<Label>();
        BodyText1 = p.Require("BodyText1").RequireComponent<Label>();
        BodyText2 = p.Require("BodyText2").RequireComponent<Label>();
        Separator = p.Require("Separator").RequireComponent<Image>();
        CloseButton = p.Require("CloseButton").RequireComponent<Button>();
        CloseText = p.Require("CloseButton/CloseText").RequireComponent<Label>();
        closeGroup = CloseButton.Node.GetOrAddComponent<CanvasGroup>();
        ParticlesEnergy = PowerupContainer.Require("ParticlesEnergy").RequireComponent<ParticleEmitter>();
        ParticlesSplash = PowerupContainer.Require("ParticlesSplash").RequireComponent<ParticleEmitter>();
        CloseButton.onClick.AddListener(TapToClose);
        ClientSession.Current.UnlockPowerupPanel = this;
    }

    protected override void OnDestroy()
    {
        if (ClientSession.Active is { } session && session.UnlockPowerupPanel == this) session.UnlockPowerupPanel = null;
    }

    /// <summary>
    /// Celebrates the unlock of <paramref name="powerupType"/> (a kind's name), marking it seen
    /// (<paramref name="isLast"/>: it was the last notice waiting). Nothing while the panel is already up.
    /// </summary>
    public void Show(string powerupType, bool isLast)
    {
        if (IsShown) return;
        if (PowerUpTypeExt.Parse(powerupType) is not { } type)
        {
            ClientSession.Current.Platform.Log.Warning("UnlockPowerupPanel: no power-up called " + powerupType);
            return;
        }
        Analytics.TrackPowerupUnlocked(type);
        PowerupUnlocks.SeenPowerup(type, isLast);
        powerupConfig = PowerupConfig.GetPowerupItem(type);
        var picture = PowerupImage.GetOrAddComponent<GraphicLoader>();
        picture.folderName = "PowerUps";
        picture.fileName = powerupConfig?.EnabledImage ?? "";
        picture.Refresh();
        TitleText.Text = ((powerupConfig?.PowerupName.Value() ?? "") + " " + LocalizationStrings.power_up_system_unlock_panel_text.Value()).ToUpperInvariant();
        BodyText1.Text = powerupConfig?.UnlockPanelUnlockedKey.Value() ?? "";
        BodyText2.Text = LocalizationStrings.power_up_system_unlock_panel_equip_text.Value();
        CloseText.Text = LocalizationStrings.power_up_system_unlock_panel_tap.Value();
        CloseButton.Interactable = false;
        base.Show();
        Play();
    }

    /// <summary>True once the whole celebration has played and the close button takes taps.</summary>
    public bool IsSettled => IsShown && CloseButton.Interactable;

    /// <summary>The close button: the inventory rebuilds its tiles, and the panel goes.</summary>
    public void TapToClose()
    {
        if (!IsShown) return;
        Closed?.Invoke();
        playing?.Kill();
        ParticlesEnergy.Stop();
        Hide();
    }

    public override void OnBack()
    {
        if (IsSettled) TapToClose();
    }

    private void Play()
    {
        playing?.Kill();
        Stage.Tweens.Kill(PowerupContainer);
        PowerupImage.LocalScale = Vector3.Zero;
        Halo.LocalScale = Halo2.LocalScale = new Vector3(0.1f, 0.1f, 1);
        Halo.RequireComponent<Image>().Alpha = Halo2.RequireComponent<Image>().Alpha = 0.8f;
        GlowRing.LocalScale = Vector3.Zero;
        LightRotation.LocalScale = Vector3.Zero;
        LightRotation.Rotation = 0;
        TitleText.Alpha = BodyText1.Alpha = BodyText2.Alpha = 0;
        Separator.Alpha = 0;
        closeGroup.Alpha = 0;
        TitleText.Node.AnchoredPosition = TitleText.Node.AnchoredPosition with { Y = TitleStartY };
        ParticlesSplash.Stop();
        ParticlesSplash.Clear();
        ParticlesEnergy.Clear();
        ParticlesEnergy.Play();

        PowerupContainer.TweenShake(1.5f, new Vector2(20, 20), vibrato: 20, randomness: 90).SetEase(Ease.InQuad);
        var halo = Halo.RequireComponent<Image>();
        var halo2 = Halo2.RequireComponent<Image>();
        playing = Stage.Tweens.Sequence().SetTarget(this)
            .AppendInterval(1.5f)
            .AppendCallback(Pulse)
            .Append(PowerupImage.TweenScale(Vector3.One, 0.1f))
            .Join(TitleText.TweenAlpha(1, 0.3f))
            .Join(TitleText.Node.TweenMoveY(TitleRestY, 0.5f).SetEase(Ease.OutBack))
            .Join(Halo.TweenScale(new Vector3(10, 10, 1), 0.6f).SetEase(Ease.InQuad))
            .Join(halo.TweenAlpha(0, 0.6f).SetEase(Ease.InQuad))
            .Join(Halo2.TweenScale(new Vector3(10, 10, 1), 0.6f).SetEase(Ease.InQuad).SetDelay(0.1f))
            .Join(halo2.TweenAlpha(0, 0.6f).SetEase(Ease.InQuad).SetDelay(0.1f))
            .Join(GlowRing.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack))
            .Join(LightRotation.TweenScale(Vector3.One, 0.5f))
            .Join(LightRotation.TweenRotation(90, 2.5f).SetRelative())
            .Join(LightRotation.TweenScale(Vector3.Zero, 0.5f).SetDelay(1.75f))
            .Append(BodyText1.TweenAlpha(1, 0.3f))
            .Append(BodyText2.TweenAlpha(1, 0.3f))
            .Append(Separator.TweenAlpha(1, 0.3f))
            .AppendInterval(1)
            .Append(closeGroup.TweenAlpha(1, 0.3f))
            .OnComplete(Settle);
    }

    private void Pulse()
    {
        ScreenFlash.instance?.Flash(0.1f, 0.4f, PulsePeak);
        ParticlesEnergy.Stop();
        ParticlesSplash.Emit(70);
    }

    private void Settle()
    {
        playing = null;
        CloseButton.Interactable = true;
        // Enter closes it from the keyboard, as a tap does
        Stage.Input.Focus(CloseButton.Node);
    }
}
