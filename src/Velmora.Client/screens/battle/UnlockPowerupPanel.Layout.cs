/*
 * Builds the unlock celebration's node tree in its resting look and leaves it switched off until
 * the panel is shown. Layout places the parts on the panel through the private helpers, and the
 * component's OnCreate finds them by the names given here. Texts and the power-up picture are left
 * empty for Show to fill, and Play resets scales and opacities before animating, so the sizes and
 * tints here are what the animation works from.
 */
using System.Numerics;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

// The celebration's layout: a dimmed screen and a tall panel with the title over the glowing icon,
// the two texts split by a line, and the close button at the bottom.
public sealed partial class UnlockPowerupPanel
{
    public const float PanelWidth = 900, PanelHeight = 1240;
    /// <summary>
    /// Shared by the light rays and the icon container, so the rays turn around the icon's centre.
    /// </summary>
    private const float IconY = 110;

    /// <summary>
    /// The title is built at TitleStartY (300) and rises to 375 during Play. The container's top
    /// edge is at 110 + 170 = 280; the title, 150 high, first reaches down to 225 and overlaps it,
    /// then rests with its lower edge at 300, clear of it.
    /// </summary>
    public static Node Layout(ScreenContext context)
    {
        var ui = context.Ui;
        var palette = context.Art.Palette;
        var root = ui.Screen(NodeName, FrameWidgets.Backdrop(context, 0.78f));
        var panel = FrameWidgets.Panel(context, PanelName, PanelWidth, PanelHeight);
        panel.Add(
            Effect(ui, "LightRotation", "light_rays", 1150, palette.mainColor.WithAlpha(0.55f)).At(0, IconY),
            Container(ui, palette),
            Text(ui, "TitleText", 64, palette.playerSecondaryColor, 150).At(0, TitleStartY),
            Text(ui, "BodyText1", 44, palette.foregroundTextColor, 130).At(0, -150),
            ui.Image("Separator", Shapes.RoundedRect(4), Palette.G5).AnchorCenter(y: -250).Sized(560, 6),
            Text(ui, "BodyText2", 36, Palette.G8, 110).At(0, -322),
            CloseButtonLayout(context));
        root.Add(panel);
        root.AddComponent<UnlockPowerupPanel>();
        return root.Inactive();
    }

    private static Node Container(UiBuilder ui, Palette palette)
    {
        var container = new Node("PowerupContainer").AnchorCenter(y: IconY).Sized(340, 340);
        var picture = ui.Image("PowerupImage").Stretch();
        picture.GetComponent<Image>()!.PreserveAspect = true;
        var energy = new Node("ParticlesEnergy").AnchorCenter().Sized(10, 10);
        // Negative speeds draw the particles inwards from a radius of 260 while they shrink and
        // fade, so energy seems to gather on the icon. Play starts this emitter and Pulse stops
        // it.
        energy.AddComponent(new ParticleEmitter
        {
            Rate = 40, Lifetime = 0.9f, Speed = (-260, -160), Cone = (90, 360), Gravity = Vector2.Zero, EmitRadius = 260,
            ParticleSize = (44, 6), ParticleColor = (palette.mainColor, palette.mainColor.WithAlpha(0)),
        });
        energy.AddComponent(new GraphicLoaderParticleTexture { folderName = "Effects", fileName = "flare" });
        var splash = new Node("ParticlesSplash").AnchorCenter().Sized(10, 10);
        // A rate of 0 means no steady stream: the burst comes from Pulse, which emits 70 particles
        // at once.
        splash.AddComponent(new ParticleEmitter
        {
            Rate = 0, Lifetime = 1.3f, Speed = (420, 900), Cone = (90, 360), Gravity = new Vector2(0, -500), EmitRadius = 60,
            ParticleSize = (60, 10), ParticleColor = (palette.mainColor, palette.playerColor.WithAlpha(0)),
        });
        splash.AddComponent(new GraphicLoaderParticleTexture { folderName = "Effects", fileName = "flare" });
        return container.Add(
            Effect(ui, "Halo2", "halo", 300, palette.mainColor),
            Effect(ui, "Halo", "halo", 300, Palette.G1),
            Effect(ui, "GlowRing", "ring", 420, palette.mainColor.WithAlpha(0.7f)),
            energy,
            picture,
            splash);
    }

    /// <summary>
    /// Effects take no raycasts, so large ones such as the 1150 wide rays can't catch taps meant
    /// for the close button.
    /// </summary>
    private static Node Effect(UiBuilder ui, string name, string file, float size, Color tint)
    {
        var node = ui.Image(name, color: tint).AnchorCenter().Sized(size, size);
        node.GetComponent<Image>()!.RaycastTarget = false;
        node.AddComponent(new GraphicLoader { folderName = "Effects", fileName = file });
        return node;
    }

    /// <summary>
    /// Only the node named "TitleText" is bold. Text may shrink to 55% of its size to fit, so the
    /// title goes from 64 down to 35.2.
    /// </summary>
    private static Node Text(UiBuilder ui, string name, float size, Color colour, float height)
    {
        var node = ui.Text(name, "", size, colour, bold: name == "TitleText").AnchorCenter().Sized(PanelWidth - 120, height);
        var label = node.GetComponent<Label>()!;
        label.BestFit = true;
        label.MaxFontSize = size;
        label.MinFontSize = size * 0.55f;
        return node;
    }

    private static Node CloseButtonLayout(ScreenContext context)
    {
        var button = FrameWidgets.Button(context, "CloseButton", context.Art.PrimaryButton, Palette.G1, 520).AnchorBottom(y: 70);
        // OnCreate looks for "CloseButton/CloseText", so the label must be renamed from the "Text"
        // it is built with.
        button.Find("Text")!.Name = "CloseText";
        // The group lets Play hide the button and fade it in as a whole; taps are governed
        // separately by Interactable, which Settle turns on.
        button.AddComponent<CanvasGroup>();
        return button;
    }
}
