/*
 * Exercises the audio device against real files in a temporary folder: a generated tone, a damaged
 * file and a missing one. The tone is built in memory by a small WAV writer, so its length is
 * known exactly.
 */
using Velmora.Engine.MonoGame.Audio;
using Velmora.Engine.Services.Assets;
using Velmora.Engine.Testing;

namespace Velmora.Engine.Tests.Services;

/// <summary>The window's audio device on a machine without a sound card (the test command sets ALSOFT_DRIVERS=null).</summary>
public sealed class MonoGameAudioDeviceTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Clips_load_and_play_and_a_broken_file_is_logged_instead_of_thrown()
    {
        Directory.CreateDirectory(folder.File("Sounds"));
        File.WriteAllBytes(folder.File("Sounds/tone.wav"), Wav(seconds: 0.25));
        File.WriteAllBytes(folder.File("Sounds/broken.wav"), "RIFF not really"u8.ToArray());
        var log = new RecordingLog { RethrowExceptions = false };
        using var device = MonoGameAudioDevice.Create(new FileAssetStore(folder.Path, log), log);

        var tone = device.LoadClip("Sounds/tone");
        var broken = device.LoadClip("Sounds/broken");
        var channel = device.CreateChannel("effects");
        channel.PlayOneShot(tone!);

        // 0.25 s at 22050 Hz is cut to 5512 samples, about 0.24998 s, hence two decimals.
        Assert.Equal(0.25, tone!.Length.TotalSeconds, precision: 2);
        Assert.Null(broken);
        Assert.Contains(log.Lines, l => l.StartsWith("error:") && l.Contains("broken"));
        Assert.Null(device.LoadClip("Sounds/missing"));
    }

    private static byte[] Wav(double seconds)
    {
        const int rate = 22050;
        var samples = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The RIFF size counts what follows its own field: 36 header bytes plus two per sample, so
        // 5512 samples give 11060.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // PCM, one channel, with the byte rate and block size derived from two bytes per sample;
        // they must change together.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        w.Flush();
        return stream.ToArray();
    }
}
