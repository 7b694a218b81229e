using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;

namespace Velmora.Server.Tests.Support;

/// <summary>A signed-in player's socket and id, and the service's clock, which moves on while the player answers.</summary>
public sealed record Gamer(WireClient Client, string Id, string Token, FakeTimeProvider? Clock = null) : IAsyncDisposable
{
    /// <summary>Pushed messages that arrived but were not asked for yet, in arrival order.</summary>
    public List<JsonObject> Backlog { get; } = [];

    /// <summary>The reading and answer seconds of every question the player was served.</summary>
    public Dictionary<string, (double Reading, double Answer)> QuestionClocks { get; } = [];

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}

/// <summary>What a player's client does in a battle, on the wire.</summary>
public static class BattleSteps
{
    public static async Task<Gamer> NewGamer(this Service service, string name)
    {
        var (client, registration) = await service.NewPlayer(name + "-" + Guid.NewGuid().ToString("N")[..6]);
        return new Gamer(client, (string)registration["userId"]!, (string)registration["authToken"]!, service.Time);
    }

    /// <summary>A second socket of the same player.</summary>
    public static async Task<Gamer> SecondSession(this Service service, Gamer gamer)
    {
        var client = await service.Open(gamer.Token);
        return gamer with { Client = client };
    }

    public static async Task<JsonObject> Questions(this Gamer g, string challengeId, int round, string language = "en")
    {
        var answer = await g.Client.Event("GetQuestionsForRound", new JsonObject
        {
            ["challengeInstanceId"] = challengeId, ["roundNumber"] = round, ["language"] = language,
        });
        if (answer["scriptData"]?["questions"] is JsonArray questions)
            foreach (var q in questions.OfType<JsonObject>())
                g.QuestionClocks[(string)q["ID"]!] = ((double)q["QuestionTime"]!, (double)q["AnswerTime"]!);
        return answer;
    }

    /// <summary>
    /// Lets the service's clock run as long as answering takes: each question's reading time and the part of its
    /// clock the answer used (the service scores answers handed in sooner as time-ups).
    /// </summary>
    public static void TakeTimeFor(this Gamer g, JsonArray answers)
    {
        var seconds = 0.0;
        foreach (var answer in answers.OfType<JsonObject>())
            if (answer["questionId"] is JsonValue id && g.QuestionClocks.TryGetValue(id.GetValue<string>(), out var clock))
            {
                var left = answer["elapsedTime"] is JsonValue v && v.TryGetValue<double>(out var l) ? Math.Clamp(l, 0, clock.Answer) : 0;
                seconds += clock.Reading + clock.Answer - left;
            }
        if (seconds > 0) g.Clock?.Advance(TimeSpan.FromSeconds(seconds + 1));
    }

    /// <summary>Chosen-answer records for every question of a "GetQuestionsForRound" answer: the first <paramref name="right"/> right.</summary>
    public static JsonArray Answers(JsonObject questions, int right, double secondsLeft = 10, int claimedScore = 0) =>
        new(questions.Data()["questions"]!.AsArray().Select((q, i) =>
        {
            var answers = q!["Answers"]!.AsArray();
            var chosen = i < right ? answers.First(a => (bool)a!["Correct"]!) : answers.First(a => !(bool)a!["Correct"]!);
            return (JsonNode)new JsonObject
            {
                ["questionId"] = (string)q["ID"]!, ["answerId"] = (string)chosen!["ID"]!, ["score"] = claimedScore,
                ["elapsedTime"] = secondsLeft, ["usedPowerup"] = "",
            };
        }).ToArray());

    /// <summary>A copy of the answers with the i-th one tagged with the i-th power-up name, as the question page records them.</summary>
    public static JsonArray Tagged(JsonArray answers, params string[] powerUps)
    {
        var copy = (JsonArray)answers.DeepClone();
        for (var i = 0; i < powerUps.Length; i++) copy[i]!["usedPowerup"] = powerUps[i];
        return copy;
    }

    /// <summary>Plays round 1 alone and publishes it as an open battle; the new challenge's id.</summary>
    public static async Task<string> PublishBattle(this Gamer g, int right = 3, double secondsLeft = 10)
    {
        var questions = await g.Questions("", 1);
        Assert.Null(questions.Error());
        var answers = Answers(questions, right, secondsLeft);
        g.TakeTimeFor(answers);
        var answer = await g.Client.Ask(".CreateChallengeRequest", PublicChallenge(questions, answers));
        Assert.Null(answer.Error());
        return (string)answer["challengeInstanceId"]!;
    }

    public static JsonObject PublicChallenge(JsonObject questions, JsonArray answers, JsonArray? usedPowerUps = null) => new()
    {
        ["challengeShortCode"] = "Velmora", ["accessType"] = "PUBLIC", ["minPlayers"] = 2, ["maxPlayers"] = 2,
        ["autoStartJoinedChallengeOnMaxPlayers"] = true, ["endTime"] = "2056-03-01T12:00:00Z",
        ["scriptData"] = new JsonObject
        {
            ["chosenAnswers"] = answers,
            ["firstRoundQuestionList"] = new JsonObject
            {
                ["questionIds"] = new JsonArray(questions.Data()["questions"]!.AsArray().Select(q => (JsonNode)(string)q!["ID"]!).ToArray()),
                ["topicId"] = (string)questions.Data()["topicId"]!,
            },
            ["usedPowerUps"] = usedPowerUps ?? [],
            ["type"] = "standard",
        },
    };

    public static Task<JsonObject> Invite(this Gamer g, string opponentId, string inviteType = "standard") =>
        g.Client.Ask(".CreateChallengeRequest", new JsonObject
        {
            ["challengeShortCode"] = "Velmora", ["accessType"] = "PRIVATE", ["usersToChallenge"] = Json.Strings(opponentId),
            ["minPlayers"] = 2, ["maxPlayers"] = 2, ["autoStartJoinedChallengeOnMaxPlayers"] = true,
            ["endTime"] = "2056-03-01T12:00:00Z", ["scriptData"] = new JsonObject { ["inviteType"] = inviteType },
        });

    public static async Task<JsonArray> Find(this Gamer g)
    {
        var answer = await g.Client.Ask(".FindChallengeRequest", new JsonObject
        {
            ["accessType"] = "PUBLIC", ["count"] = 1, ["shortCode"] = Json.Strings("Velmora"),
        });
        Assert.Null(answer.Error());
        return answer["challengeInstances"]!.AsArray();
    }

    public static Task<JsonObject> Join(this Gamer g, string challengeId) =>
        g.Client.Ask(".JoinChallengeRequest", new JsonObject { ["challengeInstanceId"] = challengeId });

    public static async Task<JsonObject> Challenge(this Gamer g, string challengeId)
    {
        var answer = await g.Client.Ask(".GetChallengeRequest", new JsonObject { ["challengeInstanceId"] = challengeId });
        Assert.Null(answer.Error());
        return answer["challenge"]!.AsObject();
    }

    public static Task<JsonObject> Submit(this Gamer g, string challengeId, int round, JsonArray answers, JsonArray? usedPowerUps = null)
    {
        g.TakeTimeFor(answers);
        return g.SubmitAtOnce(challengeId, round, answers, usedPowerUps);
    }

    /// <summary>Hands a round in without letting the clock run for answering it.</summary>
    public static Task<JsonObject> SubmitAtOnce(this Gamer g, string challengeId, int round, JsonArray answers, JsonArray? usedPowerUps = null) =>
        g.Client.Event("RegisterChosenAnswersForRound", new JsonObject
        {
            ["challengeInstanceId"] = challengeId, ["chosenAnswers"] = answers.DeepClone(), ["roundNumber"] = round,
            ["usedPowerUps"] = usedPowerUps?.DeepClone() ?? new JsonArray(),
        });

    /// <summary>Fetches the round's questions and hands in answers with <paramref name="right"/> right ones; the submission's answer.</summary>
    public static async Task<JsonObject> PlayRound(this Gamer g, string challengeId, int round, int right, double secondsLeft = 10)
    {
        var questions = await g.Questions(challengeId, round);
        Assert.Null(questions.Error());
        return await g.Submit(challengeId, round, Answers(questions, right, secondsLeft));
    }

    /// <summary>The first pushed message not taken yet that matches, waiting for it a few seconds at most; each is taken once.</summary>
    public static async Task<JsonObject> Pushed(this Gamer g, Func<JsonObject, bool> match)
    {
        var waiting = g.Backlog.FirstOrDefault(match);
        if (waiting is not null)
        {
            g.Backlog.Remove(waiting);
            return waiting;
        }
        while (true)
        {
            var message = await g.Client.NextUnmatched();
            if (match(message)) return message;
            g.Backlog.Add(message);
        }
    }

    public static Task<JsonObject> Pushed(this Gamer g, string className) => g.Pushed(m => (string?)m["@class"] == className);

    public static Task<JsonObject> Script(this Gamer g, string extCode) =>
        g.Pushed(m => (string?)m["@class"] == ".ScriptMessage" && (string?)m["extCode"] == extCode);
}
