namespace Velmora.AssetGen.Audio.Synth;

/// <summary>
/// A small Schroeder room (four damped combs, two all-passes). Left and right use slightly different
/// comb lengths, which is all the width the music needs.
/// </summary>
public static class Reverb
{
    private static readonly int[] Combs = [1557, 1617, 1491, 1422];
    private static readonly int[] AllPasses = [556, 441];

    public static float[] Wet(float[] input, double roomSize = 0.8, double damping = 0.3, int spread = 0)
    {
        var output = new float[input.Length];
        foreach (var length in Combs)
        {
            var buffer = new float[length + spread];
            var index = 0;
            float store = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var y = buffer[index];
                store = (float)(y * (1 - damping) + store * damping);
                buffer[index] = (float)(input[i] * 0.015 + store * roomSize);
                index = (index + 1) % buffer.Length;
                output[i] += y;
            }
        }
        foreach (var length in AllPasses)
        {
            var buffer = new float[length + spread];
            var index = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var b = buffer[index];
                var y = -output[i] + b;
                buffer[index] = output[i] + b * 0.5f;
                index = (index + 1) % buffer.Length;
                output[i] = y;
            }
        }
        return output;
    }

    /// <summary>Dry plus room, with a tail long enough for the room to die away.</summary>
    public static float[] Add(float[] dry, double mix, double tailSeconds = 0.8, double roomSize = 0.8)
    {
        var padded = Mix.Pad(dry, Osc.Samples(tailSeconds));
        var wet = Wet(padded, roomSize);
        for (var i = 0; i < padded.Length; i++) padded[i] += (float)(wet[i] * mix);
        return padded;
    }
}
