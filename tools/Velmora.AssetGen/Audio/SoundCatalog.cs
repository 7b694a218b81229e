/*
 * Lists the sounds to generate, tying each resource name to a recipe. All fills the list through
 * Fx, Loop and Music, which wrap a synth method and its mastering in a delegate. Building the list
 * therefore renders no audio; synthesis and levelling happen when a caller invokes Render. The
 * names are what the client loads by, so changing one breaks the link to its clip.
 */
using Velmora.AssetGen.Audio.Effects;
using Velmora.AssetGen.Audio.Music;
using Velmora.AssetGen.Audio.Synth;

namespace Velmora.AssetGen.Audio;

/// <summary>One generated sound: its resource name, how it is made and what it is for.</summary>
public sealed record Sound(string Name, Func<AudioClip> Render, string Use)
{
    /// <summary>
    /// Name already holds the folder, so "Sounds/33" becomes "Sounds/33.wav".
    /// </summary>
    public string FileName => Name + ".wav";
}

/// <summary>
/// Every clip the sound manager loads. Loudness classes (RMS, dBFS): interface −24, game feedback −20,
/// big moments −17, music −19; every peak stays under −1 dBFS.
/// </summary>
public static class SoundCatalog
{
    /// <summary>
    /// RMS targets handed to Master. Moment lies 7 dB above Interface, about 2.2 times the
    /// amplitude.
    /// </summary>
    private const double Interface = -24, Feedback = -20, Moment = -17, MusicLevel = -19;

    public static IReadOnlyList<Sound> All()
    {
        // Methods without parameters are passed directly; those with arguments need a lambda to
        // fit Func<float[]>. The two Pressure lengths differ in more than time: below 1.5 s it
        // throbs at a base rate of 14 instead of 9.
        var list = new List<Sound>
        {
            Fx("33", InterfaceSounds.Click, Interface, "click of every pressable control"),
            Fx("39", InterfaceSounds.Welcome, Moment, "welcome to the hub"),
            Fx("40", InterfaceSounds.BattlePlayable, Feedback, "a battle became playable"),
            Fx("41", InterfaceSounds.ScrollDown, Interface, "screen slides out"),
            Fx("35", MomentSounds.RoundStart, Moment, "round starts"),
            Fx("23", AnswerSounds.Correct, Feedback, "right answer"),
            Fx("26", AnswerSounds.Incorrect, Feedback, "wrong answer"),
            Fx("56", AnswerSounds.TimesUp, Feedback, "time is up"),
            Fx("29a", () => InterfaceSounds.Tick(tic: true), Interface, "timer tick, even"),
            Fx("29b", () => InterfaceSounds.Tick(tic: false), Interface, "timer tock, odd"),
            Fx("49", MomentSounds.KnowledgeBuff, Feedback, "knowledge point gained"),
            Fx("20", GemSounds.ShineSwoosh, Feedback, "gems shine"),
            Fx("54", () => AnswerSounds.Recap(correct: true), Feedback, "recap: right"),
            Fx("55", () => AnswerSounds.Recap(correct: false), Feedback, "recap: wrong"),
            Loop("17_loop", Tracks.Shootout, Feedback, "shootout starts (loops)"),
            Fx("11", () => GemSounds.Pressure(1.0), Feedback, "gem pressure, fast"),
            Fx("10", () => GemSounds.Pressure(2.0), Feedback, "gem pressure"),
            Fx("05", () => GemSounds.FirstCrack(mine: true), Feedback, "first crack, player's gem"),
            Fx("01", () => GemSounds.FirstCrack(mine: false), Feedback, "first crack, opponent's gem"),
            Fx("53", () => GemSounds.FinalCrack(mine: true), Moment, "final crack, player's gem"),
            Fx("09", () => GemSounds.FinalCrack(mine: false), Moment, "final crack, opponent's gem"),
            Fx("16", GemSounds.LineUp, Feedback, "gems line up"),
            Fx("31", MomentSounds.Versus, Moment, "battle against the opponent opens"),
            Fx("61", InterfaceSounds.ButtonAppear, Interface, "a button appears"),
            Fx("60", MomentSounds.Clash, Moment, "opponents clash"),
            Fx("50", MomentSounds.Victory, Moment, "victory"),
            Fx("51", MomentSounds.Defeat, Moment, "defeat"),
            Fx("48", MomentSounds.LevelUp, Moment, "level up"),
            Loop("46", Tracks.MeterRise, Interface, "knowledge meter rising (loops)"),
            Fx("47", MomentSounds.MeterStop, Feedback, "knowledge meter stops"),
            Music("soundtrack_loop01", Tracks.Intro, "intro music"),
            Music("soundtrack_loop02", Tracks.Hub, "hub music"),
            Music("52", Tracks.Wait, "waiting for the opponent"),
        };
        // personal clips, named after a player in lower case without spaces: the service's bots
        list.Add(Fx("PersonalSounds/ada", () => MomentSounds.Signature([Notes.E5, Notes.G5, Notes.C6], 0.12), Moment, "battle against Ada opens"));
        // Four notes 0.09 s apart: the bells start at 0.3, 0.39, 0.48 and 0.57 s.
        list.Add(Fx("PersonalSounds/kit", () => MomentSounds.Signature([Notes.G5, Notes.E5, Notes.G5, Notes.A5], 0.09), Moment, "battle against Kit opens"));
        list.Add(Fx("PersonalSounds/max", () => MomentSounds.Signature([Notes.C5, Notes.G4, Notes.C5], 0.16), Moment, "battle against Max opens"));
        for (var v = 0; v < 4; v++)
        {
            // The lambdas run after the loop has ended and would all see v as 4, which is outside
            // EnterBag's four pitches. The copy gives each pair its own value.
            var variant = v;
            // File numbers start at 1 and variants at 0, so 19_rnd01 plays variant 0.
            list.Add(Fx($"19_rnd0{v + 1}", () => GemSounds.EnterBag(variant), Feedback, "gem enters the bag"));
            list.Add(Fx($"14_rnd0{v + 1}", () => GemSounds.Explode(variant), Moment, "gem explodes"));
        }
        for (var v = 0; v < 3; v++)
        {
            // Copied for the same reason: otherwise all six cracks would render as variant 3.
            var variant = v;
            // The player's cracks become 06_rnd to 08_rnd and the opponent's 02_rnd to 04_rnd, so
            // the two ranges do not collide.
            list.Add(Fx($"0{v + 6}_rnd", () => GemSounds.Crack(mine: true, variant), Feedback, "crack, player's gem"));
            list.Add(Fx($"0{v + 2}_rnd", () => GemSounds.Crack(mine: false, variant), Feedback, "crack, opponent's gem"));
        }
        // Ordinal comparison gives the same order under every culture: digits, then
        // PersonalSounds, then soundtrack. The order of the entries above has no effect on the
        // result.
        return list.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// make is called inside the delegate, so each Render synthesises the sound again.
    /// </summary>
    private static Sound Fx(string clip, Func<float[]> make, double rms, string use) =>
        new("Sounds/" + clip, () => Master.Effect(make(), rms), use);

    /// <summary>
    /// Takes mono samples like Fx but masters them with MonoLoop. Use it for clips whose end has to
    /// run into their start.
    /// </summary>
    private static Sound Loop(string clip, Func<float[]> make, double rms, string use) =>
        new("Sounds/" + clip, () => Master.MonoLoop(make(), rms), use);

    /// <summary>
    /// Takes a stereo pair and no level argument, since all music shares MusicLevel.
    /// </summary>
    private static Sound Music(string clip, Func<(float[] Left, float[] Right)> make, string use) =>
        new("Sounds/" + clip, () =>
        {
            var (l, r) = make();
            return Master.Loop(l, r, MusicLevel);
        }, use);
}
