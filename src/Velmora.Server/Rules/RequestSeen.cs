/*
 * Runs the referee's decision as a quiet change by this player, on the battle record that the
 * battle service supplies, and turns the referee's error, if there is one, into the failed answer;
 * otherwise the answer is an empty Ok.
 */
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;

namespace Velmora.Server.Rules;

/// <summary>The invited player has seen a personal request in the hub.</summary>
internal sealed class RequestSeen(BattleService battles) : IEventRule
{
    public string EventKey => "RequestSeen";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var challengeId = attributes.ChallengeId;
        var change = await battles.Change(challengeId, player.Id, BattleMoment.Quiet,
            (battle, _, _, _) => Task.FromResult(BattleReferee.RequestSeen(battle, player.Id)), ct);
        return change.Result.Error is { } error ? RuleAnswer.Fail(error.Field, error.Code) : RuleAnswer.Ok();
    }
}
