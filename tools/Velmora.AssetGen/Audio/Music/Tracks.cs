/*
 * Composes the looping clips as raw samples. Intro, Hub, Wait and Shootout each create their own
 * LoopBuilder, place voices at beats counted from the loop's start, and call Finish once
 * everything is placed, because that is what adds the room and returns the channels. MeterRise
 * needs no beats and writes its buffer directly. Levels are set afterwards, when SoundCatalog
 * passes the samples to Master.
 */
using Velmora.AssetGen.Audio.Synth;
using static Velmora.AssetGen.Audio.Effects.Notes;

namespace Velmora.AssetGen.Audio.Music;

/// <summary>
/// The three music loops, all in C major: the intro (airy, unhurried), the hub (a light groove) and the
/// wait for the opponent (calm, in A minor's colour). Each is a whole number of bars.
/// </summary>
public static class Tracks
{
    /// <summary>
    /// Root comes first, because the bass lines read chord[0]. F and G are dropped an octave, to 53
    /// and 55, to stay close to A3 and C4.
    /// </summary>
    private static readonly int[] C = [C4, E4, G4], Am = [A3, C4, E4], F = [F4 - 12, A3, C4], G = [G4 - 12, B4 - 12, D4];

    public static (float[] Left, float[] Right) Intro()
    {
        // 32 beats at 0.625 s each make a loop of 20 s.
        var loop = new LoopBuilder(bpm: 96, bars: 8);
        var spb = loop.SecondsPerBeat;
        int[][] chords = [C, C, Am, Am, F, F, G, G];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar];
            var beat = bar * 4;
            // Each chord lasts two bars, so a pad of eight beats on every even bar covers the
            // pair. The three notes are panned to -1, 0 and 1.
            if (bar % 2 == 0)
                for (var i = 0; i < chord.Length; i++)
                    loop.Place(Voices.Pad(Hz(chord[i] + 12), 8 * spb, 1600, 0.6, 1.2), beat, 0.22, i - 1);
            loop.Place(Voices.Bass(Hz(chord[0] - 12), 1.6 * spb), beat, 0.45);
            loop.Place(Voices.Bass(Hz(chord[0] - 12), 1.6 * spb), beat + 2, 0.35);
            // Up the chord to the octave and back: for C that is 72, 76, 79, 84, 79, 76, 72, 76.
            int[] arp = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24, chord[2] + 12, chord[1] + 12, chord[0] + 12, chord[1] + 12];
            for (var k = 0; k < 8; k++)
                loop.Place(Voices.Mallet(Hz(arp[k]), 0.9), beat + k * 0.5, k % 2 == 0 ? 0.2 : 0.14, k % 2 == 0 ? -0.4 : 0.4);
            for (var k = 0; k < 4; k++) loop.Place(Voices.Shaker((uint)(bar * 8 + k)), beat + k + 0.5, 0.06, 0.3);
        }
        (int Note, double Beat)[] melody = [(E5, 4), (G5, 6), (C6, 7), (A5, 12), (E5, 14), (F5, 20), (A5, 22), (G5, 28), (D5, 30)];
        // The last bell starts at beat 30, 1.25 s before the end, and is 2.2 s long; its tail
        // wraps onto the start of the loop.
        foreach (var (note, beat) in melody) loop.Place(Voices.Bell(Hz(note), 2.2, 1.0), beat, 0.16, 0.15);
        return loop.Finish(reverbMix: 0.45);
    }

    public static (float[] Left, float[] Right) Hub()
    {
        var loop = new LoopBuilder(bpm: 112, bars: 8);
        var spb = loop.SecondsPerBeat;
        int[][] chords = [C, G, Am, F, C, G, F, G];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar];
            var beat = bar * 4;
            loop.Place(Voices.Kick(), beat, 0.55);
            loop.Place(Voices.Kick(), beat + 2, 0.5);
            // An extra kick in every second bar turns the groove into a two-bar pattern.
            if (bar % 2 == 1) loop.Place(Voices.Kick(), beat + 2.5, 0.35);
            loop.Place(Voices.Snare((uint)(bar * 2 + 1)), beat + 1, 0.3, 0.1);
            loop.Place(Voices.Snare((uint)(bar * 2 + 2)), beat + 3, 0.3, 0.1);
            // The last eighth of each bar gets 0.08 instead of 0.025, which sets it apart from the
            // other hats. The first argument runs from 100 to 163, a different number for each
            // hit.
            for (var k = 0; k < 8; k++)
                loop.Place(Voices.Hat((uint)(bar * 8 + k + 100), k == 7 ? 0.08 : 0.025), beat + k * 0.5, k % 2 == 0 ? 0.12 : 0.08, 0.35);
            // Semitones above the low root: 12 is the octave and 7 the fifth. Both fit major and
            // minor triads, so one pattern serves every chord.
            int[] bassLine = [0, 0, 12, 0, 0, 7, 12, 0];
            for (var k = 0; k < 8; k++)
                loop.Place(Voices.Bass(Hz(chord[0] - 12 + bassLine[k]), 0.45 * spb), beat + k * 0.5, 0.32);
            // Chords fall between the beats, where no kick or snare plays except the extra kick at
            // 2.5.
            foreach (var at in new[] { 0.5, 1.5, 2.5, 3.5 })
                for (var i = 0; i < chord.Length; i++)
                    loop.Place(Voices.Keys(Hz(chord[i] + 12), 0.4 * spb), beat + at, 0.09, i - 1);
            loop.Place(Voices.Pad(Hz(chord[0] + 12), 4 * spb, 1200, 0.3, 0.4), beat, 0.12, 0);
        }
        (int Note, double Beat, double Len)[] lead =
        [
            (E5, 0, 1), (G5, 1, 0.5), (A5, 1.5, 0.5), (G5, 2, 1.5), (D5, 4.5, 0.5), (E5, 5, 0.5), (D5, 5.5, 0.5), (B4, 6, 1.5),
            (C5, 8, 1), (E5, 9, 0.5), (A5, 9.5, 0.5), (G5, 10, 1), (F5, 12, 1.5), (E5, 13.5, 0.5), (C5, 14, 1.5),
            (E5, 16, 1), (G5, 17, 0.5), (C6, 17.5, 0.5), (B5, 18, 1.5), (A5, 20.5, 0.5), (G5, 21, 0.5), (D5, 22, 1.5),
            (F5, 24, 1), (A5, 25, 0.5), (G5, 25.5, 0.5), (F5, 26, 1), (D5, 28, 1), (E5, 29, 0.5), (G5, 29.5, 2),
        ];
        // The added 0.6 s lets a bell ring beyond its written length: one beat becomes about 1.14
        // s.
        foreach (var (note, beat, len) in lead) loop.Place(Voices.Bell(Hz(note), len * spb + 0.6, 1.1), beat, 0.16, -0.15);
        return loop.Finish(reverbMix: 0.3);
    }

    public static (float[] Left, float[] Right) Wait()
    {
        var loop = new LoopBuilder(bpm: 84, bars: 8);
        var spb = loop.SecondsPerBeat;
        // The local G6 is a chord and hides the note constant G6 from Notes inside this method.
        int[] Am7 = [A3, C4, E4, G4], Fmaj7 = [F4 - 12, A3, C4, E4], Cmaj7 = [C4, E4, G4, B4], G6 = [G4 - 12, B4 - 12, D4, E4];
        int[][] chords = [Am7, Fmaj7, Cmaj7, G6, Am7, Fmaj7, Cmaj7, G6];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar];
            var beat = bar * 4;
            // Four notes spread to -0.75, -0.25, 0.25 and 0.75; without the halving the outer ones
            // would leave the pan range of -1 to 1.
            for (var i = 0; i < chord.Length; i++)
                loop.Place(Voices.Pad(Hz(chord[i] + 12), 4 * spb, 1100, 0.8, 1.4), beat, 0.16, (i - 1.5) / 2);
            loop.Place(Voices.Bass(Hz(chord[0] - 12), 3 * spb), beat, 0.35);
            loop.Place(Voices.Kick(0.4), beat, 0.25);
            // Adding bar rotates the figure: bar 0 plays chord notes 0, 1, 2, 3 and bar 1 plays 1,
            // 2, 3, 0.
            for (var k = 0; k < 4; k++)
                loop.Place(Voices.Mallet(Hz(chord[(k + bar) % chord.Length] + 24), 1.2), beat + k, 0.11, k % 2 == 0 ? -0.5 : 0.5);
        }
        (int Note, double Beat)[] bells = [(E5, 2), (C5, 10), (G5, 18), (D5, 26), (E5, 29)];
        foreach (var (note, beat) in bells) loop.Place(Voices.Bell(Hz(note), 3, 0.8), beat, 0.12, 0.2);
        return loop.Finish(reverbMix: 0.55, roomSize: 0.86);
    }

    /// <summary>The shootout's tension bed: two bars of drums and a pulsing low ostinato, mono like every effect.</summary>
    public static float[] Shootout()
    {
        var loop = new LoopBuilder(bpm: 128, bars: 2);
        var spb = loop.SecondsPerBeat;
        // Counts the beats of the whole loop, two bars of four; line below needs one entry for
        // each.
        for (var beat = 0; beat < 8; beat++)
        {
            loop.Place(Voices.Kick(), beat, 0.55);
            if (beat % 2 == 1) loop.Place(Voices.Snare((uint)(700 + beat)), beat, 0.3);
            for (var k = 0; k < 4; k++) loop.Place(Voices.Hat((uint)(720 + beat * 4 + k)), beat + k * 0.25, k == 0 ? 0.12 : 0.06);
            int[] line = [A3 - 12, A3 - 12, C4 - 12, A3 - 12, E4 - 12, A3 - 12, G4 - 24, A3 - 12];
            loop.Place(Voices.Bass(Hz(line[beat]), 0.45 * spb), beat, 0.45);
            loop.Place(Voices.Bass(Hz(line[beat] + 12), 0.2 * spb), beat + 0.5, 0.25);
        }
        var (l, r) = loop.Finish(reverbMix: 0.15);
        // Halving before the sum keeps the mono peak no higher than the louder channel's.
        // Everything is placed in the centre, so the two sides differ only in their room.
        return Mix.Sum(Env.Gain(l, 0.5), Env.Gain(r, 0.5));
    }

    /// <summary>
    /// The knowledge meter filling: a whirring tone at a whole number of cycles per loop and eight
    /// ticks per loop, so it repeats seamlessly for as long as the meter rises.
    /// </summary>
    public static float[] MeterRise()
    {
        // 22048 divides evenly by 8, so the ticks sit exactly 2756 samples apart. At 44100 Hz the
        // loop lasts about half a second and 440 cycles sound at about 880 Hz.
        const int length = 22048;
        const int cycles = 440;
        var loop = new float[length];
        for (var i = 0; i < length; i++)
        {
            // x stops just short of 1, where the wave would equal its first sample, so the join is
            // an ordinary step. This holds only while all the sines make whole cycles per loop.
            var x = i / (double)length;
            var hum = Math.Sin(2 * Math.PI * cycles * x) + 0.3 * Math.Sin(2 * Math.PI * cycles * 2 * x);
            var wobble = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 4 * x);
            loop[i] = (float)(hum * wobble * 0.12);
        }
        // An even number of ticks keeps the high and low knocks alternating across the join.
        for (var k = 0; k < 8; k++) Mix.AddWrapped(loop, Voices.Wood(k % 2 == 0 ? 2200 : 1900, 0.05), k * length / 8, 0.5);
        return loop;
    }
}
