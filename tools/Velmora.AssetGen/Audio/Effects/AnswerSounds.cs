/*
 * Builds the mono sounds for answers, the timeout and the recap. Each method layers voices from
 * the synth helpers and returns raw samples. SoundCatalog passes them through Master with a target
 * level, so the gains here set only the balance inside a sound.
 */
using Velmora.AssetGen.Audio.Synth;
using static Velmora.AssetGen.Audio.Effects.Notes;

namespace Velmora.AssetGen.Audio.Effects;

/// <summary>Right and wrong: a rising bright bell against a falling muffled buzz, told apart instantly.</summary>
public static class AnswerSounds
{
    public static float[] Correct()
    {
        var s = Mix.Add(Voices.Bell(Hz(E6), 0.6, 1.4), Voices.Bell(Hz(B6), 0.7, 1.2), 0.09);
        s = Mix.Add(s, Env.Gain(Voices.Mallet(Hz(E5), 0.4), 0.5), 0);
        s = Mix.Add(s, Env.Gain(Voices.Glass(Hz(E6) * 2, 0.4, 23), 0.15), 0.12);
        return Reverb.Add(s, 0.3, 0.5);
    }

    public static float[] Incorrect()
    {
        float[] Buzz(double hz, double seconds)
        {
            // The pitch sags by 4 % over the note: 220 Hz ends at 211.2 Hz.
            var sq = Osc.Square(seconds, t => hz * (1 - 0.04 * t / seconds), 0.35);
            return Env.Adsr(Filter.LowPass(sq, 900, 0.8), 0.004, 0.05, 0.7, 0.06);
        }
        var s = Mix.Add(Buzz(220, 0.16), Buzz(175, 0.26), 0.15);
        return Env.Gain(s, 0.6);
    }

    public static float[] TimesUp()
    {
        float[] Beep(double hz, double seconds) =>
            Env.Adsr(Filter.LowPass(Osc.Square(seconds, t => hz * (1 - 0.06 * t / seconds)), 1500, 0.7), 0.003, 0.04, 0.75, 0.08);
        // The first beep ends at 0.13 s and the second starts at 0.2 s, so a short gap separates
        // them.
        var s = Mix.Add(Beep(Hz(E5), 0.13), Beep(Hz(C5), 0.36), 0.2);
        return Reverb.Add(Env.Gain(s, 0.6), 0.2, 0.4);
    }

    public static float[] Recap(bool correct)
    {
        // C, E and G make a major chord; the wrong branch uses the darker minor third A to C.
        if (correct)
            return Mix.Sum(Voices.Pluck(Hz(C6), 0.4, 0.8), Env.Gain(Voices.Pluck(Hz(E6), 0.4, 0.8), 0.7), Env.Gain(Voices.Mallet(Hz(G6), 0.3), 0.3));
        return Mix.Sum(Voices.Pluck(Hz(A3), 0.35, 0.2), Env.Gain(Voices.Pluck(Hz(C4), 0.35, 0.2), 0.7));
    }
}
