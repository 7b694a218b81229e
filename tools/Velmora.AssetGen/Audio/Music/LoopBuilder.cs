using Velmora.AssetGen.Audio.Synth;

namespace Velmora.AssetGen.Audio.Music;

/// <summary>
/// A loop of whole bars. Notes are added around a ring, so a note that rings past the last bar sounds
/// on at the start; with the room run in steady state too, the end flows into the start sample-exactly.
/// </summary>
public sealed class LoopBuilder
{
    private readonly float[] left;
    private readonly float[] right;
    private readonly double samplesPerBeat;

    public LoopBuilder(double bpm, int bars, int beatsPerBar = 4)
    {
        samplesPerBeat = 60.0 / bpm * Osc.Rate;
        var length = (int)Math.Round(bars * beatsPerBar * samplesPerBeat);
        left = new float[length];
        right = new float[length];
        Beats = bars * beatsPerBar;
        SecondsPerBeat = 60.0 / bpm;
    }

    public int Beats { get; }

    public double SecondsPerBeat { get; }

    public int Length => left.Length;

    /// <summary><paramref name="pan"/> from −1 (left) to 1 (right), constant power.</summary>
    public void Place(float[] voice, double beat, double gain, double pan = 0)
    {
        var angle = (pan + 1) * Math.PI / 4;
        var offset = (int)Math.Round(beat * samplesPerBeat) % left.Length;
        Mix.AddWrapped(left, voice, offset, gain * Math.Cos(angle));
        Mix.AddWrapped(right, voice, offset, gain * Math.Sin(angle));
    }

    public (float[] Left, float[] Right) Finish(double reverbMix, double roomSize = 0.82)
    {
        float[] Room(float[] dry, int spread)
        {
            var wet = Mix.Circular(dry, x => Reverb.Wet(x, roomSize, 0.35, spread));
            var o = new float[dry.Length];
            for (var i = 0; i < o.Length; i++) o[i] = (float)(dry[i] + wet[i] * reverbMix);
            return o;
        }
        return (Room(left, 0), Room(right, 23));
    }
}
