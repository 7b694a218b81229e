/*
 * Hands "latestRoundSeen" to the referee within a quiet change by this player, so the number is
 * judged against the battle record the service supplies; a refusal comes back as its field and
 * code, anything else as an empty Ok.
 */
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;

namespace Velmora.Server.Rules;

/// <summary>The player has watched a round's results; the mark only moves forward.</summary>
internal sealed class ResultsSeen(BattleService battles) : IEventRule
{
    public string EventKey => "ResultsSeen";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var challengeId = attributes.ChallengeId;
        var round = attributes.RequireInt("latestRoundSeen");
        var change = await battles.Change(challengeId, player.Id, BattleMoment.Quiet,
            (battle, _, _, _) => Task.FromResult(BattleReferee.ResultsSeen(battle, player.Id, round)), ct);
        return change.Result.Error is { } error ? RuleAnswer.Fail(error.Field, error.Code) : RuleAnswer.Ok();
    }
}
