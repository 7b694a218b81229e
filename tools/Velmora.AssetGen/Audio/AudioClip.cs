namespace Velmora.AssetGen.Audio;

/// <summary>A rendered clip in floating point; <see cref="Right"/> is null for mono effects.</summary>
public sealed record AudioClip(float[] Left, float[]? Right, bool Loops)
{
    public const int SampleRate = 44100;

    public int Channels => Right is null ? 1 : 2;

    public int Length => Left.Length;

    public double Seconds => (double)Length / SampleRate;

    public static AudioClip Mono(float[] samples) => new(samples, null, Loops: false);

    public static AudioClip Loop(float[] left, float[] right) => new(left, right, Loops: true);

    public static AudioClip MonoLoop(float[] samples) => new(samples, null, Loops: true);
}
