/*
 * Plays battles between two strangers from end to end against a running service: one player
 * publishes a battle with round 1 already played, another finds and joins it, and the two take
 * turns until somebody wins. Each test starts its own service and its own gamers, and the class
 * keeps no fields, so nothing is shared between tests. Actions go through Gamer, and their effect
 * is then checked from several sides: the reply, the pushes to both players, the challenge as read
 * back, and the account figures. Ids and Score reduce the JSON replies to the values that are
 * compared.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class MatchmadeBattleTests
{
    /// <summary>
    /// Runs once per database. The number of turns is not scripted: the loop plays whichever player
    /// the challenge names until its state leaves RUNNING, and only then are winner, round number
    /// and account figures compared with fixed values.
    /// </summary>
    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Two_players_find_join_and_play_a_battle_to_the_winner_with_every_push_and_the_books(string database)
    {
        await using var db = await ServiceDatabase.Create(database);
        await using var service = await db.Start();
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");

        // Empty before the publication, so the single hit Ben gets below can only be the battle
        // published here.
        Assert.Empty(await ann.Find());
        var id = await ann.PublishBattle(right: 1);
        Assert.Empty(await ann.Find());                                     // never one's own
        var found = Assert.Single(await ben.Find());
        Assert.Equal(id, (string?)found!["challengeId"]);
        Assert.Equal("ISSUED", (string?)found["state"]);

        Assert.True((bool)(await ben.Join(id))["joined"]!);
        var joined = await ann.Pushed(".ChallengeJoinedMessage");
        Assert.Equal(id, (string?)joined["challenge"]!["challengeId"]);
        var challenge = await ben.Challenge(id);
        Assert.Equal("RUNNING", (string?)challenge["state"]);
        Assert.Equal([ann.Id, ben.Id], challenge["accepted"]!.AsArray().Select(p => (string)p!["id"]!));
        // Ann played round 1 as part of publishing, so the joiner is the one to move.
        Assert.Equal(ben.Id, (string?)challenge["scriptData"]!["nextPlayerId"]);
        Assert.Equal(2, challenge["scriptData"]!["powerUpLoadouts"]!.AsArray().Count);

        // the opener answers at once, the other with half the clock: the opener gains a gem or more each round
        var players = new Dictionary<string, Gamer> { [ann.Id] = ann, [ben.Id] = ben };
        // Counts hand-ins and not battle rounds: a round that both players play inside the loop
        // adds two.
        var rounds = 0;
        while ((string?)challenge["state"] == "RUNNING")
        {
            // A challenge that carries no roundNumber is taken to be in round 1.
            var round = (int?)challenge["scriptData"]!["roundNumber"] ?? 1;
            // Looked up anew on each pass because turns do not simply alternate: the joiner
            // finishes round 1 and then opens round 2 before the opener plays again.
            var onTurn = players[(string)challenge["scriptData"]!["nextPlayerId"]!];
            var other = players.Values.Single(p => p != onTurn);
            var answer = await onTurn.PlayRound(id, round, right: 1, secondsLeft: onTurn == ann ? 10 : 5);
            Assert.Null(answer.Error());

            // both hear of every stored round and every new player on turn (in order, each message taken once)
            var scores = await other.Pushed(m => (string?)m["extCode"] == "battleScoresChanged"
                && m["data"]!["battleStatus"]!["rounds"]!.AsArray().ElementAtOrDefault(round - 1)?[onTurn.Id] is not null);
            Assert.Equal(id, (string?)scores["data"]!["challengeId"]);
            // Read again after each hand-in, since the loop condition, the next player and the
            // checks after the loop all rely on this copy.
            challenge = await ann.Challenge(id);
            if ((string?)challenge["state"] == "RUNNING")
            {
                // The next player can be the one who has just played, so yourTurn_push is awaited
                // from players[next], while battleTurnChanged is awaited from the player who was
                // waiting.
                var next = (string)challenge["scriptData"]!["nextPlayerId"]!;
                await other.Pushed(m => (string?)m["extCode"] == "battleTurnChanged" && (string?)m["data"]!["nextPlayerId"] == next
                    && (string?)m["data"]!["challengeId"] == id);
                await players[next].Pushed(m => (string?)m["extCode"] == "yourTurn_push");
            }
            // Keeps a battle that never completes from looping forever: after the 24th hand-in the
            // check still passes, the 25th fails it.
            Assert.True(++rounds < 25, "the battle does not end");
        }

        Assert.Equal("COMPLETE", (string?)challenge["state"]);
        Assert.Equal(ann.Id, (string?)challenge["scriptData"]!["winnerId"]);
        Assert.Equal("gems", (string?)challenge["scriptData"]!["winType"]);
        Assert.Equal(5, (int?)challenge["scriptData"]!["roundNumber"]);
        await ann.Pushed(".ChallengeWonMessage");
        await ben.Pushed(".ChallengeLostMessage");

        var annData = (await ann.Client.Ask(".AccountDetailsRequest"))["scriptData"]!;
        var benData = (await ben.Client.Ask(".AccountDetailsRequest"))["scriptData"]!;
        // Both are new gamers with one battle behind them, so these are totals as well as gains: a
        // win brings 5 ranking points and one match won.
        Assert.Equal((5, 1), ((int)annData["rankingScore"]!, (int)annData["matchesWon"]!));
        Assert.Equal((0, 1), ((int)benData["rankingScore"]!, (int)benData["matchesLost"]!));   // never below 0
        Assert.True((int)annData["gemScore"]! > (int)benData["gemScore"]!);
    }

    /// <summary>
    /// Follows one dealt round through its life: asked for twice, refused in a forged publication,
    /// published, dealt to the joiner, and replaced by a new round for the opener's next battle.
    /// </summary>
    [Fact]
    public async Task The_round_of_an_unpublished_battle_is_kept_until_it_is_published_and_the_joiner_gets_the_same_questions()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");

        var first = await ann.Questions("", 1);
        // Another language may change the texts but not the selection, hence equal ids and
        // different descriptions.
        var again = await ann.Questions("", 1, language: "de");
        Assert.Equal(Ids(first), Ids(again));
        Assert.Equal(3, Ids(first).Count);
        Assert.NotEqual(first.Data()["questions"]![0]!["Description"]!.ToString(), again.Data()["questions"]![0]!["Description"]!.ToString());

        // a publication naming other questions than those served is refused
        var forged = BattleSteps.PublicChallenge(first, BattleSteps.Answers(first, 3));
        forged["scriptData"]!["firstRoundQuestionList"]!["questionIds"]![0] = "some-other-question";
        Assert.Equal("""{"firstRoundQuestionList":"INVALID"}""", (await ann.Client.Ask(".CreateChallengeRequest", forged)).Error());

        // The refused attempt must not have used up the kept round: the same questions are still
        // accepted here.
        var published = await ann.Client.Ask(".CreateChallengeRequest", BattleSteps.PublicChallenge(first, BattleSteps.Answers(first, 3)));
        var id = (string)published["challengeInstanceId"]!;
        await ben.Join(id);
        Assert.Equal(Ids(first), Ids(await ben.Questions(id, 1)));
        Assert.NotEqual(Ids(first), Ids(await ann.Questions("", 1)));        // published: the next battle gets a new round
    }

    /// <summary>
    /// Guards against a joiner copying the opener's answers. The same fields are read before and
    /// after Ben plays round 1, and only his hand-in may fill in the answer ids and scores.
    /// </summary>
    [Fact]
    public async Task The_second_player_reads_which_questions_the_opener_played_before_playing_them_and_how_only_after()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        await using var cid = await service.NewGamer("cid");
        var id = await ann.PublishBattle(right: 3);

        // anyone may look at an open battle, and a joiner looks before playing: the questions show, not how they went
        var seenByCid = Assert.Single(await cid.Find())!["scriptData"]!;
        await ben.Join(id);
        var before = (await ben.Challenge(id))["scriptData"]!;
        // The outsider's search result and the joiner's own read are held to the same rule, so
        // neither route may reveal more than the other.
        foreach (var data in new[] { seenByCid, before })
        {
            var answers = data["battleStatus"]!["rounds"]![0]![ann.Id]!["chosenAnswers"]!.AsArray();
            Assert.Equal(3, answers.Count);
            Assert.All(answers, a => Assert.False(string.IsNullOrEmpty((string?)a!["questionId"])));
            Assert.All(answers, a => Assert.Equal(("", 0), ((string?)a!["answerId"], (int)a["score"]!)));
            // The script data has a second chosenAnswers list outside the rounds, which has to be
            // blanked too.
            Assert.All(data["chosenAnswers"]!.AsArray(), a => Assert.Equal("", (string?)a!["answerId"]));
        }
        // Ann had all three answers right, so 0 here is the hidden score; the same call gives 9
        // once Ben has played.
        Assert.Equal(0, Score(await ben.Challenge(id), 1, ann.Id));

        Assert.Null((await ben.PlayRound(id, 1, right: 0)).Error());

        var after = (await ben.Challenge(id))["scriptData"]!["battleStatus"]!["rounds"]![0]![ann.Id]!["chosenAnswers"]!.AsArray();
        // Ben got nothing right himself: it is handing in the round that reveals the answers, not
        // doing well in it.
        Assert.All(after, a => Assert.EndsWith("-a", (string)a!["answerId"]!));
        Assert.Equal(9, Score(await ben.Challenge(id), 1, ann.Id));
        Assert.Equal(9, Score(await ann.Challenge(id), 1, ann.Id));
    }

    /// <summary>
    /// The order matters: Ann tries while the battle is still open, so her refusal is about
    /// ownership, and Cid tries only after Ben has taken the free place.
    /// </summary>
    [Fact]
    public async Task A_player_cannot_join_their_own_battle_nor_one_that_is_full()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        await using var ben = await service.NewGamer("ben");
        await using var cid = await service.NewGamer("cid");
        var id = await ann.PublishBattle();

        Assert.Equal("""{"challengeInstanceId":"OWN_CHALLENGE"}""", (await ann.Join(id)).Error());
        Assert.Null((await ben.Join(id)).Error());
        Assert.Equal("""{"challengeInstanceId":"INVALID"}""", (await cid.Join(id)).Error());
        Assert.Equal("""{"challengeInstanceId":"INVALID"}""", (await cid.Client.Ask(".GetChallengeRequest",
            new JsonObject { ["challengeInstanceId"] = id })).Error());              // a running battle is its players' own
    }

    /// <summary>
    /// Keeps the order of the questions, so comparing two results also compares the order in which
    /// they were dealt.
    /// </summary>
    private static List<string> Ids(JsonObject questions) =>
        questions.Data()["questions"]!.AsArray().Select(q => (string)q!["ID"]!).ToList();

    /// <summary>
    /// Takes the round number counted from 1, while the rounds array counts from 0. The player must
    /// have an entry in that round, otherwise the lookup fails instead of giving 0.
    /// </summary>
    private static int Score(JsonObject challenge, int round, string playerId) =>
        challenge["scriptData"]!["battleStatus"]!["rounds"]![round - 1]![playerId]!["chosenAnswers"]!.AsArray().Sum(a => (int)a!["score"]!);
}
