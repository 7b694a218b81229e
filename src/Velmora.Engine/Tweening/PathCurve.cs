using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// A path of curve pieces measured by length, so that a point a fraction of the way along is a
/// fraction of the distance: a gem keeps an even speed on a tight bend and a long straight, and
/// the tween's ease alone shapes its speed.
/// </summary>
public sealed class PathCurve
{
    private const int SamplesPerPiece = 48;
    private readonly Func<int, float, Vector2> piece;
    private readonly int pieces;
    private readonly float[] lengths;     // cumulative length at each sample
    private readonly Vector2 start, end, startDirection, endDirection;

    private PathCurve(int pieces, Func<int, float, Vector2> piece)
    {
        this.pieces = pieces;
        this.piece = piece;
        lengths = new float[pieces * SamplesPerPiece + 1];
        var previous = piece(0, 0);
        for (var i = 1; i < lengths.Length; i++)
        {
            var p = Sample(i);
            lengths[i] = lengths[i - 1] + Vector2.Distance(previous, p);
            previous = p;
        }
        start = piece(0, 0);
        end = piece(pieces - 1, 1);
        startDirection = Direction(start, Sample(1));
        endDirection = Direction(Sample(lengths.Length - 2), end);
    }

    /// <summary>Length of the whole path.</summary>
    public float Length => lengths[^1];

    /// <summary>
    /// Builds the path from <paramref name="from"/> through <paramref name="points"/>, read as
    /// <paramref name="type"/> says (Bézier points in pairs or threes ending each piece).
    /// </summary>
    public static PathCurve Through(Vector2 from, IReadOnlyList<Vector2> points, PathType type)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point after its start.", nameof(points));
        var all = new Vector2[points.Count + 1];
        all[0] = from;
        for (var i = 0; i < points.Count; i++) all[i + 1] = points[i];
        switch (type)
        {
            case PathType.Linear:
                return new PathCurve(points.Count, (i, t) => Vector2.Lerp(all[i], all[i + 1], t));
            case PathType.CatmullRom:
                return new PathCurve(points.Count, (i, t) => CatmullRom(all, i, t));
            case PathType.QuadraticBezier:
                RequireGroups(points.Count, 2, "quadratic Bézier paths take a control point and an end per piece");
                return new PathCurve(points.Count / 2, (i, t) =>
                {
                    var (p0, c, p1) = (all[2 * i], all[2 * i + 1], all[2 * i + 2]);
                    var u = 1 - t;
                    return u * u * p0 + 2 * u * t * c + t * t * p1;
                });
            case PathType.CubicBezier:
                RequireGroups(points.Count, 3, "cubic Bézier paths take two control points and an end per piece");
                return new PathCurve(points.Count / 3, (i, t) =>
                {
                    var (p0, c0, c1, p1) = (all[3 * i], all[3 * i + 1], all[3 * i + 2], all[3 * i + 3]);
                    var u = 1 - t;
                    return u * u * u * p0 + 3 * u * u * t * c0 + 3 * u * t * t * c1 + t * t * t * p1;
                });
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }

    /// <summary>
    /// The point <paramref name="fraction"/> of the length along the path. Beyond 0 or 1 (an
    /// overshooting ease) it runs on straight along the path's first or last direction.
    /// </summary>
    public Vector2 PointAt(float fraction)
    {
        var total = Length;
        if (fraction <= 0) return start + startDirection * (fraction * total);
        if (fraction >= 1) return end + endDirection * ((fraction - 1) * total);
        if (total <= 0) return start;
        var distance = fraction * total;
        var index = Array.BinarySearch(lengths, distance);
        if (index >= 0) return Sample(index);
        var after = ~index;
        var before = after - 1;
        var span = lengths[after] - lengths[before];
        var t = span <= 0 ? 0 : (distance - lengths[before]) / span;
        return Vector2.Lerp(Sample(before), Sample(after), t);
    }

    private Vector2 Sample(int index)
    {
        var p = Math.Min(index / SamplesPerPiece, pieces - 1);
        return piece(p, (index - p * SamplesPerPiece) / (float)SamplesPerPiece);
    }

    private static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private static void RequireGroups(int count, int size, string why)
    {
        if (count % size != 0) throw new ArgumentException($"Expected a multiple of {size} points after the start: {why}.", "points");
    }

    // Centripetal Catmull-Rom (Barry and Goldman's form) on the piece from all[i] to all[i + 1];
    // the ends are extended by mirroring, so the curve leaves the start towards the next point.
    private static Vector2 CatmullRom(Vector2[] all, int i, float t)
    {
        var p1 = all[i];
        var p2 = all[i + 1];
        var p0 = i > 0 ? all[i - 1] : 2 * p1 - p2;
        var p3 = i + 2 < all.Length ? all[i + 2] : 2 * p2 - p1;
        float Knot(float previous, Vector2 a, Vector2 b) => previous + MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);
        var t0 = 0f;
        var t1 = Knot(t0, p0, p1);
        var t2 = Knot(t1, p1, p2);
        var t3 = Knot(t2, p2, p3);
        var u = t1 + (t2 - t1) * t;
        var a1 = Mix(p0, p1, t0, t1, u);
        var a2 = Mix(p1, p2, t1, t2, u);
        var a3 = Mix(p2, p3, t2, t3, u);
        var b1 = Mix(a1, a2, t0, t2, u);
        var b2 = Mix(a2, a3, t1, t3, u);
        return Mix(b1, b2, t1, t2, u);
    }

    private static Vector2 Mix(Vector2 a, Vector2 b, float ta, float tb, float u) =>
        tb - ta <= 0 ? a : (tb - u) / (tb - ta) * a + (u - ta) / (tb - ta) * b;
}
