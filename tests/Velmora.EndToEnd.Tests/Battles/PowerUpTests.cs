using Velmora.Client.Players;
using Velmora.Client.Util;
using Velmora.EndToEnd.Tests.Support;
using BattleModel = Velmora.Client.Battle.Battle;
using RemoteConfig = GameSparksKovel.Config.Config;

namespace Velmora.EndToEnd.Tests.Battles;

/// <summary>A loadout taken into a battle: each kind once, Flash and Flip only for the player who opens the round.</summary>
public sealed class PowerUpTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open(new Dictionary<string, string>
    {
        ["Players:StartingPowerUps:0"] = "FiftyFifty",
        ["Players:StartingPowerUps:1"] = "Flash",
    });

    public async Task DisposeAsync() => await table.DisposeAsync();

    private static JsonValue? Offered() => RemoteConfig.data?.GetField("powerUps");

    [Fact]
    public async Task Power_ups_fire_once_per_battle_and_flash_reaches_the_opponents_same_question()
    {
        var ada = await table.SeatPlayer("ada");
        var bo = await table.SeatPlayer("bo");

        // the inventory equips both unlocked kinds; the service keeps the loadout
        var inventory = ada.Do(() => PowerupInventory.Build(ada.Me.scriptData, Offered()));
        Assert.True(ada.Do(() => inventory.Switch(PowerUpType.FiftyFifty, true) && inventory.Switch(PowerUpType.Flash, true)));
        Assert.False(ada.Do(() => inventory.Switch(PowerUpType.Flip, true)));    // not unlocked
        // the service answers a session's requests in order, so this read comes after both changes
        await table.Settle(ada, ada.Do(() => ada.Me.LoadScriptData(["equippedPowerUps"])));
        Assert.Equal(["FiftyFifty", "Flash"], ada.Do(() => ada.Me.scriptData!.GetField("equippedPowerUps")!.AsStringList()));

        // round 1: Ada opens, so Flash is hers to use; she uses both kinds
        await table.Settle(ada, ada.CreateOrJoinBattle());
        var slots = ada.Do(() => PowerUpLoadout.SlotsFor(BattleModel.GetCurrentRound()!, Offered()));
        Assert.Equal([(PowerUpType.FiftyFifty, PowerUpSlotState.Ready), (PowerUpType.Flash, PowerUpSlotState.Ready),
            (PowerUpType.Empty, PowerUpSlotState.Empty)], slots);
        var flashed = ada.Do(() =>
        {
            var round = BattleModel.GetCurrentRound()!;
            var first = round.NextQuestion()!;
            round.UsePowerUp("FiftyFifty");
            round.RegisterAnswer(first.CorrectAnswer(), first, 0, "FiftyFifty");
            var second = round.NextQuestion()!;
            round.UsePowerUp("Flash");
            round.RegisterAnswer(second.CorrectAnswer(), second, 0, "Flash");
            return second.id;
        });
        var adaRound1 = ada.PlayCurrentRound(right: 1);
        await table.Settle(ada, adaRound1.Upload);

        // Bo brings the same kinds, plays the same questions second and sees which one Ada flashed
        var bosInventory = bo.Do(() => PowerupInventory.Build(bo.Me.scriptData, Offered()));
        bo.Do(() => bosInventory.Switch(PowerUpType.Flash, true) && bosInventory.Switch(PowerUpType.FiftyFifty, true));
        await table.Settle(bo, bo.Do(() => bo.Me.LoadScriptData(["equippedPowerUps"])));
        await table.Settle(bo, bo.CreateOrJoinBattle());
        var bos = bo.Do(() => BattleModel.currentBattle!);
        Assert.Equal([(PowerUpType.FiftyFifty, PowerUpSlotState.Ready), (PowerUpType.Flash, PowerUpSlotState.Locked),
            (PowerUpType.Empty, PowerUpSlotState.Empty)], bo.Do(() => PowerUpLoadout.SlotsFor(bos.currentRound, Offered())));
        Assert.Equal("Flash", bo.Do(() =>
        {
            var round = bos.currentRound;
            return round.ChosenAnswerStore().GetChosenAnswersForPlayer(bos.opponent!, round.questionList!.GetQuestionById(flashed))?.usedPowerup;
        }));
        await table.Settle(bo, bo.PlayCurrentRound(right: 0).Upload);

        // in round 2 both of Ada's kinds stay spent: the battle data holds her round-1 uses
        var adas = ada.Battle(bos.getId())!;
        await table.Until(() => ada.Do(() => adas.numberOfRounds == 2 && adas.nextPlayer?.userId == bo.Id), "round 2");
        var round2 = ada.Do(() => adas.GetRound(2));
        Assert.Equal([(PowerUpType.FiftyFifty, PowerUpSlotState.Spent), (PowerUpType.Flash, PowerUpSlotState.Spent),
            (PowerUpType.Empty, PowerUpSlotState.Empty)], ada.Do(() => PowerUpLoadout.SlotsFor(round2, Offered())));
        Assert.Equal(["FiftyFifty", "Flash"], ada.Do(() => adas.GetRound(2).powerUpsUsedSoFar.Distinct().Order().ToList()));
    }
}
