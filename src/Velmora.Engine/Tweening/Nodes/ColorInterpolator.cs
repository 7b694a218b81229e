using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Tweening.Nodes;

/// <summary>Blends engine colours channel by channel, alpha included.</summary>
public sealed class ColorInterpolator : ITweenInterpolator<Color>
{
    /// <summary>The one instance.</summary>
    public static readonly ColorInterpolator Instance = new();

    private ColorInterpolator() { }

    /// <inheritdoc />
    public Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, t);

    /// <inheritdoc />
    public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
