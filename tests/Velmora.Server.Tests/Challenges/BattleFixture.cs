using System.Text.Json.Nodes;
using Velmora.Server.Challenges;

namespace Velmora.Server.Tests.Challenges;

/// <summary>A small battle between "ann" (creator) and "ben" with rounds of answer-time-10 questions.</summary>
internal static class BattleFixture
{
    public const string Ann = "ann";
    public const string Ben = "ben";
    public static readonly IReadOnlyList<string> FullLoadout = ["FiftyFifty", "Flash", "Freeze"];

    public static ServedRound Served(int round, string topic = "space") => new(topic,
        Enumerable.Range(1, RoundRules.QuestionsInRound(round))
            .Select(i => new ServedQuestion($"{topic}-r{round}q{i}", $"{topic}-r{round}q{i}-a",
                new[] { "a", "b", "c", "d" }.Select(x => $"{topic}-r{round}q{i}-{x}").ToList(), 10))
            .ToList());

    /// <summary>Answers every served question: right ones with the given seconds left, the rest wrong.</summary>
    public static JsonArray Answers(ServedRound served, int right, double secondsLeft = 10, int forgedScore = 0) =>
        new(served.Questions.Select((q, i) => (JsonNode)new JsonObject
        {
            ["questionId"] = q.Id,
            ["answerId"] = i < right ? q.CorrectAnswerId : q.AnswerIds[1],
            ["score"] = forgedScore,
            ["elapsedTime"] = secondsLeft,
            ["usedPowerup"] = "",
        }).ToArray());

    public static JsonObject Published(ServedRound served, int right, JsonArray? usedPowerUps = null) => new()
    {
        ["chosenAnswers"] = Answers(served, right),
        ["firstRoundQuestionList"] = new JsonObject
        {
            ["questionIds"] = new JsonArray(served.QuestionIds.Select(i => (JsonNode)i).ToArray()),
            ["topicId"] = served.TopicId,
        },
        ["usedPowerUps"] = usedPowerUps ?? [],
        ["type"] = "standard",
    };

    public static BattleRecord NewMatchmade() => new()
    {
        Id = "b1", AccessType = "PUBLIC", ChallengerId = Ann, AcceptedIds = [Ann],
        StartDate = DateTimeOffset.FromUnixTimeMilliseconds(0),
    };

    /// <summary>Ann has published round 1 with the given right answers and Ben has joined.</summary>
    public static BattleRecord Running(int annRight = 3)
    {
        var battle = NewMatchmade();
        Assert.True(BattleReferee.PublishFirstRound(battle, Published(Served(1), annRight), Served(1), FullLoadout, 1_000).Accepted);
        Assert.True(BattleReferee.Join(battle, Ben, FullLoadout, 2_000).Accepted);
        return battle;
    }

    /// <summary>
    /// Plays the current round for the player on turn, serving its questions first when needed; the i-th power-up
    /// is used on the i-th question.
    /// </summary>
    public static RefereeResult Play(BattleRecord battle, int right, double secondsLeft = 10, JsonArray? powerUps = null)
    {
        var round = battle.RoundNumber;
        if (!battle.ServedRounds.ContainsKey(round)) battle.ServedRounds[round] = Served(round);
        var answers = Answers(battle.ServedRounds[round], right, secondsLeft);
        for (var i = 0; i < (powerUps?.Count ?? 0); i++) answers[i]!["usedPowerup"] = powerUps![i]!.DeepClone();
        return BattleReferee.RegisterRound(battle, battle.NextPlayerId!, round, answers, powerUps, 10_000 * round);
    }
}
