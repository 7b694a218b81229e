/*
 * Follows the player's settings from the page's controls to the stored preferences and on to
 * sound, palette, text size and language. Most tests build a SettingsWorld, change a setting by a
 * control or directly on Session.Settings, and then read the effect from the running client.
 * Persistence is tested by handing the same MemoryPreferences to a second world, and separation of
 * profiles by handing over fresh ones. The last two tests need no client and check how
 * PlayerSettings turns stored values into usable ones.
 */
using Velmora.Client.Screens.Battle;
using Velmora.Client.Settings;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tests.Settings;

/// <summary>The settings page: each control stores its setting for this profile only, and the setting takes effect at once.</summary>
public sealed class SettingsPageTests
{
    private const string Page = SettingsScreen.NodeName + "/" + SettingsScreen.PanelName + "/";

    [Fact]
    public void The_profile_opens_the_settings_page_and_its_close_button_closes_it()
    {
        using var world = new SettingsWorld();
        world.OpenSettings();
        Assert.True(SettingsScreen.instance!.isOpen);

        world.Game.Tap(Page + SettingsScreen.DoneButtonName);
        world.Game.Advance(0.6);

        Assert.False(SettingsScreen.instance!.isOpen);
    }

    [Fact]
    public void Every_setting_chosen_on_the_page_is_stored_for_this_profile_and_shown_again_next_time()
    {
        // These preferences outlive the first world and are the only thing handed to the second,
        // so what the second shows must have been stored.
        var mine = new MemoryPreferences();
        using (var world = new SettingsWorld(mine))
        {
            world.OpenSettings();
            world.Game.Find(Page + SettingsScreen.EffectsVolumeName + "/Slider").RequireComponent<Slider>().Value = 35;
            world.Game.Find(Page + SettingsScreen.MusicVolumeName + "/Slider").RequireComponent<Slider>().Value = 60;
            // The three switches start off in a fresh profile, so one tap turns each on.
            foreach (var name in new[] { SettingsScreen.ColourSafeName, SettingsScreen.LargerTextName, SettingsScreen.ReducedMotionName })
                world.Game.Tap(Page + name);
            world.Game.Tap(Page + SettingsScreen.LanguageName + "/en");
            world.Game.Tap(Page + SettingsScreen.ReadingTimeName + "/" + nameof(ReadingPace.Longest));
            world.Game.Advance(0.1);
        }

        // Volumes are stored as whole percentages, switches as 1, the language as its code and the
        // reading pace as its number, where Longest is 2.
        Assert.Equal((35, 60, 1, 1, 1, "en", 2), (mine.GetInt(PlayerSettings.EffectsVolumeKey), mine.GetInt(PlayerSettings.MusicVolumeKey),
            mine.GetInt(PlayerSettings.ColourSafePaletteKey), mine.GetInt(PlayerSettings.LargerTextKey), mine.GetInt(PlayerSettings.ReducedMotionKey),
            mine.GetString(PlayerSettings.LanguageKey), mine.GetInt(PlayerSettings.ReadingPaceKey)));

        // The first world is disposed before this one is built, as if the client had been started
        // again for the same profile.
        using (var again = new SettingsWorld(mine))
        {
            again.OpenSettings();
            Assert.Equal(35, again.Game.Find(Page + SettingsScreen.EffectsVolumeName + "/Slider").RequireComponent<Slider>().Value);
            Assert.Equal("60", again.Game.Find(Page + SettingsScreen.MusicVolumeName + "/Value").RequireComponent<Label>().Text);
            Assert.True(again.Game.Find(Page + SettingsScreen.ReducedMotionName).RequireComponent<Toggle>().IsOn);
            Assert.True(again.Game.Find(Page + SettingsScreen.LanguageName + "/en").RequireComponent<Toggle>().IsOn);
            Assert.True(again.Game.Find(Page + SettingsScreen.ReadingTimeName + "/Longest").RequireComponent<Toggle>().IsOn);
            // and in effect from the start
            Assert.Equal((0.35f, 0.6f, 1.3f, true), (again.Session.Sound.EffectsVolume, again.Session.Sound.MusicVolume, again.Game.Stage.TextScale, again.Session.Palette.IsColourSafe));
            Assert.Equal("en", again.Device.Language);
        }

        // A profile with empty preferences must show the defaults, even though another profile's
        // settings were in effect just before.
        using var someoneElse = new SettingsWorld(new MemoryPreferences());
        someoneElse.OpenSettings();
        Assert.False(someoneElse.Game.Find(Page + SettingsScreen.ReducedMotionName).RequireComponent<Toggle>().IsOn);
        Assert.Equal((1f, 1f, false), (someoneElse.Game.Stage.TextScale, someoneElse.Session.Sound.MusicVolume, someoneElse.Session.Palette.IsColourSafe));
        Assert.Equal(new FakeDevice().Language, someoneElse.Device.Language);
    }

    [Fact]
    public void The_volumes_reach_the_channels_at_once_and_the_music_keeps_its_fades()
    {
        using var world = new SettingsWorld();
        var sound = world.Session.Sound;
        // The channel has two volumes: its own, which the fades move, and that of the inner
        // channel, which is what comes out once the player's setting is applied.
        var music = (GainChannel)sound.musicSources[sound.currentPlayingMusicSource];
        // One second lets the music reach full volume before it is measured.
        world.Game.Advance(1);
        Assert.Equal(1f, music.Inner.Volume, 3);

        world.Session.Settings.MusicVolume = 40;
        world.Session.Settings.EffectsVolume = 10;

        // A setting of 40 brings the inner volume to 1 * 0.4 = 0.4, while the channel's own volume
        // stays at 1. A fade can therefore run its course without knowing the setting.
        Assert.Equal(0.4f, music.Inner.Volume, 3);
        Assert.Equal(1f, music.Volume, 3);
        Assert.Equal(0.1f, ((GainChannel)sound.audioSource).Inner.Volume, 3);
        sound.FadeOutMusic(0.5f);
        // Twice the length of the fade, so both volumes have reached zero.
        world.Game.Advance(1);
        Assert.Equal((0f, 0f), (music.Volume, music.Inner.Volume));
    }

    [Fact]
    public void The_colour_safe_palette_recolours_what_is_already_built_and_what_is_filled_in_later()
    {
        using var world = new SettingsWorld();
        // The tick is found before the palette changes, so it stands for what is already built and
        // has to be recoloured in place.
        var tick = world.Game.Stage.Root.DescendantsAndSelf().First(n => n.Name == "CorrectMark").RequireComponent<Image>();
        var normal = world.Session.Palette.correctColor;
        Assert.Equal(normal, tick.Color);

        world.Session.Settings.ColourSafePalette = true;

        var safe = world.Session.Palette.correctColor;
        Assert.NotEqual(normal, safe);
        Assert.Equal(safe, tick.Color);
        // Whatever is filled in later asks the shared palette for its colour, so that one must
        // have changed too.
        Assert.Equal(safe, Palette.instance.correctColor);

        // Switching back must restore the very colour read at the start.
        world.Session.Settings.ColourSafePalette = false;
        Assert.Equal(normal, tick.Color);
    }

    [Fact]
    public void Larger_text_grows_the_texts_on_screen_at_once()
    {
        using var world = new SettingsWorld(language: "de");
        world.OpenSettings();
        var caption = world.Game.Find(Page + SettingsScreen.LargerTextName + "/Label").RequireComponent<Label>();
        // The size is read now because the same label gives a larger one after the tap.
        var before = caption.Layout().Size;

        world.Game.Tap(Page + SettingsScreen.LargerTextName);
        world.Game.Advance(0.1);

        Assert.Equal(PlayerSettings.LargerTextFactor, world.Game.Stage.TextScale);
        Assert.True(caption.Layout().Size > before, $"{caption.Layout().Size} after {before}");
    }

    [Fact]
    public void A_new_language_downloads_its_dictionary_and_the_device_speaks_it_from_then_on()
    {
        var urls = new List<string>();
        using var world = new SettingsWorld(downloads: urls.Add);
        // Downloads made while the client started are dropped, so the counts below cover only
        // those caused by a change of language.
        urls.Clear();

        world.Session.Settings.Language = "en";
        Assert.Equal(("en", "en"), (world.Device.Language, world.Session.dictionary!.PreferredLanguage));
        Assert.Single(urls);

        // Without a choice of its own the client goes back to the device's language, here "de",
        // and that change downloads a dictionary as well, the second in the list.
        world.Session.Settings.Language = "";
        Assert.Equal(("de", "de"), (world.Device.Language, world.Session.dictionary!.PreferredLanguage));
        Assert.Equal(2, urls.Count);
    }

    [Fact]
    public void Choosing_a_language_puts_its_texts_on_the_screen_at_once()
    {
        // The body is chosen by the device's language at the time of the download: English for
        // "en", German for anything else.
        static string Texts(string language) => language == "en"
            ? """{"localization":{"settings_title":"Settings","settings_language":"Language"}}"""
            : """{"localization":{"settings_title":"Einstellungen","settings_language":"Sprache"}}""";
        using var world = new SettingsWorld(dictionaryIn: Texts);
        world.OpenSettings();
        var title = world.Game.Find(Page + "Title").RequireComponent<Label>();
        Assert.Equal("Einstellungen", title.Text);

        // The title found above is kept and read again after the tap, so its text has to change on
        // the open page without reopening it.
        world.Game.Tap(Page + SettingsScreen.LanguageName + "/en");
        world.Game.Advance(0.1);

        Assert.Equal("Settings", title.Text);
        Assert.Equal("Language", world.Game.Find(Page + SettingsScreen.LanguageName + "/Caption").RequireComponent<Label>().Text);

        // The device option withdraws the choice, and the German texts return by the same path.
        world.Game.Tap(Page + SettingsScreen.LanguageName + "/" + SettingsScreen.DeviceLanguageOption);
        world.Game.Advance(0.1);
        Assert.Equal("Einstellungen", title.Text);
    }

    [Theory]
    [InlineData(ReadingPace.Normal, 1f)]
    [InlineData(ReadingPace.Longer, 1.5f)]
    [InlineData(ReadingPace.Longest, 2f)]
    public void The_reading_pace_lengthens_only_the_reading_time(ReadingPace pace, float factor)
    {
        // The factor depends on the stored pace alone, so the settings can be tested without a
        // client around them.
        var settings = new PlayerSettings(new MemoryPreferences()) { ReadingPace = pace };
        Assert.Equal(factor, settings.ReadingTimeFactor);
    }

    [Fact]
    public void Out_of_range_stored_values_read_as_the_nearest_setting()
    {
        var preferences = new MemoryPreferences();
        // Written straight to the store, past the setters, as a damaged or foreign value would be.
        // On reading, 250 comes down to 100, 9 to the last pace, and the unknown language "xx"
        // counts as no choice.
        preferences.SetInt(PlayerSettings.EffectsVolumeKey, 250);
        preferences.SetInt(PlayerSettings.ReadingPaceKey, 9);
        preferences.SetString(PlayerSettings.LanguageKey, "xx");
        var settings = new PlayerSettings(preferences);

        Assert.Equal((100, ReadingPace.Longest, ""), (settings.EffectsVolume, settings.ReadingPace, settings.Language));
    }
}
