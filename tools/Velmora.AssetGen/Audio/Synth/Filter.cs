/*
 * Runs a second-order recursive filter over a buffer and returns the result in a new array,
 * leaving the input untouched. The public shortcuts wrap a fixed cutoff in a constant function, so
 * Apply handles fixed and moving cutoffs alike. Its history starts at zero, so the first samples
 * contain a start-up transient; Mix.Circular exists to hide that in loops.
 */
namespace Velmora.AssetGen.Audio.Synth;

/// <summary>RBJ biquads; the cutoff may move over time (coefficients refreshed every 16 samples).</summary>
public static class Filter
{
    public enum Kind { LowPass, HighPass, BandPass }

    public static float[] LowPass(float[] s, Func<double, double> hz, double q = 0.707) => Apply(s, Kind.LowPass, hz, q);

    public static float[] LowPass(float[] s, double hz, double q = 0.707) => Apply(s, Kind.LowPass, _ => hz, q);

    public static float[] HighPass(float[] s, double hz, double q = 0.707) => Apply(s, Kind.HighPass, _ => hz, q);

    public static float[] BandPass(float[] s, Func<double, double> hz, double q) => Apply(s, Kind.BandPass, hz, q);

    public static float[] BandPass(float[] s, double hz, double q) => Apply(s, Kind.BandPass, _ => hz, q);

    public static float[] Apply(float[] s, Kind kind, Func<double, double> hz, double q)
    {
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0, x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var o = new float[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            // Index 0 satisfies the test, so coefficients exist before the first sample is
            // filtered. The cutoff function receives seconds.
            if (i % 16 == 0) (b0, b1, b2, a1, a2) = Coefficients(kind, hz(i / Osc.Rate), q);
            var x = s[i];
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // Older values must move before newer ones overwrite them.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            o[i] = (float)y;
        }
        return o;
    }

    private static (double, double, double, double, double) Coefficients(Kind kind, double hz, double q)
    {
        // Keeps the cutoff above zero and below half the sample rate, where the formulas hold,
        // even if a sweep overshoots.
        var f = Math.Clamp(hz, 10, Osc.Rate * 0.45);
        var w = 2 * Math.PI * f / Osc.Rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        // Dividing by a0 here spares the sample loop a division. BandPass takes the default arm
        // and has unity gain at its centre.
        return kind switch
        {
            Kind.LowPass => ((1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0),
            Kind.HighPass => ((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0),
            _ => (alpha / a0, 0, -alpha / a0, -2 * cos / a0, (1 - alpha) / a0),
        };
    }
}
