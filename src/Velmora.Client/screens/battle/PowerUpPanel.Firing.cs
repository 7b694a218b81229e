using System.Numerics;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

// The firing: the clock stops, the panel pulses, rays shoot out, halos and flares burst, the screen
// flashes; then the announcement takes over.
public sealed partial class PowerUpPanel
{
    /// <summary>One part of the firing animation as written; the whole plays 2.5 times faster.</summary>
    public const float PartLength = 0.4f;
    public const float FiringSpeed = 2.5f;
    public const float GlowTurnSeconds = 6;
    public const float RayHeight = 50;
    public const float FreezeSeconds = 30;
    public const float FlashPeak = 0.45f;

    /// <summary>The firing sequence while it plays.</summary>
    public Sequence? firing { get; private set; }

    private void Fire()
    {
        if (Page() is { } page)
        {
            page.StopTime();
            page.SetAnswerButtonsInteractable(false);
        }
        PrepareFiring();
        const float L = PartLength;
        const float burst = 0.6f;                       // the pulse is over: everything bursts from here
        var panel = Node;
        var sequence = Stage.Tweens.Sequence().SetTarget(this).SetTimeScale(FiringSpeed)
            .Append(panel.TweenScale(new Vector3(0.8f, 0.8f, 1), 0.3f))
            .Append(panel.TweenScale(Vector3.One, 0.3f))
            .InsertCallback(burst, ShootRays)
            .InsertCallback(burst, ShowActiveIcon)
            .InsertCallback(burst, () =>
            {
                // a light flash: the page must stay readable through it
                ScreenFlash.instance?.Flash(L, L, FlashPeak);
                foreach (var flare in flareImages) flare.Alpha = 1;
            })
            .Insert(burst, haloImage.Node.TweenScale(Vector3.One, L))
            .Insert(burst, glowImage.Node.TweenScale(Vector3.One, L))
            .Insert(burst, orangeHaloImage.Node.TweenScale(Vector3.One, L))
            // the orange halo is fully lit by the time it starts to fade
            .Insert(burst, orangeHaloImage.TweenAlpha(1, L / 2))
            .Insert(burst + L / 2, haloImage.TweenAlpha(0, L / 2))
            .Insert(burst + L / 2, orangeHaloImage.TweenAlpha(0, L));
        for (var i = 0; i < flareImages.Count; i++)
        {
            var flare = flareImages[i];
            sequence.Insert(burst, flare.Node.TweenMove(flareImagesPositions[i] * 1.5f, 3 * L).SetEase(Ease.OutSine))
                .Insert(burst, flare.Node.TweenScale(new Vector3(0.5f, 0.5f, 1), 3 * L).SetEase(Ease.OutSine))
                .Insert(burst, flare.TweenAlpha(0, 3 * L).SetEase(Ease.OutSine));
        }
        sequence.Insert(burst + 3 * L, glowImage.TweenAlpha(0, L))
            .OnComplete(() =>
            {
                HideBurst();
                PowerUpScreen.instance?.Show(type, usedPowerup: true);
            });
        firing = sequence;
    }

    private void PrepareFiring()
    {
        haloImage.Node.LocalScale = Vector3.Zero;
        var glow = glowImage.Node;
        glow.SetActive(true);
        Stage.Tweens.Kill(glow);
        glow.Rotation = 0;
        glowImage.Alpha = 0.5f;
        glow.LocalScale = Vector3.Zero;
        glow.TweenRotation(360, GlowTurnSeconds).SetEase(Ease.Linear).SetLoops(-1);
        orangeHaloImage.Node.SetActive(true);
        orangeHaloImage.Node.LocalScale = Vector3.Zero;
        orangeHaloImage.Alpha = 0;
        haloImage.Node.SetActive(true);
        haloImage.Alpha = 1;
        for (var i = 0; i < flareImages.Count; i++)
        {
            var flare = flareImages[i];
            flare.Node.SetActive(true);
            flare.Node.AnchoredPosition = flareImagesPositions[i];
            flare.Node.LocalScale = Vector3.One;
            flare.Alpha = 0;
        }
        foreach (var ray in rays) ray.SetActive(false);
    }

    // the burst is over (or cut short): its layers leave the drawing until the next firing
    private void HideBurst()
    {
        Stage.Tweens.Kill(glowImage.Node);
        haloImage.Node.SetActive(false);
        glowImage.Node.SetActive(false);
        orangeHaloImage.Node.SetActive(false);
        foreach (var ray in rays) ray.SetActive(false);
    }

    // the rays fly out at their own pace, whatever the speed of the rest
    private void ShootRays()
    {
        for (var i = 0; i < rays.Count; i++)
        {
            var ray = rays[i];
            ray.SetActive(true);
            ray.AnchoredPosition = raysStartPos[i];
            ray.SizeDelta = ray.SizeDelta with { Y = RayHeight };
            ray.TweenMove(raysStartPos[i] * 1.3f, 2.5f * PartLength).SetTarget(this);
            ray.TweenSize(ray.SizeDelta with { Y = 0 }, 2.5f * PartLength).SetTarget(this)
                .OnComplete(() => ray.SetActive(false));
        }
    }

    private void ShowActiveIcon()
    {
        activeIconImage.Node.SetActive(true);
        activeIconImage.Alpha = 1;
        if (type != Players.PowerUpType.Freeze) return;
        ShowTimer(true);
        SetTimer(FreezeSeconds);
    }
}
