/*
 * Opens each text-heavy screen in German, turns the larger-text setting on while the screen is
 * showing, and compares every label's layout before and after. Open brings a SettingsWorld to the
 * named screen, Fits judges whether a label's text is whole inside its rectangle, and the theory
 * runs both for each row of Screens. The first measurement has to be taken before the setting
 * changes, because it is the baseline for both the fit and the growth checks.
 */
using Velmora.Client.Screens.Hub;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Settings;
using Velmora.Client.SignIn;
using Velmora.Client.Ui;
using Velmora.Client.Tutorial;
using Velmora.Engine.Drawing;
using Velmora.Engine.Typography;

namespace Velmora.Client.Tests.Settings;

/// <summary>Larger text on the screens with the game's longest German texts: every text grows where it has room and still fits.</summary>
public sealed class LargerTextTests
{
    // the longest German texts: the privacy alert, the agreement, the tutorial's pages, the match limit, the settings page
    public static TheoryData<string, LocalizationStrings> Screens => new()
    {
        { "hub", LocalizationStrings.user_profile_edit_title },
        { "profile", LocalizationStrings.user_profile_match_statistics },
        { "settings", LocalizationStrings.settings_reading_time },
        { "tutorial", LocalizationStrings.tutorial_page4 },
        { "privacy alert", LocalizationStrings.privacy_message },
        { "agreement", LocalizationStrings.agreement_popup_body },
        { "match limit", LocalizationStrings.match_time_frame_limit_reached_body },
    };

    /// <summary>
    /// The hub is shown first whatever the screen, so the other screens open on top of it. "hub"
    /// has no case in the switch and simply stays there.
    /// </summary>
    private static void Open(SettingsWorld world, string screen)
    {
        world.ShowHub();
        switch (screen)
        {
            case "profile":
                HUBProfilePopover.instance!.Show();
                break;
            case "settings":
                world.OpenSettings();
                break;
            case "tutorial":
                TutorialScreen.instance!.ShowTutorial();
                break;
            case "privacy alert":
                AlertDispatcher.DispatchAlert(LocalizationStrings.privacy_title.Value(), LocalizationStrings.privacy_message.Value(), AlertKind.Privacy, false, null, null);
                break;
            case "agreement":
                AgreementPopup.instance!.Show();
                break;
            case "match limit":
                MatchLimitPopup.Instance!.Show();
                break;
        }
        // One second lets the screen finish opening before any label is measured.
        world.Game.Advance(1);
    }

    // Whole: the rectangle holds the lines and no word is cut off.
    private static bool Fits(Label label, TextLayout layout)
    {
        var size = label.Node.Size;
        // Line breaking may drop spaces and add hyphens, so both are removed from the shown lines
        // and from the full text before comparing. What remains differs only if letters were cut
        // off.
        static string Letters(string s) => new(s.Where(c => !char.IsWhiteSpace(c) && c != '-' && c != TextLayout.SoftHyphen).ToArray());
        // Half a unit of tolerance absorbs rounding in the measured width and height.
        return layout.Width <= size.X + 0.5f && layout.Height <= size.Y + 0.5f
            && Letters(string.Concat(layout.ShownLines)) == Letters(layout.Text);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_German_text_that_fits_at_its_own_size_still_fits_when_larger_and_most_grow(string screen, LocalizationStrings longest)
    {
        using var world = new SettingsWorld(language: "de");
        Open(world, screen);
        var labels = world.Game.Stage.Root.GetComponentsInChildren<Label>()
            .Where(l => l.Text.Length > 0 && l.Node.Size.X > 0 && l.Node.Size.Y > 0).ToList();
        // Fit and size are stored as values now, since Layout gives different results once the
        // setting is on.
        var before = labels.ToDictionary(l => l, l => (Fits: Fits(l, l.Layout()), l.Layout().Size));
        Assert.True(labels.Count >= 5, $"{labels.Count} texts on the {screen}");
        var longText = labels.First(l => l.Text == longest.Value());
        Assert.True(before[longText].Fits, $"{longest} fits at its own size");

        world.Session.Settings.LargerText = true;
        world.Game.Advance(0.1);

        // Only labels that fitted before can count as broken; a text that was already too big is
        // not blamed on the setting.
        var broken = labels.Where(l => before[l].Fits && !Fits(l, l.Layout())).Select(l => l.Node.Path + " \"" + l.Text + "\"").ToList();
        Assert.True(broken.Count == 0, "no longer fit: " + string.Join("; ", broken));
        Assert.True(Fits(longText, longText.Layout()), $"{longest} still fits");
        var grown = labels.Count(l => l.Layout().Size > before[l].Size);
        // At least half as many labels must grow as fitted before: with 9 fitting, 5 have to grow,
        // as 4 * 2 is less than 9.
        Assert.True(grown * 2 >= labels.Count(l => before[l].Fits), $"only {grown} of {labels.Count} texts grew on the {screen}");
        // At least one label must reach the full factor, less one unit for rounding: at a factor
        // of 1.3, a size of 40 has to become 51 or more.
        Assert.Contains(labels, l => l.Layout().Size >= before[l].Size * PlayerSettings.LargerTextFactor - 1);
    }
}
