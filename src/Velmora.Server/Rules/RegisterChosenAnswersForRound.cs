using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;

namespace Velmora.Server.Rules;

/// <summary>
/// The player on turn hands in a round. The referee checks turn, round, questions and power-ups and recomputes
/// every answer's gems against the time since the round was dealt to the player; the battle then moves on, and
/// at its end the players' records are booked with it. The same round handed in again (the game sends it once
/// more when the answer was lost on the way) is answered as the first time and changes nothing.
/// </summary>
internal sealed class RegisterChosenAnswersForRound(BattleService battles) : IEventRule
{
    private static readonly RefereeResult AlreadyStored = RefereeResult.Refused("roundNumber", "ALREADY_STORED");

    public string EventKey => "RegisterChosenAnswersForRound";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var challengeId = attributes.ChallengeId;
        var round = attributes.RequireInt("roundNumber");
        // a round the player never fetched was dealt, at the earliest, when their turn began
        var change = await battles.Rule(challengeId, player.Id, BattleMoment.RoundPlayed, (battle, now) =>
            IsStored(battle.RoundRecord(round, player.Id), attributes["chosenAnswers"]) ? AlreadyStored
                : BattleReferee.RegisterRound(battle, player.Id, round, attributes["chosenAnswers"], attributes["usedPowerUps"], now,
                    battle.DealtTo(round, player.Id) ?? battle.LatestTurnChangeTime), ct, lastWrittenHere: true);
        if (change.Result == AlreadyStored) return RuleAnswer.Ok();
        return change.Result.Error is { } error ? RuleAnswer.Fail(error.Field, error.Code) : RuleAnswer.Ok();
    }

    /// <summary>
    /// True when the stored round holds these answers: the same questions with the same choices, where the service
    /// may have made a choice that came too late a time-up. Other answers for a stored round are another claim, refused.
    /// </summary>
    private static bool IsStored(JsonObject? stored, JsonNode? sent)
    {
        if (stored?["chosenAnswers"] is not JsonArray kept) return false;
        var answers = sent as JsonArray ?? [];
        return kept.Count == answers.Count && kept.Zip(answers).All(pair =>
            ChosenAnswerRecord.Parse(pair.First) is { } k && ChosenAnswerRecord.Parse(pair.Second) is { } s
            && k.QuestionId == s.QuestionId && (k.AnswerId == s.AnswerId || k.AnswerId == ""));
    }
}
