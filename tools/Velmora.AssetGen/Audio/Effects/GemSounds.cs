using Velmora.AssetGen.Audio.Synth;
using static Velmora.AssetGen.Audio.Effects.Notes;

namespace Velmora.AssetGen.Audio.Effects;

/// <summary>
/// Gems are crystal: they clink into bags, line up in a rising run and crack with a glassy ring. The
/// player's gems crack lower and darker than the opponent's, so a loss is heard as well as seen.
/// </summary>
public static class GemSounds
{
    public static float[] EnterBag(int variant)
    {
        int[] pitches = [C6, D6, E6, G6];
        var clink = Voices.Glass(Hz(pitches[variant]), 0.35, (uint)(190 + variant));
        var thud = Env.Perc(Osc.Sine(0.1, t => 90 + 100 * Math.Exp(-t / 0.02)), 0.001, 0.03);
        return Mix.Sum(clink, Env.Gain(thud, 0.6));
    }

    public static float[] LineUp()
    {
        var s = Mix.Silence(0.1);
        int[] run = [C6, D6, E6, G6, C7];
        for (var i = 0; i < run.Length; i++) s = Mix.Add(s, Voices.Glass(Hz(run[i]), 0.3, (uint)(160 + i)), i * 0.065, 0.6);
        return Reverb.Add(s, 0.2, 0.4);
    }

    public static float[] ShineSwoosh()
    {
        var s = Voices.Whoosh(0.55, 700, 5200, 20, 2.2);
        var sparkle = Mix.Silence(0.1);
        int[] tones = [G6, C7];
        for (var i = 0; i < tones.Length; i++) sparkle = Mix.Add(sparkle, Voices.Glass(Hz(tones[i]), 0.3, (uint)(200 + i)), 0.3 + i * 0.08, 0.25);
        return Reverb.Add(Mix.Sum(s, sparkle), 0.25, 0.4);
    }

    public static float[] Explode(int variant)
    {
        var seed = (uint)(1400 + variant * 17);
        var noise = new Noise(seed);
        var blast = Filter.LowPass(Noise.White(0.6, seed), t => 200 + 6000 * Math.Exp(-t / 0.06), 0.7);
        Env.Perc(blast, 0.002, 0.12);
        var s = Mix.Sum(blast, Env.Gain(Voices.Kick(0.3), 0.8));
        for (var i = 0; i < 7; i++)
        {
            var hz = 1800 + noise.Uniform() * 3200 + variant * 90;
            s = Mix.Add(s, Voices.Glass(hz, 0.25, seed + (uint)i), 0.02 + noise.Uniform() * 0.35, 0.22);
        }
        return Reverb.Add(s, 0.3, 0.5);
    }

    /// <summary>The first crack of a gem under pressure: a single splinter.</summary>
    public static float[] FirstCrack(bool mine) =>
        mine ? Mix.Sum(Voices.Crack(51, 0.8, 0.35), Env.Gain(Env.Perc(Voices.Rumble(0.35, 52), 0.01, 0.12), 0.5))
             : Voices.Crack(11, 1.25, 0.3);

    public static float[] Crack(bool mine, int variant) =>
        mine ? Voices.Crack((uint)(60 + variant), 0.72 + variant * 0.06, 0.3)
             : Voices.Crack((uint)(20 + variant), 1.15 + variant * 0.08, 0.28);

    /// <summary>The gem gives way: a last crack, then a spray of shards.</summary>
    public static float[] FinalCrack(bool mine)
    {
        var pitch = mine ? 0.7 : 1.2;
        var seed = mine ? 530u : 90u;
        var s = Voices.Crack(seed, pitch, 0.5);
        var noise = new Noise(seed + 7);
        for (var i = 0; i < 12; i++)
            s = Mix.Add(s, Voices.Glass((1500 + noise.Uniform() * 3500) * pitch, 0.3, seed + (uint)i), 0.05 + noise.Uniform() * 0.45, 0.2);
        if (mine)
            s = Mix.Add(s, Env.Perc(Osc.Sine(0.6, t => 330 * Math.Pow(0.5, t / 0.6)), 0.01, 0.25), 0.05, 0.35);
        else
            s = Mix.Add(s, Env.Gain(Voices.Bell(Hz(G6), 0.6, 1.0), 0.3), 0.1);
        return Reverb.Add(s, 0.3, 0.6);
    }

    /// <summary>Pressure building on the bar: a throbbing low chord that rises and brightens.</summary>
    public static float[] Pressure(double seconds)
    {
        var rise = Osc.Saw(seconds, t => 98 * Math.Pow(1.5, t / seconds));
        var fifth = Osc.Saw(seconds, t => 147 * Math.Pow(1.5, t / seconds));
        var body = Filter.LowPass(Mix.Sum(rise, fifth), t => 250 + 2200 * t / seconds, 1.6);
        var rate = seconds < 1.5 ? 14.0 : 9.0;
        for (var i = 0; i < body.Length; i++)
        {
            var t = i / Osc.Rate;
            body[i] *= (float)((0.6 + 0.4 * Math.Sin(2 * Math.PI * rate * t * (1 + t / seconds))) * (0.3 + 0.7 * t / seconds));
        }
        var rumble = Env.Gain(Voices.Rumble(seconds, 10), 0.8);
        return Env.Adsr(Mix.Sum(body, rumble), 0.05, 0.1, 1, 0.12);
    }
}
