/*
 * Builds the short sounds of controls and of the hub. Each method is self-contained: it mixes a
 * few synth voices, adds a room only to the two greetings, and returns mono samples. Final
 * loudness is applied when SoundCatalog renders the clip.
 */
using Velmora.AssetGen.Audio.Synth;
using static Velmora.AssetGen.Audio.Effects.Notes;

namespace Velmora.AssetGen.Audio.Effects;

/// <summary>Clicks, ticks, transitions and the hub's greetings: short, soft, never tiring on repeat.</summary>
public static class InterfaceSounds
{
    public static float[] Click()
    {
        var knock = Voices.Wood(1500, 0.06);
        var tip = Env.Perc(Osc.Sine(0.05, 2600), 0.0005, 0.006);
        return Mix.Sum(knock, Env.Gain(tip, 0.3));
    }

    public static float[] Tick(bool tic) => Voices.Wood(tic ? 1900 : 1350, 0.08);

    public static float[] ButtonAppear()
    {
        // The pitch shoots up from 320 Hz towards 1020 Hz; after 0.02 s it has covered about 63 %
        // of the way.
        var pop = Env.Perc(Osc.Sine(0.12, t => 320 + 700 * (1 - Math.Exp(-t / 0.02))), 0.001, 0.04);
        var ring = Env.Gain(Voices.Mallet(Hz(C6), 0.18), 0.35);
        return Mix.Add(pop, ring, 0.015);
    }

    public static float[] ScrollDown()
    {
        var air = Voices.Whoosh(0.42, 3200, 450, 41, 1.1);
        var body = Env.Gain(Voices.Whoosh(0.42, 900, 180, 42, 0.9), 0.6);
        return Mix.Sum(air, body);
    }

    public static float[] Welcome()
    {
        var s = Mix.Silence(0.1);
        int[] arpeggio = [C5, E5, G5, C6];
        // Bells start 0.085 s apart, so the fourth enters at 0.255 s, together with the pad chord
        // added below at 0.25 s.
        for (var i = 0; i < arpeggio.Length; i++) s = Mix.Add(s, Voices.Bell(Hz(arpeggio[i]), 1.1, 1.2), i * 0.085, 0.5);
        foreach (var n in new[] { C4, G4, E5 })
            s = Mix.Add(s, Voices.Pad(Hz(n), 1.3, 2000, 0.05, 0.9), 0.25, 0.35);
        return Reverb.Add(s, 0.4, 0.9);
    }

    public static float[] BattlePlayable()
    {
        var s = Mix.Add(Voices.Bell(Hz(G5), 0.8, 1.3), Voices.Bell(Hz(D6), 0.9, 1.3), 0.12);
        s = Mix.Add(s, Env.Gain(Voices.Mallet(Hz(G4), 0.5), 0.4), 0);
        return Reverb.Add(s, 0.3, 0.6);
    }
}
