using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.Settings;

/// <summary>
/// Draws the options of one row at one size: the size the longest of them fits at, so that a long
/// word in one button does not leave it smaller than its neighbours, in any language and text scale.
/// </summary>
public sealed class EvenChoiceText : Component
{
    private float[] largest = [];
    private (string Texts, float Scale, float Width) fittedFor;

    public required IReadOnlyList<Label> Labels { get; init; }

    protected override void OnStart() => largest = Labels.Select(l => l.MaxFontSize > 0 ? l.MaxFontSize : l.FontSize).ToArray();

    protected override void OnLateUpdate()
    {
        if (Labels.Count == 0) return;
        var scale = Labels[0].TextScale;
        // fitting is a search over sizes: it runs again only when a text, the scale or the room changed
        var key = (string.Join("\n", Labels.Select(l => l.Text)), scale, Labels.Min(l => l.Node.Size.X));
        if (key == fittedFor) return;
        fittedFor = key;
        var fits = new float[Labels.Count];
        for (var i = 0; i < Labels.Count; i++)
        {
            Labels[i].MaxFontSize = largest[i];
            fits[i] = Labels[i].Layout().Size;
        }
        var even = fits.Min() / scale;
        foreach (var label in Labels) label.MaxFontSize = even;
    }
}
