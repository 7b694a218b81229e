/*
 * Supplies the blending arithmetic that PropertyTween calls: Lerp for each rendered value, Add
 * once at the start when the tween is relative. The implementations hold no state, so one shared
 * instance of each serves any number of tweens at once.
 */
using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>The interpolators of the engine's value types.</summary>
public static class Interpolators
{
    /// <summary>Floats.</summary>
    public static readonly ITweenInterpolator<float> Float = new FloatInterpolator();

    /// <summary>Two-dimensional vectors (positions, sizes, scales).</summary>
    public static readonly ITweenInterpolator<Vector2> Vector2 = new Vector2Interpolator();

    /// <summary>Three-dimensional vectors (rotations as angles, scales).</summary>
    public static readonly ITweenInterpolator<Vector3> Vector3 = new Vector3Interpolator();

    /// <summary>Four-dimensional vectors (colours as red, green, blue, alpha).</summary>
    public static readonly ITweenInterpolator<Vector4> Vector4 = new Vector4Interpolator();

    private sealed class FloatInterpolator : ITweenInterpolator<float>
    {
        /// <summary>
        /// Progress is not clamped, so an overshooting ease passes the end: 10 to 20 at t = 1.1
        /// gives 21.
        /// </summary>
        public float Lerp(float from, float to, float t) => from + (to - from) * t;
        public float Add(float a, float b) => a + b;
    }

    private sealed class Vector2Interpolator : ITweenInterpolator<Vector2>
    {
        public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    }

    private sealed class Vector3Interpolator : ITweenInterpolator<Vector3>
    {
        /// <summary>
        /// Components blend as plain numbers, so an angle going from 350 to 10 passes through 180
        /// rather than across 0.
        /// </summary>
        public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    }

    private sealed class Vector4Interpolator : ITweenInterpolator<Vector4>
    {
        /// <summary>
        /// Channels are not limited to a range, so an overshooting ease can push one past its end
        /// value.
        /// </summary>
        public Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + (to - from) * t;
        public Vector4 Add(Vector4 a, Vector4 b) => a + b;
    }
}
