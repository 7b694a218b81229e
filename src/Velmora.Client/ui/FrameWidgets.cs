using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Layout;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Ui;

/// <summary>The pieces the frame's windows are built from: a dimmed backdrop, a dialog panel, picture buttons, the spinner.</summary>
internal static class FrameWidgets
{
    public const string BackdropName = "Backdrop";
    public const float ButtonHeight = 150;

    /// <summary>A full-screen dimming that also keeps taps away from the pages below.</summary>
    public static Node Backdrop(ScreenContext context, float alpha = 0.66f) =>
        context.Ui.Image(BackdropName, color: Dim(context.Art.Palette.playerSecondaryColor).WithAlpha(alpha)).Stretch();

    // the brand's deep colour taken most of the way to black: a dimming that stays in the game's hue
    private static Color Dim(Color colour) => new(colour.R * 0.25f, colour.G * 0.25f, colour.B * 0.3f);

    /// <summary>The white dialog panel, centred.</summary>
    public static Node Panel(ScreenContext context, string name, float width, float height) =>
        Card(context, name).AnchorCenter().Sized(width, height);

    /// <summary>The white card the panels, the sign-in card and the hub's bars are drawn with: the packaged panel picture, or a rounded panel where the build has none.</summary>
    public static Node Card(ScreenContext context, string name) =>
        context.Art.Panel is { } picture
            ? context.Ui.Image(name, picture, Color.White, ImageType.Sliced)
            : context.Ui.Panel(name, context.Art.Theme.Panel, 48);

    /// <summary>A button drawn with one of the packaged button pictures and a centred "Text".</summary>
    public static Node Button(ScreenContext context, string name, ButtonArt art, Color textColour, float width)
    {
        var ui = context.Ui;
        var node = art.Up is { } up
            ? ui.Image(name, up, Color.White, ImageType.Sliced)
            : ui.Image(name, Shapes.RoundedRect(44), context.Art.Theme.Accent);
        node.SizeDelta = new Vector2(width, ButtonHeight);
        // the pictures carry their own pressed and disabled shading
        node.AddComponent(art.Up is null
            ? new Button { Transition = Transition.ColorTintAndScale }
            : new Button { Transition = Transition.SpriteSwap, PressedSprite = art.Down, DisabledSprite = art.Disabled });
        // the picture's lip is at the bottom, so the label sits a little above the middle
        var text = ui.Text("Text", "", 46, textColour, bold: true).Stretch(24);
        text.AnchoredPosition = new Vector2(0, 6);
        text.GetComponent<Label>()!.BestFit = true;
        text.GetComponent<Label>()!.MinFontSize = 26;
        text.GetComponent<Label>()!.MaxFontSize = 46;
        text.GetComponent<Label>()!.Wrap = false;
        node.Add(text);
        return node;
    }

    /// <summary>A turning spinner of <paramref name="size"/> units.</summary>
    public static Node Spinner(ScreenContext context, string name, float size, Color tint)
    {
        var node = context.Art.Spinner is { } picture
            ? context.Ui.Image(name, picture, tint)
            : context.Ui.Image(name, Shapes.Ring(128, 14), tint);
        node.AddComponent<SpinnerRotation>();
        return node.AnchorCenter().Sized(size, size);
    }

    /// <summary>The height <paramref name="label"/> takes at its font size within its current width.</summary>
    public static float TextHeight(Label label) => label.Text.Length == 0 ? 0 : label.PreferredSize.Y;
}
