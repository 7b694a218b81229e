/*
 * Decodes the WAV files in the committed Sounds folder and checks level, length, clean edges and
 * channel count. Names lists the folder for the theories and the channel test, and Read turns a
 * name into a clip. The Loops set decides whether a clip is judged by its seam or by its first and
 * last samples.
 */
using Velmora.AssetGen.Audio;

namespace Velmora.Assets.Tests;

public sealed class SoundTests
{
    /// <summary>Clips the client plays on a looping channel: the music tracks and the meter.</summary>
    private static readonly HashSet<string> Loops = ["soundtrack_loop01", "soundtrack_loop02", "52", "46", "17_loop"];

    /// <summary>
    /// Lists the folder rather than the manifest, so a stray WAV file is tested as well.
    /// </summary>
    private static List<string> Names() =>
        Directory.GetFiles(Path.Combine(Repository.Assets, "Sounds"), "*.wav")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();

    public static TheoryData<string> Sounds() => new(Names());

    private static AudioClip Read(string name) => WavFile.Decode(File.ReadAllBytes(Repository.Asset($"Sounds/{name}.wav")));

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_is_audible_below_full_scale_and_centred(string name)
    {
        var clip = Read(name);
        var m = Measure.Of(clip);
        // -0.5 dBFS is about 0.944 of full scale, and the -30 dBFS below about 0.032.
        Assert.True(m.PeakDb < -0.5, $"peak {m.PeakDb:F2} dBFS");
        Assert.True(m.RmsDb > -30, $"too quiet or silent: {m.RmsDb:F1} dBFS RMS");
        // A mean away from zero is a constant offset; only the left channel is averaged.
        var mean = clip.Left.Average(x => (double)x);
        Assert.True(Math.Abs(mean) < 0.002, $"DC offset {mean:F4}");
        Assert.InRange(clip.Seconds, 0.04, 30);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_one_shot_starts_and_ends_at_rest_and_a_loop_has_no_click_at_its_seam(string name)
    {
        var clip = Read(name);
        if (Loops.Contains(name))
        {
            var m = Measure.Of(clip);
            // The jump from end to start may be no larger than an ordinary step within the clip.
            // The floor of 1 / 32768, one 16-bit step, keeps a very smooth clip from failing on
            // rounding alone.
            Assert.True(m.SeamJump <= Math.Max(m.TypicalStep, 1.0 / 32768), $"seam jump {m.SeamJump:F5} against typical step {m.TypicalStep:F5}");
        }
        else
        {
            // 0.005 is about 164 steps of a 16-bit sample.
            Assert.True(Math.Abs(clip.Left[0]) < 0.005 && Math.Abs(clip.Left[^1]) < 0.005, "clip does not start and end near silence");
        }
    }

    [Fact]
    public void Effects_are_mono_and_music_is_stereo()
    {
        foreach (var name in Names())
        {
            // Not the same set as Loops: 46 and 17_loop loop but must be mono.
            var music = name is "soundtrack_loop01" or "soundtrack_loop02" or "52";
            Assert.True(Read(name).Channels == (music ? 2 : 1), $"{name} has {Read(name).Channels} channels");
        }
    }
}
