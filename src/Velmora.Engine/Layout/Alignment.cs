namespace Velmora.Engine.Layout;

/// <summary>Nine ways to place content in a rectangle (texts, layout groups' children).</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Offsets for an <see cref="Alignment"/>.</summary>
public static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => ((int)a % 3) * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (measured downwards from the top).</summary>
    public static float FromTop(this Alignment a) => ((int)a / 3) * 0.5f;
}
