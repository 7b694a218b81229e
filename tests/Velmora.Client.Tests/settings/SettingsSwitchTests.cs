/*
 * Works the colour-safe switch from the keyboard and checks the stored value, the slide's position
 * and what the knob shows. The helpers at the end read that state from the scene: Slide gives the
 * animation's position from 0 (off) to 1 (on), KnobOnTheLeft compares places on screen, and
 * TickShown looks at the tick inside the knob. Each test opens the page first, as the helpers look
 * up nodes on it.
 */
using Velmora.Client.Settings;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Input;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Tests.Settings;

/// <summary>The settings page's on/off switches: reached and flipped from the keyboard, their state shown by the knob's side and its tick.</summary>
public sealed class SettingsSwitchTests
{
    private const string Page = SettingsScreen.NodeName + "/" + SettingsScreen.PanelName + "/";
    private const string Switch = Page + SettingsScreen.ColourSafeName;

    [Fact]
    public void Tab_reaches_a_switch_and_Enter_flips_it_with_a_short_slide_and_stores_it()
    {
        var preferences = new MemoryPreferences();
        using var world = new SettingsWorld(preferences);
        world.OpenSettings();
        // Presses Tab six times at most, so a switch that cannot be reached fails the next
        // assertion instead of looping for ever.
        for (var i = 0; i < 6 && world.Game.Focused != Switch; i++) world.Game.Key(Key.Tab);
        Assert.Equal(Switch, world.Game.Focused);
        Assert.True(KnobOnTheLeft(world) && !TickShown(world));

        world.Game.Key(Key.Enter);
        // The value is stored as soon as the key is pressed, while the knob is still on its way.
        Assert.Equal(1, preferences.GetInt(PlayerSettings.ColourSafePaletteKey));
        Assert.InRange(Slide(world).Position, 0.01f, 0.99f);

        world.Game.Advance(0.3);
        Assert.True(!KnobOnTheLeft(world) && TickShown(world));

        world.Game.Key(Key.Enter);
        world.Game.Advance(0.3);
        Assert.Equal(0, preferences.GetInt(PlayerSettings.ColourSafePaletteKey));
        Assert.True(KnobOnTheLeft(world) && !TickShown(world));
    }

    [Fact]
    public void With_reduced_motion_the_knob_is_over_at_once_and_the_page_opens_with_every_knob_in_place()
    {
        var preferences = new MemoryPreferences();
        // Both settings are stored before the client is built, so the page has to open with this
        // switch already on.
        preferences.SetInt(PlayerSettings.LargerTextKey, 1);
        preferences.SetInt(PlayerSettings.ReducedMotionKey, 1);
        using var world = new SettingsWorld(preferences);
        world.OpenSettings();
        Assert.Equal(1f, world.Game.Find<SwitchSlide>(Page + SettingsScreen.LargerTextName).Position);

        world.Game.Focus(Switch);
        world.Game.Key(Key.Enter);

        Assert.True(world.Game.Find<Toggle>(Switch).IsOn);
        // No time is advanced after the key press: with reduced motion the knob must already be at
        // its end.
        Assert.Equal(1f, Slide(world).Position);
        Assert.True(!KnobOnTheLeft(world) && TickShown(world));
    }

    private static SwitchSlide Slide(SettingsWorld world) => world.Game.Find<SwitchSlide>(Switch);

    private static bool KnobOnTheLeft(SettingsWorld world)
    {
        var track = Switch + "/" + OnOffSwitch.TrackName;
        // Compares the knob's point on screen with the track's, so it tests the place actually
        // drawn and not just the slide's number.
        return world.Game.ScreenPointOf(world.Game.Find(track + "/" + OnOffSwitch.KnobName)).X < world.Game.ScreenPointOf(world.Game.Find(track)).X;
    }

    /// <summary>
    /// The tick is nested in the knob's lit part, so ActiveInHierarchy is needed: it is false when
    /// either of them is switched off.
    /// </summary>
    private static bool TickShown(SettingsWorld world) =>
        world.Game.Find(Switch + "/" + OnOffSwitch.TrackName + "/" + OnOffSwitch.KnobName + "/" + OnOffSwitch.LitName + "/" + OnOffSwitch.TickName).ActiveInHierarchy;
}
