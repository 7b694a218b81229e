/*
 * Tests how challenges from the service become battle and request lists: their order, what an
 * update keeps, which list a state leads to, and when a request is marked seen. ChallengeOf builds
 * a challenge from a state, a turn time and extra JSON, and the tests feed these to a list model
 * or to the shared GameController and compare the resulting ids. A last test covers the user
 * cache. Each test gets its own BattleWorld, disposed afterwards.
 */
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Tests.Support;
using BattleModel = Velmora.Client.Battle.Battle;
using User = Velmora.Client.Players.User;

namespace Velmora.Client.Tests.Battle;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because they
/// share GameController.instance and UserListModel.sharedInstance.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class BattleListTests : IDisposable
{
    private readonly BattleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Takes seconds and stores milliseconds, so 50 becomes 50000. The extra text is spliced in
    /// after the first field and must therefore start with a comma.
    /// </summary>
    private static Challenge ChallengeOf(string id, string state, long turnSeconds, string extra = "") =>
        new(null, BattleWorld.Details($$"""{"latestTurnChangeTime":{{turnSeconds * 1000}}{{extra}}}""", state, id: id));

    [Fact]
    public void Battles_to_act_on_come_first_oldest_first_then_the_others_newest_first_with_finished_ones_last()
    {
        var list = new BattlesListModel();
        list.UpdateListWith([
            ChallengeOf("complete-old", "COMPLETE", 50, ""","roundNumber":1,"resultsSeen":{"me":1},"winnerId":"me" """),
            ChallengeOf("waiting", "RUNNING", 300, ""","nextPlayerId":"rival" """),
            ChallengeOf("my-turn-new", "RUNNING", 200, ""","nextPlayerId":"me" """),
            ChallengeOf("issued", "ISSUED", 10),
            ChallengeOf("complete-new", "COMPLETE", 60, ""","roundNumber":1,"resultsSeen":{"me":1},"winnerId":"rival" """),
            ChallengeOf("finished-unseen", "COMPLETE", 150, ""","roundNumber":2,"resultsSeen":{"me":1},"winnerId":"me" """),
            ChallengeOf("my-turn-old", "RUNNING", 100, ""","nextPlayerId":"me" """),
        ]);

        // Three groups follow each other: to act on at 100, 150 and 200 s, then still open at 300
        // and 10 s, then finished at 60 and 50 s. "finished-unseen" belongs to the first group
        // although it is complete, because the player has seen results for round 1 only and the
        // battle is at round 2.
        Assert.Equal(["my-turn-old", "finished-unseen", "my-turn-new", "waiting", "issued", "complete-new", "complete-old"],
            list.GetBattles().Select(b => b.getId()));
        Assert.Equal(["my-turn-old", "finished-unseen", "my-turn-new"], list.PlayableBattles().Select(b => b.getId()));
        Assert.Equal(["issued"], list.UnansweredBattles().Select(b => b.getId()));
    }

    [Fact]
    public void Unanswered_requests_come_first_oldest_first_then_the_others_newest_first()
    {
        var list = new RequestsListModel();
        var request = ""","inviteType":"standard" """;
        list.UpdateListWith([
            ChallengeOf("declined", "DECLINED", 5, request),
            ChallengeOf("issued-new", "ISSUED", 20, request),
            ChallengeOf("running", "RUNNING", 30, request),
            ChallengeOf("issued-old", "ISSUED", 10, request),
        ]);

        // The unanswered requests run upwards, 10 then 20 s, and the rest downwards, 30 then 5 s.
        Assert.Equal(["issued-old", "issued-new", "running", "declined"], list.GetBattles().Select(b => b.getId()));
    }

    [Fact]
    public void A_challenge_already_listed_keeps_its_battle_and_battles_missing_from_an_update_stay()
    {
        var list = new BattlesListModel();
        var first = ChallengeOf("a", "RUNNING", 1);
        list.UpdateListWith([first, ChallengeOf("b", "RUNNING", 2)]);
        var battle = list.Find("a");

        // Leaves out "b", which must survive: an update adds to the list and does not replace it.
        list.UpdateListWith([first]);

        Assert.Same(battle, list.Find("a"));
        Assert.Equal(2, list.GetBattles().Count);
    }

    [Fact]
    public void An_absent_id_finds_nothing_even_beside_an_unpublished_battle()
    {
        var list = new BattlesListModel();
        // A battle made from an empty challenge has no id from the service, so a plain comparison
        // of ids could match it to null.
        list.AddBattle(new BattleModel(new Challenge()));

        Assert.Null(list.Find(null));
    }

    [Fact]
    public void The_controller_lists_requests_as_requests_and_once_played_as_battles_too_and_ignores_unknown_states()
    {
        var controller = GameController.instance;
        var request = ""","inviteType":"rematch" """;

        // Covers the routes: no invite type goes to battles only, an open request to requests
        // only, a played or finished request to both, and the unknown state LAPSED to neither.
        controller.HandleChangedChallengeList([
            ChallengeOf("matchmade", "RUNNING", 1),
            ChallengeOf("request-open", "ISSUED", 2, request),
            ChallengeOf("request-played", "RUNNING", 3, request),
            ChallengeOf("request-over", "COMPLETE", 4, request),
            ChallengeOf("odd", "LAPSED", 5),
        ]);

        // Order() sorts the ids alphabetically, so this checks membership and not the lists' own
        // order.
        Assert.Equal(["matchmade", "request-over", "request-played"], controller.battlesListModel.GetBattles().Select(b => b.getId()!).Order());
        Assert.Equal(["request-open", "request-over", "request-played"], controller.requestsListModel.GetBattles().Select(b => b.getId()!).Order());
        // Both lists must hold the same battle object, so a change seen through one shows in the
        // other.
        Assert.Same(controller.requestsListModel.Find("request-played"), controller.battlesListModel.Find("request-played"));
    }

    [Fact]
    public void Opening_the_requests_tab_marks_each_request_seen_once()
    {
        var list = new RequestsListModel();
        list.UpdateListWith([
            ChallengeOf("new", "ISSUED", 1, ""","inviteType":"standard" """),
            ChallengeOf("seen", "ISSUED", 2, ""","inviteType":"standard","seen":true """),
        ]);

        list.SetAsSeen();
        list.SetAsSeen();

        // One request in total: "seen" was already marked and needs none, and the second call
        // finds nothing left to mark.
        Assert.Equal(1, world.RequestsSent);
        Assert.All(list.GetBattles(), b => Assert.True(b.challenge.seen));
    }

    [Fact]
    public void The_user_cache_keeps_the_first_copy_of_a_player()
    {
        var first = new User { userId = "u", displayName = "First" };
        var cached = UserListModel.sharedInstance.GetOrInitUser(first);

        var again = UserListModel.sharedInstance.GetOrInitUser(new User { userId = "u", displayName = "Second" });

        Assert.Same(cached, again);
        // The cache keeps an object of its own and not the one passed in, so callers must use the
        // returned user.
        Assert.NotSame(first, cached);
        Assert.Equal("First", again!.displayName);
    }
}
