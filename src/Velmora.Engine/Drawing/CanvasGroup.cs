using Velmora.Engine.Scene;

namespace Velmora.Engine.Drawing;

/// <summary>
/// Alpha and input switches for a whole subtree, inherited by everything below: screens fade
/// through it and refuse taps while they slide.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1;

    /// <summary>Opacity multiplied into every graphic below (0..1).</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0, 1); }

    /// <summary>Whether widgets below may be used (they still block taps when false).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below can be hit by the pointer at all.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>Ignores the groups above (alpha, interactable and blocking start afresh here).</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>True when every enabled group on the way up lets widgets on <paramref name="node"/> be used.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var g in n.GetComponents<CanvasGroup>())
            {
                if (!g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The alpha a graphic on <paramref name="node"/> is drawn with.</summary>
    public static float EffectiveAlpha(Node node)
    {
        var a = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var g in n.GetComponents<CanvasGroup>())
            {
                if (!g.IsActiveAndEnabled) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }
}
