/*
 * Plays one battle of a human against the service's bot to its end, driving the bot only by moving
 * the service's clock. Ann publishes a round and the clock is advanced until a bot joins; after
 * that each pass of the loop handles one turn, submitting for Ann or waiting for the bot. The
 * right answers are collected from the questions Ann is served, so that the bot's stored answers
 * can be checked afterwards. The test closes by checking that neither Ann's account nor the
 * leaderboards gained anything.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Bots;

public class BotBattleEndTests
{
    /// <summary>
    /// One second more than the configured joining delay, so a single advance goes past it. The
    /// same step is used to let the bot take its turns.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(BattleContentFixture.Library.GameRules.BotJoinAfterSeconds + 1);

    [Fact]
    public async Task A_bot_battle_ends_by_itself_while_the_human_plays_and_leaves_rankings_and_boards_as_they_were()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        var rightAnswers = new Dictionary<string, string>();     // question id → its right answer, from what Ann was served
        // Both players answer the same questions in a round, so what Ann is served also covers the
        // bot's answers. It has to be called for each set she fetches.
        void Learn(JsonObject questions)
        {
            foreach (var q in questions.Data()["questions"]!.AsArray())
                rightAnswers[(string)q!["ID"]!] = (string)q["Answers"]!.AsArray().First(a => (bool)a!["Correct"]!)!["ID"]!;
        }
        var first = await ann.Questions("", 1);
        Learn(first);
        var published = await ann.Client.Ask(".CreateChallengeRequest", BattleSteps.PublicChallenge(first, BattleSteps.Answers(first, right: 2)));
        Assert.Null(published.Error());
        var id = (string)published["challengeInstanceId"]!;

        service.Time.Advance(Wait);
        var joined = await ann.Pushed(".ChallengeJoinedMessage");
        var bot = (string)joined["challenge"]!["accepted"]!.AsArray().First(p => (string?)p!["id"] != ann.Id)!["id"]!;

        JsonObject challenge;
        var turns = 0;
        // The challenge is read anew on each pass, and the last one read, no longer running, is
        // what the checks after the loop use.
        while ((string?)(challenge = await ann.Challenge(id))["state"] == "RUNNING")
        {
            // Ten rounds of two players are at most 20 turns, so 30 leaves room and still stops a
            // battle that never finishes.
            Assert.True(++turns <= 30, "the battle did not end after ten rounds of both players");
            var data = challenge["scriptData"]!;
            if ((string?)data["nextPlayerId"] == ann.Id)
            {
                var round = (int)data["roundNumber"]!;
                var questions = await ann.Questions(id, round);
                Learn(questions);
                Assert.Null((await ann.Submit(id, round, BattleSteps.Answers(questions, right: 4, secondsLeft: 12))).Error());
                continue;
            }
            Assert.Equal(bot, (string?)data["nextPlayerId"]);
            var before = (int)data["roundNumber"]!;
            service.Time.Advance(Wait);
            // The bot may complete a round and open the next, which leaves it on turn. A change of
            // player alone would miss that, so a higher round number or the end of the battle also
            // counts as progress.
            await Eventually.True(async () =>
            {
                var now = await ann.Challenge(id);
                var moved = now["scriptData"]!;
                return (string?)now["state"] != "RUNNING" || (string?)moved["nextPlayerId"] != bot || (int)moved["roundNumber"]! > before;
            });
        }

        var end = challenge["scriptData"]!;
        Assert.Equal("COMPLETE", (string?)challenge["state"]);
        Assert.Equal("gems", (string?)end["winType"]);
        Assert.Contains((string?)end["winnerId"], new[] { ann.Id, bot });

        // the bot's answers went through the referee like anyone's: gems only for right answers, a human share of the clock left
        var botAnswers = BotRounds(end, bot).SelectMany(r => r["chosenAnswers"]!.AsArray()).ToList();
        Assert.NotEmpty(botAnswers);
        foreach (var answer in botAnswers)
        {
            // A question Ann was never served counts as not answered right, so the bot must have
            // earned no gems for it.
            var right = rightAnswers.TryGetValue((string)answer!["questionId"]!, out var rightId) && rightId == (string?)answer["answerId"];
            Assert.Equal(right, (int)answer["score"]! > 0);
            Assert.InRange((double)answer["elapsedTime"]!, 0.1, 30);
        }

        var books = (await ann.Client.Ask(".AccountDetailsRequest"))["scriptData"]!;
        // A new account lacks these fields altogether, so null, not zero, shows that the battle
        // wrote nothing.
        Assert.Null(books["rankingScore"]);
        Assert.Null(books["matchesWon"]);
        Assert.Null(books["matchesLost"]);
        Assert.Null(books["gemScore"]);
        foreach (var board in new[] { "PlayersOverall", "GemScore" })
            Assert.Empty(await service.Server.Store.Leaderboards.Top(board, 0, 10, CancellationToken.None));
    }

    /// <summary>The bot's round records so far.</summary>
    private static List<JsonObject> BotRounds(JsonNode data, string bot) =>
        (data["battleStatus"]?["rounds"]?.AsArray() ?? []).Select(r => r?[bot]).OfType<JsonObject>().ToList();
}
