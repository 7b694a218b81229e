/*
 * Advances one 32-bit state per draw, so the values depend on the seed and on how many draws came
 * before.
 */
namespace Velmora.AssetGen.Audio.Synth;

/// <summary>Seeded white noise (xorshift), identical on every run and every machine.</summary>
public sealed class Noise(uint seed)
{
    /// <summary>
    /// Zero must be replaced: xorshift maps zero to itself and would produce a constant.
    /// </summary>
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    public double Uniform() => state == 0 ? 0 : (Next() + 1) / 2;

    public static float[] White(double seconds, uint seed)
    {
        var noise = new Noise(seed);
        var o = new float[Osc.Samples(seconds)];
        for (var i = 0; i < o.Length; i++) o[i] = noise.Next();
        return o;
    }
}
