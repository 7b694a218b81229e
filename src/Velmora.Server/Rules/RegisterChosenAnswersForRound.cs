using Velmora.Server.Accounts;
using Velmora.Server.Challenges;

namespace Velmora.Server.Rules;

/// <summary>
/// The player on turn hands in a round. The referee checks turn, round, questions and power-ups and recomputes
/// every answer's gems against the time since the round was dealt to the player; the battle then moves on, and
/// at its end the players' records are booked with it.
/// </summary>
internal sealed class RegisterChosenAnswersForRound(BattleService battles) : IEventRule
{
    public string EventKey => "RegisterChosenAnswersForRound";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var challengeId = attributes.ChallengeId;
        var round = attributes.RequireInt("roundNumber");
        // a round the player never fetched was dealt, at the earliest, when their turn began
        var change = await battles.Rule(challengeId, player.Id, BattleMoment.RoundPlayed, (battle, now) =>
            BattleReferee.RegisterRound(battle, player.Id, round, attributes["chosenAnswers"], attributes["usedPowerUps"], now,
                battle.DealtTo(round, player.Id) ?? battle.LatestTurnChangeTime), ct);
        return change.Result.Error is { } error ? RuleAnswer.Fail(error.Field, error.Code) : RuleAnswer.Ok();
    }
}
