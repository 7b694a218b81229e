/*
 * Checks the silent device through the events it records, since there is no sound to observe.
 * Channels created from one device write to the same event list, so the expected strings also fix
 * the order across channels. Most tests use a device without an asset store, which hands out clips
 * for files that need not exist; one test adds a store. The last test drives two channels with
 * tweens from a stage whose frames are stepped by hand.
 */
using Velmora.Engine.Services;
using Velmora.Engine.Services.Assets;
using Velmora.Engine.Services.Audio;
using Velmora.Engine.Tests.Tweening;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Services;

public class SilentAudioDeviceTests
{
    private readonly SilentAudioDevice device = new();

    [Fact]
    public void A_muted_channel_plays_no_one_shots_and_unmuting_keeps_the_music_running()
    {
        var effects = device.CreateChannel("effects");
        var music = device.CreateChannel("music");
        music.Clip = device.LoadClip("Sounds/soundtrack_loop02");
        music.Loop = true;
        music.Play();

        effects.Mute = true;
        music.Mute = true;
        // Dropped because the channel is muted: the expected list holds a single OneShot, from the
        // call after unmuting.
        effects.PlayOneShot(device.LoadClip("Sounds/33")!);
        effects.Mute = false;
        music.Mute = false;
        effects.PlayOneShot(device.LoadClip("Sounds/33")!);

        // Muting did not stop the music, so unmuting records no second Play.
        Assert.True(music.IsPlaying);
        Assert.Equal(
            ["music: Play Sounds/soundtrack_loop02", "effects: Muted", "music: Muted", "effects: Unmuted", "music: Unmuted", "effects: OneShot Sounds/33"],
            device.Events.Select(e => e.ToString()));
    }

    [Fact]
    public void Pause_resume_and_stop_follow_the_clip_and_a_new_clip_stops_the_old_one()
    {
        var meter = device.CreateChannel("KPMeterIncrease");
        meter.Clip = device.LoadClip("Sounds/46");
        meter.Resume();                          // nothing paused: nothing happens
        meter.Play();
        meter.Pause();
        Assert.False(meter.IsPlaying);
        meter.Resume();
        Assert.True(meter.IsPlaying);
        // Assigning a clip while another plays stops the old one first, so the recorded Stop names
        // Sounds/46, not 47.
        meter.Clip = device.LoadClip("Sounds/47");
        Assert.False(meter.IsPlaying);
        meter.Stop();                            // already stopped: nothing recorded

        Assert.Equal(
            ["KPMeterIncrease: Play Sounds/46", "KPMeterIncrease: Pause Sounds/46", "KPMeterIncrease: Resume Sounds/46", "KPMeterIncrease: Stop Sounds/46"],
            device.Events.Select(e => e.ToString()));
    }

    [Fact]
    public void With_resources_only_packaged_clips_load()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Sounds"));
        // A single byte is no valid WAV, but the silent device only needs the file to be there.
        File.WriteAllBytes(folder.File("Sounds/33.wav"), [0]);
        var packaged = new SilentAudioDevice(new FileAssetStore(folder.Path, new RecordingLog()));
        Assert.NotNull(packaged.LoadClip("Sounds/33"));
        Assert.Null(packaged.LoadClip("Sounds/34"));
        // Asked of the device without a store: a path that climbs out of the root is refused there
        // too.
        Assert.Null(device.LoadClip("../outside"));
    }

    [Fact]
    public void A_cross_fade_starts_the_new_track_silent_and_swaps_the_volumes()
    {
        var stage = new TweenStage();
        var first = device.CreateChannel("music 0");
        var second = device.CreateChannel("music 1");
        first.Clip = device.LoadClip("Sounds/soundtrack_loop01");
        first.Play();

        stage.Tweens.CrossFade(first, second, device.LoadClip("Sounds/soundtrack_loop02")!, 0.5f);
        // The new track is silenced by the call itself, before any frame runs, so it cannot be
        // heard at full volume.
        Assert.Equal(0f, second.Volume);
        stage.Frame(0.25);
        // Half of the 0.5 s has passed, so the volumes meet at 0.5 on their way to 0 and 1.
        Assert.Equal((0.5f, 0.5f), (first.Volume, second.Volume));
        stage.Frame(0.25);
        Assert.Equal((0f, 1f), (first.Volume, second.Volume));
        Assert.True(first.IsPlaying && second.IsPlaying);

        // Switching back at once kills the running fades before starting new ones.
        stage.Tweens.CrossFade(second, first, first.Clip!, 0.5f);
        stage.Frame(0.5);
        Assert.Equal((1f, 0f), (first.Volume, second.Volume));
    }
}
