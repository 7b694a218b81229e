using Velmora.Server.Store;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Notifications;

/// <summary>Reminders for a player who was away: kept, and handed over at the next sign-in while they still hold.</summary>
public class KeptNoticeTests
{
    /// <summary>What the store keeps for the player (looked at, and left as it was).</summary>
    private static async Task<IReadOnlyList<KeptNoticeRecord>> Kept(Service service, string playerId)
    {
        var notices = service.Server.Store.Notices;
        var kept = await notices.Take(playerId, CancellationToken.None);
        foreach (var notice in kept) await notices.Keep(notice, CancellationToken.None);
        return kept;
    }

    /// <summary>Signs the player in again on a new socket; what it was pushed before the answer to its next request.</summary>
    private static async Task<(Gamer Back, List<string?> Pushed)> SignsInAgain(Service service, Gamer away)
    {
        var back = new Gamer(await service.Open(away.Token), away.Id, away.Token, service.Time);
        Assert.Null((await back.Client.Ask(".AccountDetailsRequest")).Error());
        return (back, back.Client.Unread().Select(m => (string?)(m["extCode"] + " " + m["data"]?["challengeId"])).ToList());
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task A_player_who_was_away_learns_of_the_turn_and_the_coming_forfeit_at_the_next_sign_in(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        await using var service = await database.Start();
        var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 1);
        await ann.DisposeAsync();                                     // Ann goes away
        await ben.Join(id);
        Assert.Null((await ben.PlayRound(id, 1, right: 1)).Error());
        Assert.Null((await ben.PlayRound(id, 2, right: 1)).Error());   // Ben opens round 2: Ann's turn, and she is not there

        var (back, pushed) = await SignsInAgain(service, ann);
        await back.DisposeAsync();
        service.Time.Advance(TimeSpan.FromHours(43));
        await Eventually.True(async () => (await Kept(service, ann.Id)).Any(n => n.Code == "expiry_firstWarning_push"));
        var (later, warned) = await SignsInAgain(service, ann);
        await later.DisposeAsync();
        var (again, nothingNew) = await SignsInAgain(service, ann);
        await again.DisposeAsync();

        Assert.Equal([$"yourTurn_push {id}"], pushed);
        Assert.Equal([$"expiry_firstWarning_push {id}"], warned);
        Assert.Empty(nothingNew);                                      // each is handed over once
    }

    [Fact]
    public async Task A_reminder_that_was_received_or_no_longer_holds_is_not_shown_at_the_next_sign_in()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        var ann = await service.NewGamer("ann");
        var ben = await service.NewGamer("ben");
        var id = await ann.PublishBattle(right: 1);
        await ben.Join(id);
        await ben.Script("yourTurn_push");                             // Ben is there: he gets his reminder as it happens
        Assert.Null((await ben.PlayRound(id, 1, right: 1)).Error());
        await ben.DisposeAsync();
        var (benBack, benWasShown) = await SignsInAgain(service, ben);

        await ann.DisposeAsync();                                      // Ann goes away; her turn comes, and then the forfeit
        Assert.Null((await benBack.PlayRound(id, 2, right: 1)).Error());
        await benBack.DisposeAsync();
        Assert.Equal(["yourTurn_push"], (await Kept(service, ann.Id)).Select(n => n.Code));
        service.Time.Advance(TimeSpan.FromHours(49));
        await Eventually.True(async () => (await service.Server.Store.Challenges.Get(id, CancellationToken.None))?.State == "COMPLETE");
        var (annBack, annWasShown) = await SignsInAgain(service, ann);
        await annBack.DisposeAsync();

        Assert.Empty(benWasShown);
        Assert.Empty(annWasShown);
    }
}
