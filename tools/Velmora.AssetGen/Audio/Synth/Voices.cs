/*
 * Builds instrument sounds by generating tones or noise with Osc and Noise, colouring them with
 * Filter, shaping them with Env and layering them with Mix.Sum. Env works in place, which is
 * harmless here because the buffers are freshly made inside the call. Mix.Sum returns the length
 * of its longest layer, so a brief click can sit on a longer body. Layers are added without
 * limiting, so a result may exceed 1 until Master sets its level. Noise seeds are fixed, passed in
 * or derived from arguments, so equal arguments give equal sounds.
 */
namespace Velmora.AssetGen.Audio.Synth;

/// <summary>The instruments every effect and track is built from; one shared set keeps the sound coherent.</summary>
public static class Voices
{
    /// <summary>A soft FM bell: the signature timbre of good news.</summary>
    public static float[] Bell(double hz, double seconds, double brightness = 1.5)
    {
        // The modulation fades over a quarter of the length, a little faster than the loudness, so
        // the tone grows purer as it rings out.
        var s = Osc.Fm(seconds, hz, 3.5, brightness, seconds * 0.25);
        var octave = Env.Gain(Osc.Sine(seconds, hz * 2), 0.25);
        return Env.Perc(Mix.Sum(s, octave), 0.003, seconds * 0.3);
    }

    /// <summary>Marimba-like mallet with a few inharmonic partials.</summary>
    public static float[] Mallet(double hz, double seconds)
    {
        // Higher partials get shorter decays, so the strike is bright and the fundamental is left
        // ringing.
        var a = Env.Perc(Osc.Sine(seconds, hz), 0.002, seconds * 0.35);
        var b = Env.Perc(Osc.Sine(seconds, hz * 3.93), 0.001, seconds * 0.08);
        var c = Env.Perc(Osc.Sine(seconds, hz * 9.2), 0.001, seconds * 0.03);
        return Mix.Sum(a, Env.Gain(b, 0.35), Env.Gain(c, 0.12));
    }

    public static float[] Pluck(double hz, double seconds, double brightness = 1)
    {
        var saw = Osc.Saw(seconds, _ => hz);
        // With brightness 1 the cutoff starts at 11.5 times the pitch and falls towards 1.5 times,
        // passing about 5.2 times after 0.08 s. Filter clamps it for high notes.
        var filtered = Filter.LowPass(saw, t => hz * (1.5 + 10 * brightness * Math.Exp(-t / 0.08)), 0.9);
        return Env.Perc(filtered, 0.004, seconds * 0.35);
    }

    /// <summary>Three detuned saws under a gentle low-pass: the warm bed of the music.</summary>
    public static float[] Pad(double hz, double seconds, double cutoff = 1400, double attack = 0.3, double release = 0.6)
    {
        // Different start phases keep the saws from jumping together on the first sample. The
        // third plays an octave below.
        var a = Osc.Saw(seconds, _ => hz * 0.996, 0.1);
        var b = Osc.Saw(seconds, _ => hz * 1.004, 0.6);
        var c = Osc.Saw(seconds, _ => hz * 0.5, 0.3);
        var mixed = Mix.Sum(a, b, Env.Gain(c, 0.5));
        var soft = Filter.LowPass(mixed, cutoff, 0.6);
        return Env.Adsr(Env.Gain(soft, 0.35), attack, 0.2, 0.85, release);
    }

    public static float[] Bass(double hz, double seconds)
    {
        var sine = Osc.Sine(seconds, hz);
        // The cutoff drops from 1200 Hz towards 300 Hz, giving the note a bright start over the
        // steady sine.
        var saw = Filter.LowPass(Osc.Saw(seconds, _ => hz), t => 300 + 900 * Math.Exp(-t / 0.06), 1.1);
        return Env.Adsr(Mix.Sum(sine, Env.Gain(saw, 0.45)), 0.006, 0.12, 0.7, 0.06);
    }

    /// <summary>A round electric-piano chord tone: FM with a low ratio.</summary>
    public static float[] Keys(double hz, double seconds)
    {
        var s = Osc.Fm(seconds, hz, 1.0, 1.2, 0.25);
        // A quiet layer an octave up whose modulation is gone within a fraction of a second,
        // leaving a metallic attack.
        var t = Env.Gain(Osc.Fm(seconds, hz * 2, 7.0, 0.6, 0.05), 0.12);
        return Env.Adsr(Mix.Sum(s, t), 0.004, 0.5, 0.5, 0.15);
    }

    public static float[] Kick(double seconds = 0.32)
    {
        // Pitch falls from 155 Hz towards 45 Hz with a 35 ms time constant; that drop makes the
        // thud.
        var body = Osc.Sine(seconds, t => 45 + 110 * Math.Exp(-t / 0.035));
        var click = Env.Perc(Filter.HighPass(Noise.White(0.01, 77), 3000), 0.0005, 0.003);
        return Env.Perc(Mix.Sum(body, Env.Gain(click, 0.4)), 0.001, 0.11);
    }

    public static float[] Snare(uint seed, double seconds = 0.22)
    {
        var noise = Env.Perc(Filter.BandPass(Noise.White(seconds, seed), 2400, 0.8), 0.001, 0.06);
        var tone = Env.Perc(Osc.Sine(seconds, t => 180 + 40 * Math.Exp(-t / 0.02)), 0.001, 0.05);
        return Mix.Sum(Env.Gain(noise, 1.4), Env.Gain(tone, 0.7));
    }

    public static float[] Hat(uint seed, double decay = 0.025)
    {
        // Six decay constants of noise let the envelope fall to about 0.25 percent before the
        // buffer ends.
        var n = Filter.HighPass(Noise.White(decay * 6, seed), 7500, 0.7);
        return Env.Perc(n, 0.0005, decay);
    }

    public static float[] Shaker(uint seed) => Env.Adsr(Filter.BandPass(Noise.White(0.09, seed), 6000, 1.2), 0.02, 0.03, 0.4, 0.04);

    /// <summary>A wooden knock for clock ticks and clicks.</summary>
    public static float[] Wood(double hz, double seconds = 0.08)
    {
        // Starts at 1.5 times the pitch and settles within a few milliseconds.
        var body = Env.Perc(Osc.Sine(seconds, t => hz * (1 + 0.5 * Math.Exp(-t / 0.004))), 0.0008, 0.018);
        // The seed comes from the pitch, so a given pitch repeats the same knock.
        var knock = Env.Perc(Filter.BandPass(Noise.White(seconds, (uint)hz), hz * 2, 3), 0.0005, 0.006);
        return Mix.Sum(body, Env.Gain(knock, 0.5));
    }

    /// <summary>A struck crystal: inharmonic partials with short lives. Gems clink with it.</summary>
    public static float[] Glass(double hz, double seconds, uint seed)
    {
        double[] ratios = [1, 2.32, 4.25, 6.63, 9.38];
        double[] gains = [1, 0.6, 0.4, 0.25, 0.15];
        var parts = new List<float[]>();
        // Later partials are quieter and die sooner: the first decays over 0.3 of the length, the
        // fifth over 0.3 / 3.8, about 0.08.
        for (var i = 0; i < ratios.Length; i++)
            parts.Add(Env.Gain(Env.Perc(Osc.Sine(seconds, hz * ratios[i]), 0.0008, seconds * 0.3 / (1 + i * 0.7)), gains[i]));
        var tick = Env.Perc(Filter.HighPass(Noise.White(0.02, seed), 5000), 0.0003, 0.002);
        parts.Add(Env.Gain(tick, 0.6));
        return Mix.Sum([.. parts]);
    }

    /// <summary>Band-passed noise whose centre glides from one frequency to another, swelling in the middle.</summary>
    public static float[] Whoosh(double seconds, double fromHz, double toHz, uint seed, double q = 1.4)
    {
        var n = Noise.White(seconds, seed);
        // Equal times cover equal musical intervals: from 400 to 1600 Hz the centre is at 800
        // halfway through. Both frequencies must be positive.
        var f = Filter.BandPass(n, t => fromHz * Math.Pow(toHz / fromHz, t / seconds), q);
        for (var i = 0; i < f.Length; i++)
        {
            var x = i / (double)f.Length;
            // The 0.7 power moves the peak forward to about 37 percent of the length, where x to
            // the 0.7 is 0.5. The gain starts at zero and returns close to it at the end.
            f[i] *= (float)Math.Pow(Math.Sin(Math.PI * Math.Pow(x, 0.7)), 2);
        }
        return f;
    }

    /// <summary>A crack: a dry splintering burst with a short glassy ring.</summary>
    public static float[] Crack(uint seed, double pitch, double seconds = 0.3)
    {
        var noise = new Noise(seed);
        var burst = new float[Osc.Samples(seconds)];
        // Grains of noise at seeded moments make the splinter irregular, like real fracture.
        for (var g = 0; g < 14; g++)
        {
            // Squaring crowds grains towards the start, and all begin within the first 35 percent;
            // a draw of 0.5 lands at 8.75 percent. Position, length, level and grain samples share
            // one generator, so reordering the draws changes the sound of every seed.
            var at = (int)(Math.Pow(noise.Uniform(), 2) * burst.Length * 0.35);
            var len = Osc.Samples(0.004 + noise.Uniform() * 0.01);
            var amp = 0.4 + noise.Uniform() * 0.6;
            for (var i = 0; i < len && at + i < burst.Length; i++)
                burst[at + i] += (float)(noise.Next() * amp * (1 - i / (double)len));
        }
        var bright = Filter.HighPass(burst, 1800 * pitch, 0.8);
        // The next seed gives the ring's tick a different noise sequence from the grains.
        var ring = Glass(1400 * pitch, seconds, seed + 1);
        var thump = Env.Perc(Osc.Sine(seconds, t => 140 * pitch * Math.Exp(-t / 0.05) + 60), 0.001, 0.04);
        return Mix.Sum(bright, Env.Gain(ring, 0.35), Env.Gain(thump, 0.6));
    }

    /// <summary>
    /// Has no envelope, so its ends are not faded here.
    /// </summary>
    public static float[] Rumble(double seconds, uint seed, double cutoff = 160) =>
        Filter.LowPass(Noise.White(seconds, seed), cutoff, 0.9);
}
