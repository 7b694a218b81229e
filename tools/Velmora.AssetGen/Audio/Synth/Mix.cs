namespace Velmora.AssetGen.Audio.Synth;

public static class Mix
{
    public static float[] Silence(double seconds) => new float[Osc.Samples(seconds)];

    /// <summary>Adds <paramref name="source"/> at <paramref name="offset"/>, growing the target when needed.</summary>
    public static float[] Add(float[] target, float[] source, double offsetSeconds, double gain = 1)
    {
        var offset = Osc.Samples(offsetSeconds);
        var result = target.Length >= offset + source.Length ? target : Pad(target, offset + source.Length - target.Length);
        for (var i = 0; i < source.Length; i++) result[offset + i] += (float)(source[i] * gain);
        return result;
    }

    /// <summary>Adds around a ring: whatever runs past the end of a loop sounds again at its start.</summary>
    public static void AddWrapped(float[] loop, float[] source, int offset, double gain = 1)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var at = (offset + i) % loop.Length;
            loop[at] += (float)(source[i] * gain);
        }
    }

    public static float[] Pad(float[] s, int extra)
    {
        var o = new float[s.Length + extra];
        Array.Copy(s, o, s.Length);
        return o;
    }

    public static float[] Multiply(float[] a, float[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        var o = new float[n];
        for (var i = 0; i < n; i++) o[i] = a[i] * b[i];
        return o;
    }

    public static float[] Sum(params float[][] parts)
    {
        var o = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (var i = 0; i < p.Length; i++) o[i] += p[i];
        return o;
    }

    /// <summary>Runs an effect with memory over the loop twice and keeps the second pass, which has no start-up.</summary>
    public static float[] Circular(float[] loop, Func<float[], float[]> effect)
    {
        var twice = new float[loop.Length * 3];
        for (var k = 0; k < 3; k++) Array.Copy(loop, 0, twice, k * loop.Length, loop.Length);
        var processed = effect(twice);
        var o = new float[loop.Length];
        Array.Copy(processed, loop.Length * 2, o, 0, loop.Length);
        return o;
    }

    public static double MidiToHz(double note) => 440 * Math.Pow(2, (note - 69) / 12);
}
