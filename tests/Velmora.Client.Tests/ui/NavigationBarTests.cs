/*
 * Tests the hub's navigation bar against a fake pager that sits beside it on the same page.
 * Information runs both ways: a tapped button calls SelectView on the pager, and the pager's
 * OnScrollviewStopDrag event tells the bar which page it has settled on. The hub page is turned on
 * and given a frame first, so that the bar and the pager are active before a test uses them.
 */
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using static Velmora.Client.Tests.Frame.ScreenFrame;

namespace Velmora.Client.Tests.Frame;

public sealed class NavigationBarTests
{
    private const string Bar = "MainMenuScreen/NavigationBar/";

    private static ScreenFactory Hub => Page("MainMenuScreen", c => NavigationBar.Layout(c), _ => new Node("Pager").With<FakePager>());

    [Fact]
    public void Settling_on_a_hub_page_highlights_its_button_alone_and_glides_the_pointer_under_it()
    {
        using var frame = Start(Hub, Page("Splash"));
        frame.Screen<TestPage>("MainMenuScreen").TurnOnScreen();
        frame.Game.Frame();
        var pager = frame.Game.Find<FakePager>("MainMenuScreen/Pager");
        var pointer = frame.Game.Find(Bar + NavigationBar.PointerName);

        pager.SettleOn(NavigationBar.InventoryPage);
        // At 0.2 s the pointer must still be left of its target, which shows that it glides
        // instead of jumping; by 0.55 s it has arrived.
        frame.Game.Advance(0.2);
        var halfway = pointer.WorldPosition.X;
        frame.Game.Advance(0.35);

        var button = frame.Game.Find(Bar + "InventoryScreenButton");
        Assert.Equal(button.WorldPosition.X, pointer.WorldPosition.X, 1);
        Assert.True(halfway < button.WorldPosition.X);
        // The flags follow the order of ButtonNames, in which the inventory button is third.
        Assert.Equal([false, false, true, false],
            NavigationBar.ButtonNames.Select(name => frame.Game.Find(Bar + name + "/" + NavigationBar.PressedImageName).ActiveSelf));
    }

    [Fact]
    public void Pressing_a_bar_button_asks_the_pager_for_its_page()
    {
        using var frame = Start(Hub, Page("Splash"));
        frame.Screen<TestPage>("MainMenuScreen").TurnOnScreen();
        frame.Game.Frame();

        frame.Game.Tap(Bar + "LeaderboardScreenButton");

        Assert.Equal([NavigationBar.LeaderboardPage], frame.Game.Find<FakePager>("MainMenuScreen/Pager").Selected);
        Assert.True(frame.Game.Find(Bar + "LeaderboardScreenButton/" + NavigationBar.PressedImageName).ActiveSelf);
    }

    private sealed class FakePager : Component, IHubPager
    {
        public event Action<int>? OnScrollviewStopDrag;
        public List<int> Selected { get; } = [];

        public void SelectView(int id)
        {
            // Recorded first and settled at once, so a tap raises the settle event without any
            // scrolling time.
            Selected.Add(id);
            SettleOn(id);
        }

        public void SettleOn(int id) => OnScrollviewStopDrag?.Invoke(id);
    }
}
