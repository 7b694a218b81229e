using Velmora.Engine.Input;
using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Building;

/// <summary>The colours and corner radius widgets are built with when the caller names none.</summary>
public sealed record UiTheme
{
    public Color Panel { get; init; } = Color.FromHex("#FFFFFF");
    public Color Accent { get; init; } = Color.FromHex("#5B5BD6");
    public Color AccentText { get; init; } = Color.White;
    public Color Text { get; init; } = Color.FromHex("#23233A");
    public Color MutedText { get; init; } = Color.FromHex("#8A8AA3");
    public Color Track { get; init; } = Color.FromHex("#E4E4F0");
    public Color Field { get; init; } = Color.FromHex("#F3F3F9");
    public int CornerRadius { get; init; } = 28;
    public float FontSize { get; init; } = 40;

    /// <summary>Colour of the keyboard focus ring.</summary>
    public Color FocusRing { get; init; } = FocusRingStyle.Default.Color;

    /// <summary>Thickness of the keyboard focus ring in layout units.</summary>
    public float FocusRingWidth { get; init; } = FocusRingStyle.Default.Width;

    /// <summary>The focus ring in this theme's colour and thickness.</summary>
    public FocusRingStyle FocusRingStyle => FocusRingStyle.Default with { Color = FocusRing, Width = FocusRingWidth };

    /// <summary>The default look.</summary>
    public static UiTheme Default { get; } = new();
}
