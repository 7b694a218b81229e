namespace Velmora.Engine.Tweening;

/// <summary>How a <see cref="PathTween"/> reads its points.</summary>
public enum PathType
{
    /// <summary>Straight lines from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point (centripetal Catmull-Rom: no loops or cusps between close points).</summary>
    CatmullRom,

    /// <summary>Points in pairs, a control point then the end of each curve piece.</summary>
    QuadraticBezier,

    /// <summary>Points in threes, two control points then the end of each curve piece.</summary>
    CubicBezier,
}
