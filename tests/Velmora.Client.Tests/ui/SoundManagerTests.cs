/*
 * Tests the session's sound manager, and the mute button and click behaviour that use it, on an
 * audio device that records events instead of playing. Heard returns the recorded lines and clears
 * them, so many tests call it once after StartSound to drop the start-up events and again to read
 * what a step caused. Music runs on two channels unless a test asks for one: the intro starts on
 * channel 1, and a new track takes the other channel while the old one fades. Fades move on as the
 * game clock is advanced.
 */
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Drawing;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tests.ScreenServices;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// The clips are packaged by the prepare step, before a sound manager can look any of them up.
    /// </summary>
    private readonly ScreenWorld world = new(w => w.PackageSounds());

    public void Dispose() => world.Dispose();

    [Fact]
    public void At_creation_the_meter_channels_get_their_clips_and_the_intro_music_fades_in()
    {
        var sound = world.StartSound();

        Assert.Equal(("Sounds/46", "Sounds/47"), (sound.KPMeterIncreaseSource.Clip?.Name, sound.KPMeterStopSource.Clip?.Name));
        Assert.Equal(["music 1: Play Sounds/soundtrack_loop01"], world.Heard());
        world.Game.Advance(0.6);
        Assert.Equal(1f, sound.musicSources[1].Volume);
        Assert.False(sound.isMuted);
    }

    [Fact]
    public void Muted_nothing_plays_and_unmuting_brings_the_music_back_without_restarting_it()
    {
        // Must be stored before StartSound, because the manager takes up the muted state as it is
        // created.
        world.Preferences.SetInt(SoundManager.MutedPreference, 1);
        var sound = world.StartSound();
        Assert.True(sound.musicSources.Concat([sound.audioSource, sound.KPMeterIncreaseSource, sound.KPMeterStopSource]).All(c => c.Mute));
        world.Heard();

        sound.PlayCorrectAnswerSound();
        sound.PlayTransitionScrollDownSound();
        sound.PlayOpenBattleWithOpponentSound("Ada");
        Assert.DoesNotContain(world.Heard(), line => line.StartsWith("effects:", StringComparison.Ordinal));

        sound.SwitchSoundState(true);
        var heard = world.Heard();
        // Muting silences the channels and leaves them running, so no Play line may show up; one
        // would mean the track began again.
        Assert.DoesNotContain(heard, line => line.Contains("Play", StringComparison.Ordinal));
        Assert.Contains("music 1: Unmuted", heard);
        Assert.True(sound.musicSources[1].IsPlaying);
        sound.PlayCorrectAnswerSound();
        Assert.Equal(["effects: OneShot Sounds/23"], world.Heard());
    }

    [Fact]
    public void Asking_twice_for_the_main_track_starts_it_once_and_after_a_fade_out_it_starts_again_on_the_other_channel()
    {
        var sound = world.StartSound();
        world.Heard();

        sound.SetMainMusicTrack();
        sound.SetMainMusicTrack();
        Assert.Equal(["music 0: Play Sounds/soundtrack_loop02"], world.Heard());

        sound.FadeOutMusic(1);
        world.Game.Advance(1.1);
        Assert.Equal(0f, sound.musicSources[0].Volume);
        // The same track counts as new once it has been faded out. It ran on channel 0, so it now
        // takes channel 1, which first stops the intro still running there silently.
        sound.SetMainMusicTrack();
        Assert.Equal(["music 1: Stop Sounds/soundtrack_loop01", "music 1: Play Sounds/soundtrack_loop02"], world.Heard());
    }

    [Fact]
    public void Successive_tracks_alternate_between_the_channels_and_the_faded_one_runs_on_silently()
    {
        var sound = world.StartSound();

        sound.SetMainMusicTrack();
        world.Game.Advance(0.6);
        Assert.Equal((0, 1f, 0f), (sound.currentPlayingMusicSource, sound.musicSources[0].Volume, sound.musicSources[1].Volume));
        Assert.True(sound.musicSources[1].IsPlaying);

        sound.SetWaitMusicTrack();
        world.Game.Advance(0.6);
        Assert.Equal((1, "Sounds/52"), (sound.currentPlayingMusicSource, sound.currentClip?.Name));
        Assert.Equal((0f, 1f), (sound.musicSources[0].Volume, sound.musicSources[1].Volume));
    }

    [Fact]
    public void With_one_music_channel_a_new_track_fades_in_on_it()
    {
        // With a single channel there is no other to fade across to, so index 0 must carry the new
        // track.
        var sound = world.Session.StartSound(world.Audio, world.Stage, musicChannels: 1);
        sound.SetMainMusicTrack();
        world.Game.Advance(0.6);

        Assert.Equal(("Sounds/soundtrack_loop02", 1f), (sound.musicSources[0].Clip?.Name, sound.musicSources[0].Volume));
    }

    /// <summary>
    /// The clip name is the opponent's name in lower case without its spaces, so "Max Power" gives
    /// maxpower; with no such clip, Sounds/31 plays.
    /// </summary>
    [Theory]
    [InlineData("Max Power", "Sounds/PersonalSounds/maxpower")]
    [InlineData("Kit", "Sounds/PersonalSounds/kit")]
    [InlineData("Nobody Known", "Sounds/31")]
    public void A_battle_opens_with_the_opponents_personal_clip_when_there_is_one(string opponent, string clip)
    {
        world.Resources.Clips.Add("Sounds/PersonalSounds/maxpower");
        var sound = world.StartSound();
        world.Heard();

        sound.PlayOpenBattleWithOpponentSound(opponent);

        Assert.Equal(["effects: OneShot " + clip], world.Heard());
    }

    /// <summary>
    /// Zero counts as even, so 4 and 0 both give 29a and 3 gives 29b.
    /// </summary>
    [Theory]
    [InlineData(3, "29b")]
    [InlineData(4, "29a")]
    [InlineData(0, "29a")]
    public void The_timer_ticks_on_even_and_tocks_on_odd_numbers(int tick, string clip)
    {
        var sound = world.StartSound();
        world.Heard();

        sound.PlayTicTocSound(tick);

        Assert.Equal(["effects: OneShot Sounds/" + clip], world.Heard());
    }

    [Fact]
    public void An_effect_holds_off_ordinary_sounds_for_the_lock_time_but_never_another_effect()
    {
        var sound = world.StartSound();
        var click = world.Resources.LoadClip("Sounds/33");
        world.Heard();

        sound.PlayRoundStartSound();
        // The round start has just taken the lock, so this ordinary sound is dropped, while the
        // click that follows is an effect and plays in spite of it.
        sound.PlaySound(click);
        sound.PlayClickSound();
        Assert.Equal(["effects: OneShot Sounds/35", "effects: OneShot Sounds/33"], world.Heard());
        Assert.True(sound.locked);

        world.Game.Advance(SoundManager.SOUND_LOCK_TIME + 0.01);
        sound.PlaySound(click);
        Assert.Equal(["effects: OneShot Sounds/33"], world.Heard());
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_is_looked_up_again_next_time()
    {
        world.Resources.Clips.Remove("Sounds/50");
        var sound = world.StartSound();
        world.Heard();

        sound.PlayVictorySound();
        Assert.Empty(world.Heard());

        // A failed lookup must not be remembered, or the clip added now would stay silent.
        world.Resources.Clips.Add("Sounds/50");
        sound.PlayVictorySound();
        Assert.Equal(["effects: OneShot Sounds/50"], world.Heard());
    }

    [Fact]
    public void A_gem_entering_the_bag_plays_any_of_its_four_clips()
    {
        // The fixed seed makes the draws repeatable, and 40 of them leave room for each of the
        // four clips to turn up.
        var sound = world.StartSound(new Random(7));
        world.Heard();

        for (var i = 0; i < 40; i++) sound.PlayGemEnterBagSound();

        // Each line is cut after its last slash down to the clip name, then duplicates are removed
        // and the rest sorted, since the order of the draws doesn't matter.
        Assert.Equal(["19_rnd01", "19_rnd02", "19_rnd03", "19_rnd04"],
            world.Heard().Select(line => line[(line.LastIndexOf('/') + 1)..]).Distinct().Order());
    }

    [Fact]
    public void The_slide_out_and_the_forfeit_pressure_play_as_the_effect_channels_clip_which_Stop_cuts()
    {
        var sound = world.StartSound();
        world.Heard();

        // These two are not one-shots: each becomes the channel's clip, so starting the second
        // stops the first, and Stop ends the second and clears the clip.
        sound.PlayTransitionScrollDownSound();
        sound.PlayGemPressureInAudioSource();
        sound.Stop();

        Assert.Equal(["effects: Play Sounds/41", "effects: Stop Sounds/41", "effects: Play Sounds/10", "effects: Stop Sounds/10"], world.Heard());
        Assert.Null(sound.audioSource.Clip);
    }

    [Fact]
    public void The_meter_rises_on_its_loop_and_ends_with_its_stop_sound()
    {
        var sound = world.StartSound();
        world.Heard();

        sound.PlayMeterIncreasingSound();
        sound.PauseMeterIncreasingSound();
        sound.PlayMeterIncreasingSound();
        sound.StopMeterIncreasingSound();

        // The stop sound starts before the loop is stopped, so there is no gap between the two.
        Assert.Equal(["KPMeterIncrease: Play Sounds/46", "KPMeterIncrease: Pause Sounds/46", "KPMeterIncrease: Play Sounds/46",
            "KPMeterStop: Play Sounds/47", "KPMeterIncrease: Stop Sounds/46"], world.Heard());
        Assert.True(sound.KPMeterIncreaseSource.Loop);
    }

    [Fact]
    public void A_session_whose_host_gave_no_audio_device_plays_silently_on_its_game_canvas()
    {
        // StartSound is not called: reading Sound yields a working manager, with one warning in
        // the log, and the world's recording device stays out of it.
        var sound = world.Session.Sound;

        Assert.Same(sound, SoundManager.instance);
        Assert.Equal("Sounds/soundtrack_loop01", sound.currentClip?.Name);
        Assert.Single(world.Log.Warnings, w => w.StartsWith("Sound: ", StringComparison.Ordinal));
        Assert.Empty(world.Heard());
    }

    [Fact]
    public void A_session_thrown_away_stops_its_music()
    {
        var sound = world.StartSound();

        // The world's Dispose disposes the session again after the test, so a second call has to
        // be harmless.
        world.Session.Dispose();

        Assert.False(sound.musicSources[1].IsPlaying);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_mute_button_starts_in_the_stored_state_and_each_press_flips_and_stores_it(int stored, bool startsMuted)
    {
        world.Preferences.SetInt(SoundManager.MutedPreference, stored);
        var sound = world.StartSound();
        var on = Sprite.Of(world.Picture("CustomerSpecific/UI/icon_sound_on"));
        var off = Sprite.Of(world.Picture("CustomerSpecific/UI/icon_sound_off"));
        var node = new UiBuilder().Button("SoundButton", "").AnchorCenter();
        var toggle = node.AddComponent(new SoundToggleButton { onImage = on, offImage = off });
        world.Show(node);

        Assert.Equal((startsMuted, startsMuted), (toggle.IsMuted, sound.isMuted));
        Assert.Same(startsMuted ? off : on, node.GetComponent<Image>()!.Sprite);

        world.Game.Tap("SoundButton");

        Assert.Equal((!startsMuted, !startsMuted), (toggle.IsMuted, sound.isMuted));
        Assert.Same(startsMuted ? on : off, node.GetComponent<Image>()!.Sprite);
        // The press flips the stored number too, 1 to 0 or 0 to 1, so a manager created later
        // starts in the new state.
        Assert.Equal(startsMuted ? 0 : 1, world.Preferences.GetInt(SoundManager.MutedPreference));
    }

    [Fact]
    public void A_control_with_the_click_behaviour_clicks_on_every_tap_unless_it_refuses_input()
    {
        world.StartSound();
        var node = new UiBuilder().Button("OkButton", "OK").AnchorCenter();
        node.AddComponent<ClickableBehaviour>();
        world.Show(node);
        world.Heard();

        world.Game.Tap("OkButton");
        world.Game.Advance(0.2);
        world.Game.Tap("OkButton");
        Assert.Equal(["effects: OneShot Sounds/33", "effects: OneShot Sounds/33"], world.Heard());

        // The refused tap must leave no event: the click depends on the button being interactable,
        // not on the touch alone.
        node.GetComponent<Button>()!.Interactable = false;
        world.Game.Tap("OkButton");
        Assert.Empty(world.Heard());
    }
}
