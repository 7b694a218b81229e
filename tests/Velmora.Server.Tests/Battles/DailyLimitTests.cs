using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class DailyLimitTests
{
    [Fact]
    public async Task The_daily_limit_counts_the_battles_started_in_the_players_own_day()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var limit = BattleContentFixture.Library.GameRules.MaxChallengesPerDay;

        Assert.True(await CanStart(ann, offsetHours: 0));
        for (var i = 0; i < limit; i++) Assert.Null((await ann.Invite(ben.Id)).Error());   // at 12:00 UTC

        var refused = (await Ask(ann, offsetHours: 0)).Data();
        Assert.Equal((false, "maxAmountOfChallengesInTimeFrameReached"), ((bool)refused["canStartAnotherChallenge"]!, (string?)refused["reason"]));
        Assert.True(await CanStart(ben, offsetHours: 0));               // another player's count is their own

        service.Time.Advance(TimeSpan.FromHours(11));                    // 23:00 UTC
        Assert.False(await CanStart(ann, offsetHours: 0));
        Assert.True(await CanStart(ann, offsetHours: 2));                // 01:00 of the next day where the player lives
        Assert.False(await CanStart(ann, offsetHours: -5));
    }

    [Fact]
    public async Task A_client_that_skips_the_question_cannot_start_more_than_the_limit_in_any_time_zones_day()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var limit = BattleContentFixture.Library.GameRules.MaxChallengesPerDay;
        for (var i = 0; i < limit; i++) Assert.Null((await ann.Invite(ben.Id)).Error());   // at 12:00 UTC

        // it is the same day everywhere on Earth that these starts happened in: every way to start is held back
        const string Refused = "maxAmountOfChallengesInTimeFrameReached";
        Assert.Contains(Refused, (await ann.Invite(ben.Id)).Error());
        var questions = await ann.Questions("", 1);
        var published = await ann.Client.Ask(".CreateChallengeRequest", BattleSteps.PublicChallenge(questions, BattleSteps.Answers(questions, 3)));
        Assert.Contains(Refused, published.Error());
        var request = (string)(await ben.Invite(ann.Id))["challengeInstanceId"]!;
        Assert.Contains(Refused, (await ann.Client.Ask(".AcceptChallengeRequest", new JsonObject { ["challengeInstanceId"] = request })).Error());

        // at 23:00 UTC a new day has begun east of UTC+1, where an honest client would be told it may start again
        service.Time.Advance(TimeSpan.FromHours(11));
        Assert.Null((await ann.Invite(ben.Id)).Error());
    }

    private static async Task<bool> CanStart(Gamer g, int offsetHours) =>
        (bool)(await Ask(g, offsetHours)).Data()["canStartAnotherChallenge"]!;

    private static Task<JsonObject> Ask(Gamer g, int offsetHours) =>
        g.Client.Event("CanStartAnotherChallenge", new JsonObject { ["offsetUtcInMillis"] = offsetHours * 3_600_000 });
}
