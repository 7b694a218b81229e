using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;

namespace Velmora.Client.Settings;

/// <summary>
/// Takes the pictures and texts already built from one palette over to another: each widget whose
/// colour is a palette colour that changed gets the new colour, at its own alpha. Screens read the
/// palette when they fill in, so what they colour later comes from the new palette anyway.
/// </summary>
public static class PaletteRetint
{
    /// <summary>Re-tints every widget under <paramref name="root"/> (hidden ones too); returns how many changed.</summary>
    public static int Apply(Node root, Palette before, Palette after)
    {
        var changes = Changes(before, after);
        if (changes.Count == 0) return 0;
        var changed = 0;
        foreach (var node in root.DescendantsAndSelf())
            foreach (var graphic in node.GetComponents<Graphic>())
                foreach (var (from, to) in changes)
                    if (SameColour(graphic.Color, from))
                    {
                        graphic.Color = to.WithAlpha(graphic.Color.A);
                        changed++;
                        break;
                    }
        return changed;
    }

    // A colour two palette entries share and the other palette splits cannot be told apart on a widget: it stays.
    private static List<(Color From, Color To)> Changes(Palette before, Palette after)
    {
        var pairs = before.Semantic().Zip(after.Semantic(), (b, a) => (From: b.Color, To: a.Color)).ToList();
        return pairs.Where(p => !SameColour(p.From, p.To))
            .Where(p => pairs.All(q => !SameColour(q.From, p.From) || SameColour(q.To, p.To)))
            .DistinctBy(p => (p.From.R, p.From.G, p.From.B))
            .ToList();
    }

    private static bool SameColour(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;
}
