/*
 * Checks toggles and sliders through taps and drags in a headless game. One test uses two toggles
 * sharing a ToggleGroup, the other a slider from 0 to 10 with whole numbers switched on.
 */
using System.Numerics;
using Velmora.Engine.Building;
using Velmora.Engine.Testing;
using Velmora.Engine.Widgets;

namespace Velmora.Engine.Tests.Widgets;

public sealed class ToggleAndSliderTests
{
    private static readonly UiBuilder ui = new();

    [Fact]
    public void A_toggle_group_keeps_exactly_one_tab_on()
    {
        using var game = HeadlessGame.Start(stage =>
        {
            var tabs = ui.Group("Tabs");
            var group = tabs.AddComponent<ToggleGroup>();
            tabs.Add(ui.Toggle("Battles", "Battles", isOn: true, group).AnchorCenter(y: 100),
                     ui.Toggle("Requests", "Requests", isOn: false, group).AnchorCenter(y: -100));
            stage.Root.Add(tabs);
        });
        var battles = game.Find<Toggle>("Tabs/Battles");
        var requests = game.Find<Toggle>("Tabs/Requests");
        game.Tap("Tabs/Requests");
        Assert.True(requests.IsOn);
        Assert.False(battles.IsOn);
        // Tapping the tab that is already on must not turn it off, or the group would have none.
        game.Tap("Tabs/Requests");
        Assert.True(requests.IsOn);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_whole_numbers_round_it()
    {
        using var game = HeadlessGame.Start(stage => stage.Root.Add(ui.Slider("Volume", 0, 10, 0).AnchorCenter()));
        var slider = game.Find<Slider>("Volume");
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        // The one unit taken off keeps the raw value just under 8.5, so it rounds to 8 and does
        // not hang on how a half is rounded.
        game.Drag("Volume", new Vector2(7 * 70 * 0.5f - 1, 0));   // from the middle (5) towards 8.5 of 10
        Assert.Equal(8, slider.Value);
        // The press alone already sets the value, to the middle where the drag begins.
        Assert.Equal(5, values[0]);
        var fill = game.Find("Volume/Fill Area/Fill");
        // The fill's right anchor follows the rounded value: 8 of 10 is 0.8.
        Assert.Equal(0.8f, fill.AnchorMax.X, 3);
    }
}
