/*
 * Checks that the three reading-time options are drawn at one common size, set by the longest of
 * them. The dictionary supplies an overlong word for the last option, and the labels' layouts are
 * compared before and after it is replaced by a short one.
 */
using Velmora.Client.Settings;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Tests.Settings;

/// <summary>The rows of options on the settings page: one long word does not leave its button drawn smaller than its neighbours.</summary>
public sealed class SettingsChoiceRowTests
{
    private const string Row = SettingsScreen.NodeName + "/" + SettingsScreen.PanelName + "/" + SettingsScreen.ReadingTimeName + "/";

    [Fact]
    public void A_long_option_shrinks_its_whole_row_to_one_size_on_one_line_and_a_short_one_lets_it_grow_again()
    {
        const string longest = "Allerallerlängstens";
        using var world = new SettingsWorld(dictionaryIn: _ =>
            $$$"""{"localization":{"settings_reading_normal":"Normal","settings_reading_longer":"Länger","settings_reading_longest":"{{{longest}}}"}}""");
        world.OpenSettings();
        var labels = Enum.GetValues<ReadingPace>().Select(p => world.Game.Find<Label>(Row + p + "/Text")).ToList();

        // Distinct leaves a single size only when all three labels agree; below 40, the row's full
        // size, it proves that the short words shrank too.
        var sizes = labels.Select(l => l.Layout().Size).Distinct().ToList();
        Assert.Single(sizes);
        Assert.True(sizes[0] < 40, "drawn at " + sizes[0]);
        Assert.All(labels, l => Assert.Single(l.Layout().Lines));

        labels[2].Text = "Lang";
        // One frame is enough for the row to settle on its new common size.
        world.Game.Frame();
        Assert.All(labels, l => Assert.Equal(40, l.Layout().Size));
    }
}
