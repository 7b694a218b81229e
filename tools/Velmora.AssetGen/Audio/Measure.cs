/*
 * Measures a clip's loudness and how well its end joins its start. Of makes one pass over each
 * channel, gathering peak, energy and the steps between neighbouring samples. SeamJump compared
 * with TypicalStep shows whether a loop's join stands out. Each channel needs at least one sample.
 */
namespace Velmora.AssetGen.Audio;

/// <summary>Levels of a clip as 16-bit samples would carry them (full scale = 32768).</summary>
public readonly record struct Measure(double PeakDb, double RmsDb, double SeamJump, double TypicalStep)
{
    public static Measure Of(AudioClip clip)
    {
        var channels = clip.Right is null ? new[] { clip.Left } : new[] { clip.Left, clip.Right };
        double peak = 0, sum = 0, seam = 0;
        var steps = new List<double>();
        foreach (var c in channels)
        {
            for (var i = 0; i < c.Length; i++)
            {
                peak = Math.Max(peak, Math.Abs(c[i]));
                sum += (double)c[i] * c[i];
                if (i > 0) steps.Add(Math.Abs(c[i] - c[i - 1]));
            }
            seam = Math.Max(seam, Math.Abs(c[0] - c[^1]));
        }
        steps.Sort();
        // The 99th percentile, not the mean: of 1000 sorted steps it takes index 990.
        var typical = steps.Count == 0 ? 0 : steps[(int)(steps.Count * 0.99)];
        // Both channels share one average, so a silent side lowers a stereo clip's RMS by 3 dB.
        var rms = Math.Sqrt(sum / channels.Sum(c => c.Length));
        return new Measure(Db(peak), Db(rms), seam, typical);
    }

    private static double Db(double v) => v <= 0 ? double.NegativeInfinity : 20 * Math.Log10(v);
}
