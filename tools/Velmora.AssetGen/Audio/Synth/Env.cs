/*
 * Scales sample buffers by gains computed from the sample index. The methods overwrite the array
 * they receive and return that same array, so calls can nest without copying, but a caller that
 * still needs the unshaped signal must copy it first. Times are in seconds and become sample
 * positions through Osc.Rate.
 */
namespace Velmora.AssetGen.Audio.Synth;

/// <summary>Amplitude envelopes, applied in place.</summary>
public static class Env
{
    /// <summary>A short linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float[] Perc(float[] s, double attack, double decay)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / Osc.Rate;
            // With attack 0 the first branch is never taken, so nothing divides by zero. One decay
            // constant after the peak the gain is exp(-1), about 0.37.
            var a = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
            s[i] *= (float)a;
        }
        return s;
    }

    public static float[] Adsr(float[] s, double attack, double decay, double sustain, double release)
    {
        var total = s.Length / Osc.Rate;
        // The release is timed to end with the buffer, but never starts before the decay is over.
        var releaseStart = Math.Max(attack + decay, total - release);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / Osc.Rate;
            double a;
            if (t < attack) a = t / attack;
            else if (t < attack + decay) a = 1 - (1 - sustain) * (t - attack) / decay;
            else a = sustain;
            if (t > releaseStart) a *= Math.Max(0, 1 - (t - releaseStart) / release);
            s[i] *= (float)a;
        }
        return s;
    }

    /// <summary>Raised-cosine fades at both ends: no click where a clip starts or stops.</summary>
    public static float[] Fades(float[] s, double fadeIn, double fadeOut)
    {
        // Capping at half the length keeps the two fades from overlapping. A count of 0 skips the
        // loop and its division.
        var fi = Math.Min(s.Length / 2, Osc.Samples(fadeIn));
        var fo = Math.Min(s.Length / 2, Osc.Samples(fadeOut));
        for (var i = 0; i < fi; i++) s[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (var i = 0; i < fo; i++) s[s.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
        return s;
    }

    public static float[] Gain(float[] s, double g)
    {
        for (var i = 0; i < s.Length; i++) s[i] *= (float)g;
        return s;
    }
}
