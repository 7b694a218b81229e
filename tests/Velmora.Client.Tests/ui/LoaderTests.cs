/*
 * Tests two of the windows that the screen frame lays over its pages, the loading spinner and the
 * message popup, through their static instances, which are there once Start has returned.
 */
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using static Velmora.Client.Tests.Frame.ScreenFrame;

namespace Velmora.Client.Tests.Frame;

public sealed class LoaderTests
{
    [Fact]
    public void The_spinner_takes_itself_away_once_the_hub_is_on_screen()
    {
        using var frame = Start(Page("Splash"), Page("MainMenuScreen"));
        var spinner = LoadingPopup.instance!;

        spinner.Set(true);
        frame.Game.Advance(1);
        Assert.True(spinner.IsOn);
        Assert.False(frame.Game.IsTappable("Splash/StartButton"));

        // The test does not call Set(false): with the hub page on, the spinner has to switch
        // itself off within one frame.
        frame.Screen<TestPage>("MainMenuScreen").TurnOnScreen();
        frame.Game.Frame();
        Assert.False(spinner.IsOn);
    }

    [Fact]
    public void The_message_window_shows_its_line_and_a_tap_closes_it()
    {
        using var frame = Start(Page("Splash"));

        PopupMessage.instance!.Show("Copied to the clipboard");
        frame.Game.Advance(0.5);
        Assert.Contains("Copied to the clipboard", frame.Game.VisibleTexts);

        frame.Game.Tap("PopupMessage/Panel");
        // Closing is not asserted straight after the tap, since the window may need this time to
        // go.
        frame.Game.Advance(0.6);
        Assert.False(frame.Game.Find("PopupMessage").ActiveSelf);
    }
}
