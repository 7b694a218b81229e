using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>A button drawn as bold text only ("Close", "Change picture"): a clear, tappable area around its "Text".</summary>
internal static class LinkButton
{
    public static Node Build(ScreenContext context, string name, LocalizationStrings key, float fontSize, Color colour, float width, float height)
    {
        var ui = context.Ui;
        // texts take no taps of their own: the clear picture behind the text is what the pointer finds
        var node = ui.Image(name, Shapes.RoundedRect(24), Color.Clear).Sized(width, height);
        node.AddComponent(new Button { Transition = Transition.ColorTintAndScale });
        var text = ui.Text("Text", "", fontSize, colour, bold: true).Stretch().Keyed(key);
        var label = text.RequireComponent<Label>();
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = fontSize * 0.6f;
        label.MaxFontSize = fontSize;
        node.Add(text);
        return node;
    }
}
