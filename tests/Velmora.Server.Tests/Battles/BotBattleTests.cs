/*
 * Checks how bots take part in battles: joining an open one, accepting an invitation, and staying
 * away when switched off. The tests advance the service's clock past the bot's delay, then wait
 * for the message that the step pushes to Ann. Each bot step needs its own advance, so the waits
 * must follow the order join or accept, play, hand over the turn.
 */
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class BotBattleTests
{
    [Fact]
    public async Task A_battle_nobody_joins_is_joined_and_played_by_a_bot_and_never_moves_the_rankings()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        // One second more than the delay, so that the bot's step is surely due after each advance.
        var wait = TimeSpan.FromSeconds(BattleContentFixture.Library.GameRules.BotJoinAfterSeconds + 1);
        // 4 gems in round 1: whatever the bot scores (0 to 9), nobody holds the whole bar yet
        var id = await ann.PublishBattle(right: 2, secondsLeft: 5);

        service.Time.Advance(wait);
        var joined = await ann.Pushed(".ChallengeJoinedMessage");
        Assert.NotNull(joined["challenge"]!["scriptData"]!["bot"]);
        // The publisher stands first in the accepted list and whoever joined second, so index 1 is
        // the bot.
        var bot = (string)joined["challenge"]!["accepted"]![1]!["id"]!;

        // the bot plays round 1 after a while, then opens round 2 and hands the turn to Ann
        service.Time.Advance(wait);
        // A round stores its results under player ids. The filter passes over score messages sent
        // before the bot has an entry in round 1.
        await ann.Pushed(m => (string?)m["extCode"] == "battleScoresChanged" && m["data"]!["battleStatus"]!["rounds"]![0]![bot] is not null);
        service.Time.Advance(wait);
        await ann.Pushed(m => (string?)m["extCode"] == "yourTurn_push");
        var challenge = await ann.Challenge(id);
        Assert.Equal((2, ann.Id), ((int)challenge["scriptData"]!["roundNumber"]!, (string?)challenge["scriptData"]!["nextPlayerId"]));
        Assert.Equal(2, challenge["scriptData"]!["battleStatus"]!["rounds"]!.AsArray().Count);

        service.Time.Advance(TimeSpan.FromHours(49));                 // Ann lets her turn run out: the bot wins
        await ann.Pushed(".ChallengeLostMessage");
        var data = (await ann.Client.Ask(".AccountDetailsRequest"))["scriptData"]!;
        // Ann has lost, yet neither a lost match nor a ranking score appears in her account data.
        Assert.Null(data["matchesLost"]);
        Assert.Null(data["rankingScore"]);
    }

    [Fact]
    public async Task A_request_to_a_bot_is_accepted_and_the_bot_opens_the_battle()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        var wait = TimeSpan.FromSeconds(BattleContentFixture.Library.GameRules.BotJoinAfterSeconds + 1);
        // This first battle only serves to learn the id of a bot that can then be invited.
        await ann.PublishBattle();
        service.Time.Advance(wait);
        var bot = (string)(await ann.Pushed(".ChallengeJoinedMessage"))["challenge"]!["accepted"]![1]!["id"]!;

        var id = (string)(await ann.Invite(bot, "rematch"))["challengeInstanceId"]!;
        service.Time.Advance(wait);
        // The first battle is still open and may push messages of its own, so the waits filter on
        // the id of the rematch.
        await ann.Pushed(m => (string?)m["@class"] == ".ChallengeAcceptedMessage" && (string?)m["challenge"]!["challengeId"] == id);
        service.Time.Advance(wait);
        await ann.Pushed(m => (string?)m["extCode"] == "yourTurn_push" && (string?)m["data"]!["challengeId"] == id);

        var data = (await ann.Challenge(id))["scriptData"]!;
        Assert.NotNull(data["bot"]);
        Assert.NotNull(data["battleStatus"]!["rounds"]![0]![bot]);       // the invited side opens round 1
        Assert.Null((await ann.PlayRound(id, 1, right: 1)).Error());
    }

    [Fact]
    public async Task With_bots_switched_off_an_open_battle_waits_for_a_person()
    {
        await using var service = await Service.Run(BattleContentFixture.Use, ("Bots:Enabled", "false"));
        await using var ann = await service.NewGamer("ann");
        var id = await ann.PublishBattle();

        service.Time.Advance(TimeSpan.FromSeconds(BattleContentFixture.Library.GameRules.BotJoinAfterSeconds + 1));
        service.Time.Advance(TimeSpan.FromHours(1));
        // The sweep is run by hand after the delay and a further hour, so the battle is not still
        // open merely because no sweep came by.
        await service.Get<Velmora.Server.Scheduling.BattleSweep>().Run(CancellationToken.None);

        var challenge = await ann.Challenge(id);
        Assert.Equal("ISSUED", (string?)challenge["state"]);
        Assert.Single(challenge["accepted"]!.AsArray());
    }
}
