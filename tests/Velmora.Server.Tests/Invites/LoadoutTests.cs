/*
 * Checks which loadouts the ChangeLoadout event accepts, on a service running with the battle
 * content fixture. Each test starts its own service and player, sends the event over the client
 * and compares the error text, where null means accepted. The first test then reads the equipped
 * list back, while the second writes the stored data directly to reach its starting state.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Store;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Invites;

public class LoadoutTests
{
    /// <summary>
    /// Four kinds give TOO_MANY although the locked Flip is among them, so size is reported ahead
    /// of locks.
    /// </summary>
    [Theory]
    [InlineData("FiftyFifty,Freeze", null)]
    [InlineData("Freeze", null)]
    [InlineData("", null)]
    [InlineData("FiftyFifty,Freeze,Flip", "{\"loadout\":\"NOT_UNLOCKED\"}")]
    [InlineData("FiftyFifty,Freeze,Flip,Flash", "{\"loadout\":\"TOO_MANY\"}")]
    [InlineData("Freeze,Freeze", "{\"loadout\":\"INVALID\"}")]
    [InlineData("Teleport", "{\"loadout\":\"INVALID\"}")]
    [InlineData("Empty", "{\"loadout\":\"INVALID\"}")]
    public async Task A_loadout_holds_at_most_three_different_unlocked_kinds(string loadout, string? error)
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        var (client, _) = await service.NewPlayer();
        await using var _c = client;
        // Equips Freeze first, so a refused loadout that was stored, or that cleared the list,
        // would show.
        Assert.Null((await client.Event("ChangeLoadout", new JsonObject { ["loadout"] = Json.Strings("Freeze") })).Error());
        // RemoveEmptyEntries makes the empty string no names at all, so that case sends an empty
        // array.
        var names = loadout.Split(',', StringSplitOptions.RemoveEmptyEntries);

        var answer = await client.Event("ChangeLoadout", new JsonObject { ["loadout"] = Json.Strings(names) });

        Assert.Equal(error, answer.Error());
        // a refused loadout leaves the one before it
        Assert.Equal(error is null ? names : ["Freeze"], (await client.OwnData()).Names("equippedPowerUps"));
    }

    [Fact]
    public async Task An_equipped_kind_counts_as_unlocked()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        var (client, registration) = await service.NewPlayer();
        await using var _c = client;
        // With nothing unlocked, Flip can only be accepted because it is equipped.
        await service.Server.Store.PlayerData.Update((string)registration["userId"]!, data =>
        {
            data["unlockedPowerUps"] = new JsonArray();
            data["equippedPowerUps"] = Json.Strings("Flip");
        }, CancellationToken.None);

        Assert.Null((await client.Event("ChangeLoadout", new JsonObject { ["loadout"] = Json.Strings("Flip") })).Error());
        Assert.Equal("{\"loadout\":\"NOT_UNLOCKED\"}",
            (await client.Event("ChangeLoadout", new JsonObject { ["loadout"] = Json.Strings("Flip", "Freeze") })).Error());
    }
}
