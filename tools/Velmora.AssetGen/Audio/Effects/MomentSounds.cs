/*
 * Builds the longer, layered sounds for round, battle, result and progress events. Most methods
 * place voices on a timeline in seconds, mixing each layer into the running result, and end with a
 * reverb over the whole mix. Brass is the shared chord voice of the fanfares. Offsets that repeat
 * within a method mark one common hit, so they have to be moved together.
 */
using Velmora.AssetGen.Audio.Synth;
using static Velmora.AssetGen.Audio.Effects.Notes;

namespace Velmora.AssetGen.Audio.Effects;

/// <summary>The big moments: round start, meeting the opponent, victory, defeat, level-up, knowledge points.</summary>
public static class MomentSounds
{
    private static float[] Brass(double hz, double seconds)
    {
        // Two saws lie 0.3 % below and above the pitch, so they beat slowly: at 440 Hz they are
        // 438.68 and 441.32 Hz, about 2.6 beats a second.
        var a = Osc.Saw(seconds, _ => hz * 0.997);
        var b = Osc.Saw(seconds, _ => hz * 1.003, 0.4);
        // The cutoff starts at 3300 Hz and settles near 1200 Hz, which gives a bright attack and a
        // duller sustain; the last term fades in over the first 0.1 s.
        var f = Filter.LowPass(Mix.Sum(a, b), t => 700 + 2600 * Math.Exp(-t / 0.25) + 500 * Math.Min(1, t * 10), 0.8);
        return Env.Adsr(Env.Gain(f, 0.4), 0.02, 0.15, 0.7, 0.18);
    }

    public static float[] RoundStart()
    {
        var s = Env.Gain(Voices.Whoosh(0.38, 300, 3000, 35, 1.2), 0.8);
        // The chord and the kick enter at 0.34 s, under the tail of the 0.38 s whoosh, so the
        // sweep runs into the hit without a hole.
        foreach (var n in new[] { C4, G4, C5, E5 }) s = Mix.Add(s, Brass(Hz(n), 0.6), 0.34, 0.4);
        s = Mix.Add(s, Voices.Kick(), 0.34, 0.9);
        s = Mix.Add(s, Env.Gain(Voices.Bell(Hz(C6), 0.8, 1.2), 0.4), 0.36);
        return Reverb.Add(s, 0.35, 0.7);
    }

    public static float[] Versus()
    {
        var s = Env.Gain(Voices.Whoosh(0.3, 400, 2500, 31, 1.0), 0.7);
        s = Mix.Add(s, Voices.Kick(0.5), 0.28, 1.0);
        s = Mix.Add(s, Env.Gain(Env.Perc(Voices.Rumble(0.9, 32, 120), 0.01, 0.35), 1.2), 0.28);
        // Only D and A sound, an open fifth with no third, so the chord is neither major nor
        // minor. Notes has no D3, hence D4 - 12.
        foreach (var n in new[] { D4 - 12, A3, D4, A4 }) s = Mix.Add(s, Brass(Hz(n), 0.7), 0.28, 0.35);
        return Reverb.Add(s, 0.35, 0.8);
    }

    /// <summary>
    /// The versus moment with a player's own signature: the same whoosh and hit, then a short motif of bells
    /// over the brass chord, so a regular opponent is recognised by ear.
    /// </summary>
    public static float[] Signature(int[] motif, double step)
    {
        var s = Env.Gain(Voices.Whoosh(0.3, 400, 2500, 37, 1.0), 0.7);
        s = Mix.Add(s, Voices.Kick(0.5), 0.28, 1.0);
        // The chord grows with the motif: three notes at a step of 0.12 give 0.86 s, so it is
        // still sounding when the last bell starts. An empty motif leaves a 0.5 s chord without
        // bells.
        foreach (var n in new[] { C4, G4, C5 }) s = Mix.Add(s, Brass(Hz(n), 0.5 + motif.Length * step), 0.28, 0.3);
        for (var i = 0; i < motif.Length; i++)
            s = Mix.Add(s, Voices.Bell(Hz(motif[i]), 0.7, 1.1), 0.3 + i * step, 0.45);
        return Reverb.Add(s, 0.35, 0.8);
    }

    public static float[] Clash()
    {
        // These are not whole multiples of the base, so the partials do not fuse into one clear
        // note but ring like struck metal.
        double[] ratios = [1, 1.47, 2.09, 2.56, 3.12, 4.7];
        var metal = Mix.Silence(0.9);
        // Higher partials are quieter and fade sooner: the first has decay 0.35 and gain 0.5, the
        // sixth about 0.117 and 0.2.
        for (var i = 0; i < ratios.Length; i++)
            metal = Mix.Add(metal, Env.Perc(Osc.Sine(0.9, 310 * ratios[i]), 0.001, 0.35 / (1 + i * 0.4)), 0, 0.5 / (1 + i * 0.3));
        var hit = Env.Perc(Filter.HighPass(Noise.White(0.2, 60), 1500), 0.0005, 0.03);
        var s = Mix.Sum(metal, Env.Gain(hit, 0.8), Env.Gain(Voices.Kick(0.4), 0.9));
        return Reverb.Add(s, 0.3, 0.7);
    }

    public static float[] Victory()
    {
        var s = Mix.Silence(0.1);
        (int Note, double At, double Len)[] line = [(G4, 0, 0.12), (C5, 0.13, 0.12), (E5, 0.26, 0.12), (G5, 0.39, 0.3), (E5, 0.72, 0.14), (G5, 0.87, 0.9)];
        foreach (var (note, at, len) in line)
        {
            // The extra 0.1 s makes neighbours overlap: the first note lasts 0.22 s and the second
            // starts at 0.13 s.
            s = Mix.Add(s, Brass(Hz(note), len + 0.1), at, 0.5);
            s = Mix.Add(s, Voices.Bell(Hz(note + 12), len + 0.6, 1.1), at, 0.25);
        }
        // 0.87 s is where the last melody note starts; the chord and the kick land on it.
        foreach (var n in new[] { C4, G4, C5, E5 }) s = Mix.Add(s, Brass(Hz(n), 1.1), 0.87, 0.3);
        // Six snares run from 0.5 to 0.8 s while their gain rises from 0.15 to 0.35, leading into
        // that final hit.
        for (var i = 0; i < 6; i++) s = Mix.Add(s, Voices.Snare((uint)(500 + i)), 0.5 + i * 0.06, 0.15 + i * 0.04);
        s = Mix.Add(s, Voices.Kick(), 0.87, 0.9);
        s = Mix.Add(s, Env.Gain(Voices.Glass(Hz(C7), 0.8, 501), 0.2), 0.9);
        return Reverb.Add(s, 0.35, 1.0);
    }

    public static float[] Defeat()
    {
        var s = Mix.Silence(0.1);
        (int Note, double At)[] line = [(E5, 0), (D5, 0.32), (C5, 0.64), (A4, 0.96)];
        // Only the last note, at 0.96 s, passes the 0.9 test and is held for 1.2 s.
        foreach (var (note, at) in line) s = Mix.Add(s, Voices.Keys(Hz(note), at < 0.9 ? 0.4 : 1.2), at, 0.5);
        foreach (var n in new[] { A3, E4, C5 }) s = Mix.Add(s, Voices.Pad(Hz(n), 1.6, 900, 0.4, 0.8), 0.9, 0.3);
        return Reverb.Add(s, 0.45, 1.0);
    }

    public static float[] LevelUp()
    {
        var s = Mix.Silence(0.1);
        int[] run = [C5, E5, G5, C6, E6, G6];
        for (var i = 0; i < run.Length; i++) s = Mix.Add(s, Voices.Mallet(Hz(run[i]), 0.35), i * 0.06, 0.45);
        foreach (var n in new[] { C6, E6, G6 }) s = Mix.Add(s, Voices.Bell(Hz(n), 1.1, 1.3), 0.38, 0.3);
        s = Mix.Add(s, Env.Gain(Voices.Whoosh(0.5, 1500, 7000, 48, 2.5), 0.3), 0.2);
        return Reverb.Add(s, 0.4, 0.9);
    }

    public static float[] KnowledgeBuff()
    {
        // An exponential slide from 500 to 1750 Hz; halfway it is at about 935 Hz, so it climbs
        // evenly to the ear.
        var s = Env.Gain(Env.Adsr(Osc.Sine(0.6, t => 500 * Math.Pow(3.5, t / 0.6)), 0.05, 0.1, 0.6, 0.2), 0.25);
        // The run leaves out F and B, so the overlapping bells never sound a semitone apart.
        int[] glide = [C5, D5, E5, G5, A5, C6, D6, E6, G6, A6];
        for (var i = 0; i < glide.Length; i++) s = Mix.Add(s, Voices.Bell(Hz(glide[i]), 0.5, 0.9), i * 0.035, 0.22);
        return Reverb.Add(s, 0.45, 0.7);
    }

    public static float[] MeterStop()
    {
        var s = Mix.Sum(Voices.Bell(Hz(E6), 0.6, 1.1), Env.Gain(Voices.Mallet(Hz(E5), 0.4), 0.5));
        return Reverb.Add(s, 0.25, 0.4);
    }
}
