namespace Velmora.AssetGen.Audio.Synth;

/// <summary>
/// The last step for every clip: no DC, no click at either end (effects), the loudness of its class,
/// and a peak that never goes above the ceiling.
/// </summary>
public static class Master
{
    public const double CeilingDb = -1.0;

    public static AudioClip Effect(float[] samples, double targetRmsDb)
    {
        var s = RemoveDc(samples);
        Env.Fades(s, 0.002, 0.012);
        Normalize([s], targetRmsDb);
        return AudioClip.Mono(s);
    }

    /// <summary>Loops keep their ends as they are: the seam is continuous by construction and a fade would break it.</summary>
    public static AudioClip Loop(float[] left, float[] right, double targetRmsDb)
    {
        var l = RemoveDc(left);
        var r = RemoveDc(right);
        Normalize([l, r], targetRmsDb);
        return AudioClip.Loop(l, r);
    }

    public static AudioClip MonoLoop(float[] samples, double targetRmsDb)
    {
        var s = RemoveDc(samples);
        Normalize([s], targetRmsDb);
        return AudioClip.MonoLoop(s);
    }

    private static float[] RemoveDc(float[] s)
    {
        var mean = s.Average(x => (double)x);
        var o = new float[s.Length];
        for (var i = 0; i < s.Length; i++) o[i] = (float)(s[i] - mean);
        return o;
    }

    private static void Normalize(float[][] channels, double targetRmsDb)
    {
        var peak = channels.Max(c => c.Max(x => Math.Abs(x)));
        var sum = channels.Sum(c => c.Sum(x => (double)x * x));
        var rms = Math.Sqrt(sum / channels.Sum(c => c.Length));
        if (peak <= 0 || rms <= 0) throw new InvalidOperationException("silent clip");
        var ceiling = Math.Pow(10, CeilingDb / 20) * 0.98;
        // Percussive clips would come out quiet if their first transient set the gain, so up to 6 dB
        // of their peaks are rounded off by a soft knee instead; sample by sample, which keeps loop seams intact.
        var gain = Math.Min(Math.Pow(10, targetRmsDb / 20) / rms, 2 * ceiling / peak);
        var knee = ceiling * 0.6;
        foreach (var c in channels)
            for (var i = 0; i < c.Length; i++)
            {
                var x = c[i] * gain;
                var a = Math.Abs(x);
                if (a > knee) x = Math.Sign(x) * (knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee)));
                c[i] = (float)x;
            }
    }
}
