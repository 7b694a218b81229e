/*
 * Tests what happens to battles and requests when nobody acts in time. The service's clock is
 * moved by hand, and the timed work then warns the player on turn, forfeits the battle or expires
 * the request. Most checks wait for a push or read the challenge afterwards. Two tests also run
 * BattleSweep directly, to set it against another node's sweep or against a round handed in at the
 * same moment.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Scheduling;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class ScheduledJobTests
{
    [Fact]
    public async Task The_player_on_turn_is_warned_and_then_forfeits_when_the_clock_moves_past_the_forfeit_time()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 0);
        await ben.Join(id);                                           // Ben on turn now, with 48 hours to play

        // 43 of the 48 hours are gone, late enough for the warning and 5 hours short of the
        // forfeit.
        service.Time.Advance(TimeSpan.FromHours(43));
        var warning = await ben.Script("expiry_firstWarning_push");
        Assert.Equal(id, (string?)warning["data"]!["challengeId"]);
        Assert.Equal("RUNNING", (string?)(await ann.Challenge(id))["state"]);

        // 43 + 5 = 48, so reaching the limit exactly is enough to forfeit.
        service.Time.Advance(TimeSpan.FromHours(5));
        await ann.Pushed(".ChallengeWonMessage");
        await ben.Pushed(".ChallengeLostMessage");
        var data = (await ann.Challenge(id))["scriptData"]!;
        Assert.Equal((ann.Id, "forfeit"), ((string?)data["winnerId"], (string?)data["winType"]));
        // Three right answers no longer help: the round is refused because the battle is over.
        Assert.Equal("""{"challengeInstanceId":"NOT_RUNNING"}""", (await ben.PlayRound(id, 1, right: 3)).Error());
        Assert.Equal(5, (int)(await ann.Client.Ask(".AccountDetailsRequest"))["scriptData"]!["rankingScore"]!);
    }

    [Fact]
    public async Task A_request_left_unanswered_past_the_forfeit_time_expires()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = (string)(await ann.Invite(ben.Id))["challengeInstanceId"]!;

        // One hour past the 48 that a player has; an unanswered request ends as EXPIRED, without a
        // winner.
        service.Time.Advance(TimeSpan.FromHours(49));

        var expired = await ann.Pushed(".ChallengeExpiredMessage");
        Assert.Equal("EXPIRED", (string?)expired["challenge"]!["state"]);
        Assert.Equal("""{"challengeInstanceId":"INVALID"}""",
            (await ben.Client.Ask(".AcceptChallengeRequest", new JsonObject { ["challengeInstanceId"] = id })).Error());
    }

    /// <summary>
    /// Uses Postgres alone, with two services on one database and one player connected to each.
    /// Paying out the forfeit twice would show up in the account totals.
    /// </summary>
    [Fact]
    public async Task Two_nodes_sweeping_one_database_forfeit_a_battle_exactly_once()
    {
        await using var db = await ServiceDatabase.Create(ServiceDatabase.Postgres);
        await using var first = await db.Start();
        await using var second = await db.Start();
        await using var ann = await first.NewGamer("ann");
        await using var ben = await second.NewGamer("ben");
        var id = await ann.PublishBattle(right: 0);
        await ben.Join(id);

        // both clocks pass the forfeit time; each node's own timer sweeps too
        first.Time.Advance(TimeSpan.FromHours(49));
        second.Time.Advance(TimeSpan.FromHours(49));
        // Four sweeps start together, two on each node: even numbers run on first, odd ones on
        // second.
        var done = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => (i % 2 == 0 ? first : second).Get<BattleSweep>().Run(CancellationToken.None)));

        // The sum may be 0, because a node's own timer can have forfeited the battle before these
        // four runs; more than 1 would mean it was done twice.
        Assert.True(done.Sum() <= 1);
        // Polls because the timer's sweep may still be at work when the four runs have returned.
        await Eventually.True(async () => (string?)(await ann.Challenge(id))["state"] == "COMPLETE");
        var annData = (await ann.Client.Ask(".AccountDetailsRequest"))["scriptData"]!;
        // A forfeit counted twice would give 10 and 2.
        Assert.Equal((5, 1), ((int)annData["rankingScore"]!, (int)annData["matchesWon"]!));
        Assert.Equal(1, (int)(await ben.Client.Ask(".AccountDetailsRequest"))["scriptData"]!["matchesLost"]!);
    }

    /// <summary>
    /// Either side may win the race, so the test fixes no winner. It takes the reply to the hand-in
    /// as the truth and requires challenge and ranking to agree with it.
    /// </summary>
    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task A_round_handed_in_as_the_forfeit_comes_due_ends_in_one_consistent_outcome(string database)
    {
        await using var db = await ServiceDatabase.Create(database);
        await using var service = await db.Start();
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 1);
        await ben.Join(id);
        // Questions are fetched before the clock moves, so that only the hand-in itself races the
        // forfeit.
        var answers = BattleSteps.Answers(await ben.Questions(id, 1), right: 1);

        service.Time.Advance(TimeSpan.FromHours(48));
        // Neither task is awaited until both have been started, which lets them overlap.
        var submitted = ben.Submit(id, 1, answers);
        var swept = service.Get<BattleSweep>().Run(CancellationToken.None);
        var (answer, _) = (await submitted, await swept);

        var data = (await ann.Challenge(id))["scriptData"]!;
        // Nullable because the account may have no rankingScore yet, which is what the first
        // branch expects.
        var annRanking = (int?)(await ann.Client.Ask(".AccountDetailsRequest"))["scriptData"]!["rankingScore"];
        if (answer.Error() is null)
        {
            Assert.Null(data["winnerId"]);                                 // the round counted, the forfeit did not
            Assert.NotNull(data["battleStatus"]!["rounds"]![0]![ben.Id]);
            Assert.Null(annRanking);
        }
        else
        {
            Assert.Equal("""{"challengeInstanceId":"NOT_RUNNING"}""", answer.Error());
            Assert.Equal((ann.Id, "forfeit"), ((string?)data["winnerId"], (string?)data["winType"]));
            // The refused round must leave no trace in the battle, not even beside the forfeit.
            Assert.Null(data["battleStatus"]!["rounds"]![0]![ben.Id]);
            Assert.Equal(5, annRanking);
        }
    }
}
