using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Settings;

/// <summary>
/// An on/off switch as phones draw it: a rounded track with a knob that sits left and grey when off,
/// right and in the player's colour with a tick when on, so the state reads without colour too.
/// </summary>
public static class OnOffSwitch
{
    public const string TrackName = "Track", FillName = "Fill", KnobName = "Knob", LitName = "Lit", TickName = "Tick";
    public const float Width = 150, Height = 88;
    private const float Margin = 8, KnobSize = Height - 2 * Margin;

    /// <summary>From either end of the track to the knob's centre when it rests there.</summary>
    public const float KnobInset = Margin + KnobSize / 2;

    /// <summary>
    /// The track under <paramref name="row"/> at its right end, centred vertically; the toggle on the row
    /// drives it, so a tap or Enter anywhere on the row flips it.
    /// </summary>
    public static Node Track(ScreenContext context, Toggle toggle)
    {
        var ui = context.Ui;
        var player = context.Art.Palette.playerSecondaryColor;
        var track = ui.Image(TrackName, Shapes.RoundedRect((int)(Height / 2)), Palette.G4, ImageType.Sliced)
            .Anchor(new Vector2(1, 0.5f), 0, 0).Sized(Width, Height);
        var fill = ui.Image(FillName, Shapes.RoundedRect((int)(Height / 2)), player.WithAlpha(0.35f), ImageType.Sliced).Stretch();
        // the dark grey keeps the knob apart from its track (3 to 1) without the player's colour
        var knob = ui.Image(KnobName, Shapes.Circle(128), Palette.G7).Anchor(new Vector2(0, 0.5f), KnobInset, 0).Sized(KnobSize, KnobSize);
        var lit = ui.Image(LitName, Shapes.Circle(128), player).Stretch();
        lit.Add(VerdictMarks.Tick(ui, TickName, Palette.G1).Stretch(14));
        knob.Add(lit);
        track.Add(fill, knob);
        foreach (var graphic in track.DescendantsAndSelf().SelectMany(n => n.GetComponents<Graphic>()))
            graphic.RaycastTarget = false;
        toggle.TargetGraphic = track.RequireComponent<Image>();
        toggle.Node.AddComponent(new SwitchSlide { Toggle = toggle, Fill = fill, Knob = knob, Lit = lit });
        return track;
    }
}

/// <summary>
/// Moves the knob to the toggle's side and lights it: a short slide, or at once with reduced motion
/// and whenever the page comes into view, so an opened page never shows a switch still on its way.
/// </summary>
public sealed class SwitchSlide : Component
{
    private const float Seconds = 0.15f;
    private float shown = -1;

    public required Toggle Toggle { get; init; }
    public required Node Fill { get; init; }
    public required Node Knob { get; init; }
    public required Node Lit { get; init; }

    /// <summary>How far the knob has gone from off (0) to on (1).</summary>
    public float Position => shown;

    protected override void OnEnable() => Show(Toggle.IsOn ? 1 : 0);

    protected override void OnLateUpdate()
    {
        var target = Toggle.IsOn ? 1f : 0f;
        if (shown == target) return;
        var step = Motion.Reduced || shown < 0 ? 1 : DeltaTime / Seconds;
        Show(shown < target ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step));
    }

    private void Show(float position)
    {
        shown = position;
        var eased = position * position * (3 - 2 * position);
        // anchored at the track's share of the way, offset back by the knob's distance from the ends
        Knob.AnchorMin = Knob.AnchorMax = new Vector2(eased, 0.5f);
        Knob.Pivot = new Vector2(0.5f);
        Knob.AnchoredPosition = Knob.AnchoredPosition with { X = (0.5f - eased) * 2 * OnOffSwitch.KnobInset };
        Fill.RequireComponent<Image>().StateTint = Color.White.WithAlpha(eased);
        Lit.RequireComponent<Image>().StateTint = Color.White.WithAlpha(eased);
        var ticked = position >= 0.5f;
        var tick = Lit.Require(OnOffSwitch.TickName);
        if (tick.ActiveSelf != ticked) tick.SetActive(ticked);
    }
}
