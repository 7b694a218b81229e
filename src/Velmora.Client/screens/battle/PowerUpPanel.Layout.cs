/*
 * Builds the node tree of one power-up slot, which the panel's OnCreate later looks up by the
 * names declared here. Layout creates the root, stacks the layers made by the small helpers, then
 * adds the button and the PowerUpPanel component. The helpers give only sizes, colours and
 * starting visibility; the state and firing code toggles, tints and moves the same nodes
 * afterwards. Names and nesting must therefore stay in step with those lookups: the ray template
 * sits under the rays' holder, the countdown text under its plate.
 */
using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Battle;

// The panel templates: one per kind, and one for an empty slot. Back to front: the burst's glow and
// halos, the rays, the badge, the kind's icons, the padlock, the flares, the countdown.
public sealed partial class PowerUpPanel
{
    public const string BackgroundName = "Background";
    public const string EnabledIconName = "EnabledIcon";
    public const string DisabledIconName = "DisabledIcon";
    public const string ActiveIconName = "ActiveIcon";
    public const string LockedIconName = "LockedIcon";
    public const string GlowName = "Glow";
    public const string HaloName = "Halo";
    public const string OrangeHaloName = "OrangeHalo";
    public const string TimerName = "TimerText";
    public const string TimerPlateName = "Timer";
    public const string FlaresName = "Flares";
    public const string RaysName = "Rays";
    public const string RayTemplateName = "RayTemplate";

    /// <summary>
    /// Side of the square root, and also the height of the row's area on the question page.
    /// </summary>
    public const float Size = 210;
    /// <summary>
    /// Shared by the icons and the empty ring; a kind's shadow is 30 wider, 206, so it still fits
    /// the 210 square.
    /// </summary>
    private const float IconSize = 176;

    /// <summary>The template node name of a kind ("FreezePowerup"), "EmptyPowerup" for an empty slot.</summary>
    public static string TemplateName(PowerUpType type) => type == PowerUpType.Empty ? "EmptyPowerup" : type + "Powerup";

    /// <summary>A panel for <paramref name="type"/> (an empty slot for <see cref="PowerUpType.Empty"/>), ready as it starts.</summary>
    public static Node Layout(UiBuilder ui, Palette palette, PowerUpType type)
    {
        // Without a configured item the name is null, and the icon layers are built without a
        // picture to load.
        var icon = PowerupConfig.GetPowerupItem(type)?.EnabledImage;
        var node = new Node(TemplateName(type)).Sized(Size, Size);
        // the whole square takes the tap; what is drawn is the round badge
        node.AddComponent(new Image { Color = Color.Clear });
        node.Add(
            Effect(ui, GlowName, "glow", 380, palette.mainColor),
            Effect(ui, OrangeHaloName, "halo", 320, Palette.O1),
            Effect(ui, HaloName, "halo", 320, Palette.B2),
            Rays(ui, palette),
            Badge(ui, palette, type),
            Icon(ui, EnabledIconName, icon, ""),
            Icon(ui, DisabledIconName, icon, "_disabled"),
            Icon(ui, ActiveIconName, icon, "_active"),
            Padlock(ui),
            Flares(ui),
            Timer(ui, palette));
        // The icon layers are switched off, not left out: OnCreate requires every one of them,
        // even in an empty slot.
        if (type == PowerUpType.Empty)
            foreach (var name in new[] { EnabledIconName, DisabledIconName, ActiveIconName }) node.Require(name).SetActive(false);
        var button = node.AddComponent(new Button { Transition = Transition.ColorTintAndScale, PressedScale = 0.93f });
        // The press tint needs a graphic that is visible: the ring when empty, the coloured icon
        // otherwise.
        button.TargetGraphic = node.Require(type == PowerUpType.Empty ? BackgroundName : EnabledIconName).GetComponent<Image>();
        node.AddComponent(new PowerUpPanel { type = type });
        return node;
    }

    private static Node Effect(UiBuilder ui, string name, string picture, float size, Color tint)
    {
        var node = ui.Image(name, color: tint).AnchorCenter().Sized(size, size);
        node.GetComponent<Image>()!.RaycastTarget = false;
        node.AddComponent(new GraphicLoader { folderName = "Effects", fileName = picture });
        // The firing scales the layer from zero to one, so the given size is the one reached in
        // the burst.
        node.LocalScale = Vector3.Zero;
        return node;
    }

    // the burst plays over light pages: its rays and flares carry the brand's colour
    private static Node Rays(UiBuilder ui, Palette palette)
    {
        // With a zero-sized holder at the centre, ray positions are offsets from the panel's
        // middle; multiplying them by 1.3 sends a ray straight outwards, from (0, 120) to (0,
        // 156).
        var rays = new Node(RaysName).AnchorCenter().Sized(0, 0);
        // Only a pattern: MakeRays switches it off and copies its sprite, colour, anchors, pivot
        // and size into the 16 rays.
        var template = ui.Image(RayTemplateName, Shapes.RoundedRect(6), palette.mainColor).AnchorCenter().Sized(12, RayHeight);
        template.GetComponent<Image>()!.RaycastTarget = false;
        return rays.Add(template);
    }

    // an empty slot is a faint ring; a kind sits on a white disc with a soft shadow
    private static Node Badge(UiBuilder ui, Palette palette, PowerUpType type)
    {
        // Both branches must name their node Background. OnCreate remembers its colour, alpha
        // included, and Show restores it at each state change.
        if (type == PowerUpType.Empty)
        {
            var ring = ui.Image(BackgroundName, Shapes.Ring(256, 12), palette.mainColor.WithAlpha(0.45f)).AnchorCenter().Sized(IconSize, IconSize);
            ring.Add(ui.Image("Inner", Shapes.Circle(256), palette.mainColor.WithAlpha(0.12f)).Stretch(12));
            return ring;
        }
        // the icons carry their own white rim: under them only a soft shadow
        var badge = ui.Image(BackgroundName, Shapes.SoftDot(128), palette.playerSecondaryColor.WithAlpha(0.45f)).AnchorCenter(y: -8).Sized(IconSize + 30, IconSize + 30);
        badge.GetComponent<Image>()!.RaycastTarget = false;
        return badge;
    }

    private static Node Icon(UiBuilder ui, string name, string? picture, string suffix)
    {
        var node = ui.Image(name).AnchorCenter().Sized(IconSize, IconSize);
        node.GetComponent<Image>()!.PreserveAspect = true;
        node.GetComponent<Image>()!.RaycastTarget = false;
        // One base name serves three layers: the plain picture, then the same name with
        // "_disabled" and "_active".
        if (picture is not null) node.AddComponent(new GraphicLoader { folderName = "PowerUps", fileName = picture + suffix });
        return node;
    }

    private static Node Padlock(UiBuilder ui)
    {
        // Starts active; OnCreate shows the Ready state, which hides it, and Locked brings it
        // back.
        var node = ui.Image(LockedIconName).AnchorCenter(x: 58, y: -56).Sized(84, 84);
        node.GetComponent<Image>()!.PreserveAspect = true;
        node.GetComponent<Image>()!.RaycastTarget = false;
        node.AddComponent(new GraphicLoader { folderName = "PowerUps", fileName = "power_ups_locked" });
        return node;
    }

    private static Node Flares(UiBuilder ui)
    {
        var flares = new Node(FlaresName).AnchorCenter().Sized(0, 0);
        // OnCreate records these places as the flares' starting points, and the burst carries each
        // to 1.5 times its offset: (-78, 70) ends at (-117, 105).
        var places = new[] { new Vector2(-78, 70), new Vector2(80, 76), new Vector2(84, -64), new Vector2(-70, -80) };
        for (var i = 0; i < places.Length; i++)
        {
            var flare = ui.Image("Flare" + i, color: i % 2 == 0 ? Palette.B2 : Palette.O1).AnchorCenter(places[i].X, places[i].Y).Sized(i % 2 == 0 ? 70 : 52, i % 2 == 0 ? 70 : 52);
            flare.GetComponent<Image>()!.RaycastTarget = false;
            // Zero alpha is what hides a flare at rest, since its node stays active, unlike the
            // halos.
            flare.GetComponent<Image>()!.Alpha = 0;
            flare.AddComponent(new GraphicLoader { folderName = "Effects", fileName = "flare" });
            flares.Add(flare);
        }
        return flares;
    }

    private static Node Timer(UiBuilder ui, Palette palette)
    {
        // The plate must remain the text's direct parent, because ShowTimer and TimerShown work on
        // that parent.
        var plate = ui.Panel(TimerPlateName, palette.playerSecondaryColor, 26).AnchorBottom(y: -6).Sized(128, 52);
        var text = ui.Text(TimerName, "0:30", 36, Palette.G1, bold: true).Stretch();
        text.GetComponent<Label>()!.Wrap = false;
        plate.Add(text);
        plate.SetActive(false);
        return plate;
    }
}
