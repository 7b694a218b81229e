/*
 * Checks the power-ups a player brings into a battle and the inventory where they are chosen. For
 * a battle, names are picked from the challenge data or the player's own data, fitted into three
 * slots against the offered kinds, and each slot then gets a state from what was used and who
 * opens the round. For the inventory, a model is built from the player's and the offered JSON, and
 * successful switches report the new loadout through a callback. The battle world supplies the
 * signed-in player and is disposed after each test.
 */
using Velmora.Client.Players;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Players;

[Collection(ClientSingletons.Name)]
public sealed class PowerUpLoadoutTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The order matters: the inventory reports a loadout in this order, not in the order in which
    /// kinds were equipped.
    /// </summary>
    private static readonly JsonValue AllOffered = JsonValue.Parse("""{"types":["FiftyFifty","Freeze","DoubleChoice","Flash","Flip"]}""");

    [Theory]
    // the battle's frozen loadout wins over the player's current one
    [InlineData("""{"powerUpLoadouts":[{"playerId":"rival","loadout":["Flip"]},{"playerId":"me","loadout":["Freeze","Flash"]}]}""",
        """["FiftyFifty"]""", "Freeze,Flash,Empty")]
    // without one the current loadout counts, its first three names only
    [InlineData("{}", """["FiftyFifty","Freeze","DoubleChoice","Flip"]""", "FiftyFifty,Freeze,DoubleChoice")]
    [InlineData("""{"powerUpLoadouts":[{"playerId":"rival","loadout":["Flip"]}]}""", """["Freeze"]""", "Freeze,Empty,Empty")]
    // names that are no power-up, or not offered, are empty slots
    [InlineData("{}", """["Teleport","Empty","Freeze"]""", "Empty,Empty,Freeze")]
    [InlineData("{}", "null", "Empty,Empty,Empty")]
    public void The_battle_loadout_fills_three_slots(string challengeData, string equipped, string slots)
    {
        // The id "me" selects the frozen loadout. An entry for the rival alone does not count, so
        // the player's equipped names are used then.
        var names = PowerUpLoadout.BattleLoadoutNames(JsonValue.Parse(challengeData), "me",
            JsonValue.Parse($$"""{"equippedPowerUps":{{equipped}}}"""));

        var shown = PowerUpLoadout.SlotsOf(names, PowerUpLoadout.OfferedNames(AllOffered));

        Assert.Equal(slots, string.Join(",", shown));
    }

    /// <summary>
    /// FiftyFifty is a known kind, but it is missing from the offer. Its slot is blanked in place,
    /// so Freeze stays second, and the third slot is padding because only two names were given.
    /// </summary>
    [Fact]
    public void A_kind_the_game_no_longer_offers_is_an_empty_slot()
    {
        var offered = PowerUpLoadout.OfferedNames(JsonValue.Parse("""{"types":["Freeze"]}"""));

        Assert.Equal([PowerUpType.Empty, PowerUpType.Freeze, PowerUpType.Empty], PowerUpLoadout.SlotsOf(["FiftyFifty", "Freeze"], offered));
    }

    /// <summary>
    /// Being spent takes precedence over being locked: a used Flip shows Spent even when the player
    /// does not open the round. FiftyFifty ignores who opens.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.Flash, "", true, PowerUpSlotState.Ready)]
    [InlineData(PowerUpType.Flash, "", false, PowerUpSlotState.Locked)]
    [InlineData(PowerUpType.Flip, "", false, PowerUpSlotState.Locked)]
    [InlineData(PowerUpType.FiftyFifty, "", false, PowerUpSlotState.Ready)]
    [InlineData(PowerUpType.FiftyFifty, "FiftyFifty", true, PowerUpSlotState.Spent)]
    [InlineData(PowerUpType.Flip, "Flip", false, PowerUpSlotState.Spent)]
    [InlineData(PowerUpType.Empty, "", true, PowerUpSlotState.Empty)]
    public void Each_kind_fires_once_and_flash_and_flip_only_for_the_player_who_opens_the_round(
        PowerUpType type, string used, bool opens, PowerUpSlotState state) =>
        Assert.Equal(state, PowerUpLoadout.StateOf(type, used.Length == 0 ? [] : [used], opens));

    [Fact]
    public void In_the_second_round_the_joiner_opens_and_a_power_up_spent_in_round_one_stays_spent()
    {
        // The battle below carries no frozen loadout, so the slots come from what is equipped on
        // the player here.
        ServerMe(equipped: """["FiftyFifty","Flash","Freeze"]""");
        // The rival is the challenger, which makes this player the joiner, who opens round 2. The
        // only use on record sits in round 1, so finding FiftyFifty spent shows that earlier
        // rounds are searched too.
        var battle = BattleModel.currentBattle = BattleWorld.BattleOf("""
            {"roundNumber":2,"battleStatus":{"rounds":[{"me":{"chosenAnswers":[],"usedPowerUps":["FiftyFifty"]}}]}}
            """, challenger: "rival");

        var slots = PowerUpLoadout.SlotsFor(battle.currentRound, AllOffered);

        Assert.Equal([(PowerUpType.FiftyFifty, PowerUpSlotState.Spent), (PowerUpType.Flash, PowerUpSlotState.Ready),
            (PowerUpType.Freeze, PowerUpSlotState.Ready)], slots);
    }

    private void ServerMe(string equipped) => world.Me.scriptData = JsonValue.Parse($$"""{"equippedPowerUps":{{equipped}}}""");

    [Fact]
    public void An_equipped_kind_counts_as_unlocked_and_a_locked_one_shows_how_to_unlock_it()
    {
        // The unlocked list is empty on purpose: only the equipped list can make Freeze count as
        // unlocked.
        var inventory = PowerupInventory.Build(JsonValue.Parse("""{"unlockedPowerUps":[],"equippedPowerUps":["Freeze"]}"""), AllOffered, _ => { });

        var freeze = inventory.models.Single(m => m.PowerUpType == PowerUpType.Freeze);
        var flip = inventory.models.Single(m => m.PowerUpType == PowerUpType.Flip);
        Assert.True(freeze.Unlocked && freeze.Equipped);
        Assert.Equal(LocalizationStrings.power_up_system_freeze_description, freeze.LocalizationString);
        Assert.False(flip.Unlocked);
        Assert.Equal(LocalizationStrings.power_up_system_unlock_flip, flip.LocalizationString);
    }

    [Fact]
    public void Every_kind_has_one_presentation_whose_icon_is_packaged()
    {
        var kinds = Enum.GetValues<PowerUpType>().Where(t => t != PowerUpType.Empty).ToList();

        // This compares sequences, so the entries must follow the enum's value order with no gap
        // or duplicate. A new kind needs an entry here as well as a packaged icon.
        Assert.Equal(kinds, PowerupConfig.Entries.Select(e => e.PowerUpType));
        Assert.Null(PowerupConfig.GetPowerupItem(PowerUpType.Empty));
        var assets = Repository.Assets();
        // The configured paths carry no extension, so it is added before looking on disk.
        Assert.All(PowerupConfig.Entries, e =>
            Assert.True(File.Exists(Path.Combine(assets, e.EnabledImagePath + ".png")), e.EnabledImagePath + " is not packaged"));
    }

    [Fact]
    public void A_fourth_kind_waits_until_one_of_three_is_switched_off_and_each_change_sends_the_loadout_in_offer_order()
    {
        var sent = new List<string>();
        var inventory = PowerupInventory.Build(JsonValue.Parse("""
            {"unlockedPowerUps":["FiftyFifty","Freeze","DoubleChoice","Flash"],"equippedPowerUps":["Flash","Freeze","DoubleChoice"]}
            """), AllOffered, names => sent.Add(string.Join(",", names)));

        // Three are already on, so this is refused and nothing is sent. Switching Freeze off frees
        // a place, and the same request then succeeds.
        Assert.False(inventory.Switch(PowerUpType.FiftyFifty, true));
        Assert.True(inventory.Switch(PowerUpType.Freeze, false));
        Assert.True(inventory.Switch(PowerUpType.FiftyFifty, true));
        Assert.False(inventory.Switch(PowerUpType.Flip, true));      // locked

        // Two entries for four calls: refused switches send nothing. The first reads
        // DoubleChoice,Flash although Flash was equipped first, because the offer's order is used.
        Assert.Equal(["DoubleChoice,Flash", "FiftyFifty,DoubleChoice,Flash"], sent);
    }

    /// <summary>
    /// Unknown names are treated differently by source: in a player's loadout they become empty
    /// slots, while in the offer they throw, with the name in the message.
    /// </summary>
    [Fact]
    public void An_offered_kind_the_app_does_not_know_stops_the_inventory()
    {
        var error = Assert.Throws<FormatException>(() =>
            PowerupInventory.Build(JsonValue.Object(), JsonValue.Parse("""{"types":["Freeze","Teleport"]}"""), _ => { }));

        Assert.Contains("Teleport", error.Message);
    }

    [Theory]
    [InlineData(PowerUpType.FiftyFifty, "power_up_system_fifty_fifty")]
    [InlineData(PowerUpType.Flip, "power_up_system_flip")]
    [InlineData(PowerUpType.Empty, "")]
    public void Each_kind_has_its_localised_name_and_an_empty_slot_none(PowerUpType type, string name) =>
        Assert.Equal(name, type.Value());
}
