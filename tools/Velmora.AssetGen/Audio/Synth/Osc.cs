/*
 * Renders waveforms into new arrays of Samples(seconds) values. Phase is counted in cycles, so a
 * step is frequency divided by Rate and wrapping subtracts whole cycles. Sine and Triangle share
 * Render and supply a shape function; Saw and Square run their own loops because Blep also needs
 * the step size. Fm has a fixed pitch and computes its phase directly from time.
 */
namespace Velmora.AssetGen.Audio.Synth;

/// <summary>Oscillators with phase accumulated sample by sample, so pitch sweeps stay continuous.</summary>
public static class Osc
{
    /// <summary>
    /// Being a float, it makes i / Rate a fractional time in seconds instead of an integer
    /// division.
    /// </summary>
    public const float Rate = AudioClip.SampleRate;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Sine(double seconds, Func<double, double> hz, double phase = 0) =>
        Render(seconds, hz, p => Math.Sin(2 * Math.PI * p), phase);

    public static float[] Sine(double seconds, double hz) => Sine(seconds, _ => hz);

    /// <summary>
    /// Starts at its peak: phase 0 gives 1, 0.25 gives 0 and 0.5 gives -1.
    /// </summary>
    public static float[] Triangle(double seconds, Func<double, double> hz) =>
        Render(seconds, hz, p => 1 - 4 * Math.Abs(p - Math.Floor(p + 0.5)));

    /// <summary>Band-limited saw (polyBLEP): bright without the aliasing hiss of a naive ramp.</summary>
    public static float[] Saw(double seconds, Func<double, double> hz, double phase = 0)
    {
        var n = Samples(seconds);
        var o = new float[n];
        var p = phase;
        for (var i = 0; i < n; i++)
        {
            var dt = hz(i / Rate) / Rate;
            // The ramp jumps from 1 to -1 at the wrap. At p = 0 Blep returns -1, so the output is
            // 0, halfway through the jump.
            var v = 2 * p - 1 - Blep(p, dt);
            o[i] = (float)v;
            p += dt;
            p -= Math.Floor(p);
        }
        return o;
    }

    public static float[] Square(double seconds, Func<double, double> hz, double width = 0.5)
    {
        var n = Samples(seconds);
        var o = new float[n];
        double p = 0;
        for (var i = 0; i < n; i++)
        {
            var dt = hz(i / Rate) / Rate;
            // The rising edge is at phase 0 and the falling edge at width. The second Blep gets a
            // phase shifted so that its zero lands on width: with p and width both 0.5, (0.5 + 1 -
            // 0.5) % 1 is 0.
            var v = (p < width ? 1.0 : -1.0) + Blep(p, dt) - Blep((p + 1 - width) % 1, dt);
            o[i] = (float)v;
            p += dt;
            p -= Math.Floor(p);
        }
        return o;
    }

    /// <summary>Two-operator FM: a carrier with a modulator at <paramref name="ratio"/>, index falling with <paramref name="indexDecay"/>.</summary>
    public static float[] Fm(double seconds, double hz, double ratio, double index, double indexDecay)
    {
        var n = Samples(seconds);
        var o = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            var mod = index * Math.Exp(-t / indexDecay) * Math.Sin(2 * Math.PI * hz * ratio * t);
            o[i] = (float)Math.Sin(2 * Math.PI * hz * t + mod);
        }
        return o;
    }

    private static float[] Render(double seconds, Func<double, double> hz, Func<double, double> shape, double phase = 0)
    {
        var n = Samples(seconds);
        var o = new float[n];
        var p = phase;
        for (var i = 0; i < n; i++)
        {
            o[i] = (float)shape(p);
            p += hz(i / Rate) / Rate;
            p -= Math.Floor(p);
        }
        return o;
    }

    /// <summary>
    /// Correction for a jump at phase 0, nonzero only within one step of it. It climbs from 0 to 1
    /// just before the wrap, then from -1 back to 0 just after. A step of zero or less returns 0
    /// before any division.
    /// </summary>
    private static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt) { var x = p / dt; return x + x - x * x - 1; }
        if (p > 1 - dt) { var x = (p - 1) / dt; return x * x + x + x + 1; }
        return 0;
    }
}
