/*
 * Steps a headless game's clock while steering the fake backend's sign-in flag and device
 * language, so that the exact list of languages sent shows when a check ran and what it saw.
 */
using Velmora.Client.Tests.Support;
using static Velmora.Client.Tests.Frame.ScreenFrame;

namespace Velmora.Client.Tests.Frame;

public sealed class LanguageUpkeepTests
{
    [Fact]
    public void The_language_goes_to_the_backend_once_signed_in_and_again_only_when_the_device_changes_it()
    {
        using var frame = Start(Page("Splash"));
        frame.Game.Advance(2.5);
        Assert.Empty(frame.Backend.LanguagesSent);

        // The fake backend's device language starts as "de", which is why that is the first one
        // sent.
        frame.Backend.IsAuthenticated = true;
        frame.Game.Advance(1);
        Assert.Equal(["de"], frame.Backend.LanguagesSent);

        frame.Game.Advance(5);
        Assert.Equal(["de"], frame.Backend.LanguagesSent);

        frame.Backend.DeviceLanguage = "fr";
        frame.Game.Advance(1);
        Assert.Equal(["de", "fr"], frame.Backend.LanguagesSent);
    }

    [Fact]
    public void The_language_is_checked_once_a_second_of_real_time_whatever_the_game_speed()
    {
        using var frame = Start(Page("Splash"));
        frame.Backend.IsAuthenticated = true;
        frame.Manager.GottaGoUltraFast();
        frame.Game.Advance(0.5);
        Assert.Empty(frame.Backend.LanguagesSent);

        var languages = new[] { "fr", "it", "es", "nl" };
        // Counted from the start, "fr" holds from 0.5 s, "it" from 0.8 s, "es" from 1.1 s and "nl"
        // from 1.4 s, so the check at 1 s finds "it" and the one at 2 s finds "nl".
        foreach (var language in languages)
        {
            frame.Backend.DeviceLanguage = language;
            frame.Game.Advance(0.3);
        }
        frame.Game.Advance(0.2);

        // 1.9 s of real time (28 s of game time) with a new language every 0.3 s: one check, at 1 s
        Assert.Equal(["it"], frame.Backend.LanguagesSent);
        frame.Game.Advance(0.2);
        Assert.Equal(["it", "nl"], frame.Backend.LanguagesSent);
    }
}
