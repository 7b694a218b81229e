using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Input;

/// <summary>
/// How the keyboard focus ring looks: a rounded outline drawn above everything around the focused
/// control's rectangle. Sizes are layout units.
/// </summary>
public sealed record FocusRingStyle
{
    /// <summary>The outline's colour.</summary>
    public Color Color { get; init; } = Color.FromHex("#2F7BFF");

    /// <summary>Thickness of the outline.</summary>
    public float Width { get; init; } = 6;

    /// <summary>Gap between the control's rectangle and the outline's inner edge.</summary>
    public float Offset { get; init; } = 6;

    /// <summary>Corner radius of the outline's outer edge.</summary>
    public float CornerRadius { get; init; } = 24;

    /// <summary>The default ring.</summary>
    public static FocusRingStyle Default { get; } = new();
}
