/*
 * Exercises the inventory page on a headless stage and checks that switches, equipped slots and
 * requests to the backend change together. Open fills the two static sources the page reads,
 * RemoteConfig.data for the offered kinds and the current user's script data for the unlocked and
 * equipped ones, and only then builds the page. Tests press a switch by its node path, let half a
 * second of game time pass so that the change settles, and read the tiles, models and slots
 * afterwards.
 */
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using RemoteConfig = GameSparksKovel.Config.Config;

namespace Velmora.Client.Tests.Hub;

public sealed class InventoryPageTests
{
    private const string Tiles = "Page/" + HUBInventoryFragment.ListPath + "/";

    /// <summary>
    /// Both arguments are the text of JSON arrays, such as ["Freeze"], because they are pasted
    /// unquoted into the script data. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (StandingWorld world, HUBInventoryFragment inventory) Open(string unlocked, string equipped)
    {
        var world = new StandingWorld();
        // All five kinds are offered whatever the player has unlocked, which is why tests that use
        // Open count five tiles.
        RemoteConfig.data = JsonValue.Parse("""{"powerUps": {"types": ["FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip"]}}""");
        ServerManager.currentUser.ChangeScriptData(JsonValue.Parse($$"""{"unlockedPowerUps": {{unlocked}}, "equippedPowerUps": {{equipped}}}"""), false);
        var page = world.Page(HUBInventoryFragment.Build);
        world.Game.Advance(0.5);
        return (world, page.RequireComponent<HUBInventoryFragment>());
    }

    /// <summary>
    /// The enum's name is part of the path: Freeze gives "FreezeTile/" below the list, so renaming
    /// a kind moves its switch.
    /// </summary>
    private static string Toggle(PowerUpType type) => Tiles + type + "Tile/" + PowerupTileView.TogglePath;

    /// <summary>
    /// The result keeps slot order and reports an unfilled slot as Empty, so comparisons check
    /// positions as well as contents.
    /// </summary>
    private static List<PowerUpType> Slots(HUBInventoryFragment inventory) =>
        inventory.SelectedPowerupController.SelectedPowerupViews.Select(s => s.PowerupType).ToList();

    [Fact]
    public void Until_the_offered_kinds_have_come_the_page_says_it_is_loading()
    {
        using var world = new StandingWorld();
        // With no configuration the offered kinds are unknown, which is the state that keeps the
        // waiting node active.
        RemoteConfig.data = null;
        var page = world.Page(HUBInventoryFragment.Build);
        world.Game.Advance(0.5);
        Assert.True(world.Game.Find("Page/" + HUBInventoryFragment.WaitingName).ActiveInHierarchy);

        RemoteConfig.data = JsonValue.Parse("""{"powerUps": {"types": ["FiftyFifty", "Freeze"]}}""");
        // The page is already built, so it is told to appear again in order to read the
        // configuration that has just arrived.
        page.RequireComponent<HUBInventoryFragment>().FragmentWillAppear();
        world.Game.Advance(0.5);
        Assert.Equal(2, page.RequireComponent<HUBInventoryFragment>().tiles.Count);
        Assert.False(world.Game.Find("Page/" + HUBInventoryFragment.WaitingName).ActiveInHierarchy);
    }

    [Fact]
    public void With_three_kinds_equipped_a_fourth_cannot_be_switched_on_until_one_is_switched_off()
    {
        // The loadout is stored as Freeze, FiftyFifty, DoubleChoice, yet the slots checked below
        // follow the offered order, with FiftyFifty first and Freeze second.
        var (world, inventory) = Open("""["FiftyFifty", "Freeze", "DoubleChoice", "Flash"]""", """["Freeze", "FiftyFifty", "DoubleChoice"]""");
        using var _ = world;
        // Counted after the page has opened, so that later differences come from the presses
        // alone.
        var sent = world.Screens.Platform.Backend.WaitingRequests;

        world.Game.Tap(Toggle(PowerUpType.Flash));
        world.Game.Advance(0.5);
        Assert.Equal(3, inventory.GetEquippedCount());
        Assert.False(inventory.PowerupModels.Single(m => m.PowerUpType == PowerUpType.Flash).Equipped);
        // A refused press must not reach the backend, so the count stays where it was.
        Assert.Equal(sent, world.Screens.Platform.Backend.WaitingRequests);

        world.Game.Tap(Toggle(PowerUpType.Freeze));
        world.Game.Advance(0.5);
        // Switching Freeze off empties its slot in place; DoubleChoice stays third instead of
        // moving up, and the change sends one request.
        Assert.Equal([PowerUpType.FiftyFifty, PowerUpType.Empty, PowerUpType.DoubleChoice], Slots(inventory));
        Assert.Equal(sent + 1, world.Screens.Platform.Backend.WaitingRequests);

        world.Game.Tap(Toggle(PowerUpType.Flash));
        world.Game.Advance(0.5);
        // Flash takes the gap in the middle, so a newly equipped kind goes to the free slot and
        // the others keep theirs.
        Assert.Equal([PowerUpType.FiftyFifty, PowerUpType.Flash, PowerUpType.DoubleChoice], Slots(inventory));
        Assert.True(inventory.tiles.Single(t => t.PowerUpType == PowerUpType.Flash).ToggleView.isOn);
    }

    [Fact]
    public void A_locked_kind_shows_how_to_unlock_it_and_its_switch_cannot_be_pressed()
    {
        var (world, _) = Open("""[]""", """["Freeze"]""");
        using var _w = world;

        Assert.False(world.Game.IsTappable(Toggle(PowerUpType.Flip)));
        Assert.Equal(nameof(Ui.LocalizationStrings.power_up_system_unlock_flip),
            world.Game.Find<Label>(Tiles + "FlipTile/" + PowerupTileView.DescriptionPath).Text);
        // equipped counts as unlocked though the unlocked list lacks it
        Assert.True(world.Game.IsTappable(Toggle(PowerUpType.Freeze)));
        Assert.Equal(nameof(Ui.LocalizationStrings.power_up_system_freeze_description),
            world.Game.Find<Label>(Tiles + "FreezeTile/" + PowerupTileView.DescriptionPath).Text);
    }

    [Fact]
    public void A_second_press_while_the_switch_still_moves_is_ignored()
    {
        var (world, inventory) = Open("""["FiftyFifty"]""", """[]""");
        using var _ = world;

        world.Game.Tap(Toggle(PowerUpType.FiftyFifty));
        // No frame time passes between the two taps. If the second one counted, it would switch
        // the kind off again and the equipped count would end at 0 instead of 1.
        world.Game.Tap(Toggle(PowerUpType.FiftyFifty));
        world.Game.Advance(0.5);

        Assert.Equal(1, inventory.GetEquippedCount());
        Assert.True(inventory.tiles.Single(t => t.PowerUpType == PowerUpType.FiftyFifty).ToggleView.isOn);
    }

    [Fact]
    public void The_keyboard_reaches_the_switches_and_Enter_equips_and_opening_the_page_again_keeps_the_switched_states()
    {
        var (world, inventory) = Open("""["FiftyFifty", "Freeze"]""", """[]""");
        using var _ = world;

        world.Game.Focus(Toggle(PowerUpType.Freeze));
        world.Game.Key(Key.Enter);
        world.Game.Advance(0.5);
        // Appearing again must reuse or replace the tiles, not add to them: the count stays 5 and
        // the switched state survives.
        inventory.FragmentWillAppear();
        world.Game.Frame();

        Assert.Equal(5, inventory.tiles.Count);
        Assert.Equal([PowerUpType.Freeze, PowerUpType.Empty, PowerUpType.Empty], Slots(inventory));
        Assert.True(inventory.tiles.Single(t => t.PowerUpType == PowerUpType.Freeze).ToggleView.isOn);
    }

    [Fact]
    public void After_an_unlock_the_page_is_made_again_and_shows_the_new_kind_unlocked_with_the_loadout_in_its_slots()
    {
        var (world, inventory) = Open("""["FiftyFifty"]""", """["FiftyFifty"]""");
        using var _ = world;
        Assert.False(world.Game.IsTappable(Toggle(PowerUpType.Flash)));

        // This update leaves out equippedPowerUps, so the slot check at the end depends on the
        // earlier loadout surviving a partial change.
        ServerManager.currentUser.ChangeScriptData(JsonValue.Parse("""{"unlockedPowerUps": ["FiftyFifty", "Flash"]}"""), false);
        inventory.Rebuild();
        world.Game.Advance(0.5);

        Assert.True(world.Game.IsTappable(Toggle(PowerUpType.Flash)));
        Assert.Equal(5, inventory.tiles.Count);
        Assert.Equal([PowerUpType.FiftyFifty, PowerUpType.Empty, PowerUpType.Empty], Slots(inventory));
    }
}
