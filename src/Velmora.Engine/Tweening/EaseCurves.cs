/*
 * Turns a tween's linear progress into eased progress through one pure function that keeps no
 * state between calls. Evaluate picks a formula by ease; the longer back, elastic and bounce
 * shapes sit in private helpers. Each helper holds a single direction, and the switch derives the
 * others by mirroring: 1 - f(1 - x) swaps in and out, and two half-size copies make an in-out
 * curve.
 */
namespace Velmora.Engine.Tweening;

/// <summary>Evaluates the <see cref="Ease"/> curves (Robert Penner's equations).</summary>
public static class EaseCurves
{
    /// <summary>How far back the back curves pull, the customary 10 % overshoot.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The curve's value at <paramref name="t"/> (0 to 1). <paramref name="overshoot"/> is the back
    /// curves' pull and the elastic curves' amplitude; <paramref name="period"/> (elastic only, 0 for
    /// the customary 0.3) is the length of one spring.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0)
    {
        double x = t;
        // In-out curves meet at 0.5: InOutQuad gives 0.125 at x = 0.25 and 0.875 at 0.75. Math.Min
        // in the circular curves keeps the square root's argument from going negative when x lies
        // outside 0 to 1.
        return (float)(ease switch
        {
            Ease.Linear => x,
            Ease.InSine => 1 - Math.Cos(x * Math.PI / 2),
            Ease.OutSine => Math.Sin(x * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * x) - 1) / 2,
            Ease.InQuad => x * x,
            Ease.OutQuad => 1 - (1 - x) * (1 - x),
            Ease.InOutQuad => x < 0.5 ? 2 * x * x : 1 - Math.Pow(-2 * x + 2, 2) / 2,
            Ease.InCubic => x * x * x,
            Ease.OutCubic => 1 - Math.Pow(1 - x, 3),
            Ease.InOutCubic => x < 0.5 ? 4 * x * x * x : 1 - Math.Pow(-2 * x + 2, 3) / 2,
            Ease.InQuart => Math.Pow(x, 4),
            Ease.OutQuart => 1 - Math.Pow(1 - x, 4),
            Ease.InOutQuart => x < 0.5 ? 8 * Math.Pow(x, 4) : 1 - Math.Pow(-2 * x + 2, 4) / 2,
            Ease.InQuint => Math.Pow(x, 5),
            Ease.OutQuint => 1 - Math.Pow(1 - x, 5),
            Ease.InOutQuint => x < 0.5 ? 16 * Math.Pow(x, 5) : 1 - Math.Pow(-2 * x + 2, 5) / 2,
            // The exponential curves never quite reach their ends on their own.
            Ease.InExpo => x <= 0 ? 0 : Math.Pow(2, 10 * x - 10),
            Ease.OutExpo => x >= 1 ? 1 : 1 - Math.Pow(2, -10 * x),
            Ease.InOutExpo => x <= 0 ? 0 : x >= 1 ? 1
                : x < 0.5 ? Math.Pow(2, 20 * x - 10) / 2 : (2 - Math.Pow(2, -20 * x + 10)) / 2,
            Ease.InCirc => 1 - Math.Sqrt(1 - Math.Min(1, x * x)),
            Ease.OutCirc => Math.Sqrt(1 - Math.Min(1, (x - 1) * (x - 1))),
            Ease.InOutCirc => x < 0.5
                ? (1 - Math.Sqrt(1 - Math.Min(1, 4 * x * x))) / 2
                : (Math.Sqrt(1 - Math.Min(1, Math.Pow(-2 * x + 2, 2))) + 1) / 2,
            Ease.InBack => InBack(x, overshoot),
            Ease.OutBack => 1 - InBack(1 - x, overshoot),
            Ease.InOutBack => x < 0.5 ? InBack(2 * x, overshoot * 1.525) / 2 : 1 - InBack(2 - 2 * x, overshoot * 1.525) / 2,
            Ease.InElastic => InElastic(x, overshoot, period),
            Ease.OutElastic => 1 - InElastic(1 - x, overshoot, period),
            Ease.InOutElastic => x < 0.5 ? InElastic(2 * x, overshoot, period * 1.5) / 2 : 1 - InElastic(2 - 2 * x, overshoot, period * 1.5) / 2,
            Ease.InBounce => 1 - OutBounce(1 - x),
            Ease.OutBounce => OutBounce(x),
            Ease.InOutBounce => x < 0.5 ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        });
    }

    /// <summary>
    /// Negative while x &lt; s / (s + 1), which is the pull backwards; with s = 1.70158 it bottoms
    /// out near -0.1 at x = 0.42, then climbs to exactly 1 at x = 1.
    /// </summary>
    private static double InBack(double x, double s) => x * x * ((s + 1) * x - s);

    private static double InElastic(double x, double amplitude, double period)
    {
        // The decaying sine does not settle at exactly 0 here, so the ends are pinned.
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        var p = period > 0 ? period : 0.3;
        double a, s;
        // Asin needs an argument of at most 1, so a smaller amplitude is raised to 1. Both phase
        // shifts s make the wave arrive at 1 when x = 1.
        if (amplitude < 1) { a = 1; s = p / 4; }
        else { a = amplitude; s = p / (2 * Math.PI) * Math.Asin(1 / a); }
        var x1 = x - 1;
        return -(a * Math.Pow(2, 10 * x1) * Math.Sin((x1 - s) * (2 * Math.PI) / p));
    }

    /// <summary>
    /// Four parabolas of equal steepness, each meeting the next at height 1. For x = 0.5 the second
    /// applies: x becomes -0.04545, giving 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static double OutBounce(double x)
    {
        const double n = 7.5625, d = 2.75;
        if (x < 1 / d) return n * x * x;
        if (x < 2 / d) { x -= 1.5 / d; return n * x * x + 0.75; }
        if (x < 2.5 / d) { x -= 2.25 / d; return n * x * x + 0.9375; }
        x -= 2.625 / d;
        return n * x * x + 0.984375;
    }
}
