using Velmora.Protocol.Frames;
using Velmora.Server.Accounts;
using Velmora.Server.Challenges;
using Velmora.Server.Reviews;
using Velmora.Server.Store;

namespace Velmora.Server.Rules;

/// <summary>
/// A round's questions, in the asked language (or the default one). Each round is chosen once and both players
/// get the same questions. Round 1 of a battle that is not yet published is chosen for the player alone and kept
/// until that player publishes it, so asking again never deals new questions.
/// </summary>
internal sealed class GetQuestionsForRound(IStore store, BattleService battles, BattleContent content) : IEventRule
{
    private const string RoundNumber = "roundNumber";

    public string EventKey => "GetQuestionsForRound";

    public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
    {
        var round = attributes.RequireInt(RoundNumber);
        if (round < 1 || round > RoundRules.MaxRounds) return RuleAnswer.Fail(RoundNumber, ErrorCodes.Invalid);
        var language = attributes.OptionalString("language") ?? attributes.ClientInfo?.Language;
        if (content.Bank.Count == 0) return RuleAnswer.Fail(RoundNumber, "NO_QUESTIONS");

        var (served, noted) = ChallengeIdOf(attributes) is { } challengeId
            ? await ForBattle(player, challengeId, round, ct)
            : round == 1 ? await Unpublished(player, ct) : throw new RuleRefusal(RoundNumber, ErrorCodes.Invalid);
        if (!noted) await store.BattleHistory.NoteServed(player.Id, served.QuestionIds, battles.Now, ct);
        return RuleAnswer.Ok(content.RoundQuestions(served, language));
    }

    // the round, and whether its questions were noted as served with it (in the same transaction)
    private async Task<(ServedRound Round, bool Noted)> Unpublished(Player player, CancellationToken ct)
    {
        if (await store.BattleHistory.UnpublishedRound(player.Id, ct) is { } kept) return (kept, false);
        var recent = await store.BattleHistory.RecentlyServed(player.Id, content.RecentQuestionsAvoided, ct);
        var round = (await Picker(ct)).Pick(1, [], recent);
        var now = battles.Now;
        if (await store.InTransaction(async (scope, tct) =>
            {
                if (!await scope.BattleHistory.TryKeepUnpublishedRound(player.Id, round, now, tct)) return false;
                await scope.BattleHistory.NoteServed(player.Id, round.QuestionIds, now, tct);
                return true;
            }, ct))
            return (round, true);
        // another session of the player kept one first: that one is the round
        return (await store.BattleHistory.UnpublishedRound(player.Id, ct) ?? throw new InvalidOperationException("unpublished round vanished"), false);
    }

    private async Task<(ServedRound Round, bool Noted)> ForBattle(Player player, string challengeId, int round, CancellationToken ct)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            // the battle as this node last wrote it (most often the opponent's hand-in) stands in for the first read:
            // what it answers from facts that never change again is so, anything else is looked at in a fresh read
            var kept = attempt == 0 ? battles.LastWrittenHere(challengeId) : null;
            var battle = kept ?? await store.Challenges.Get(challengeId, ct);
            if (battle is null || !battle.HasPlayer(player.Id))
            {
                if (kept is not null) continue;
                throw new RuleRefusal("challengeInstanceId", ErrorCodes.Invalid);
            }
            if (battle.ServedRounds.TryGetValue(round, out var known))
            {
                // a round reaches a player once it is theirs to play: the other side never reads it, right answers and all, early
                if (battle.DealtTo(round, player.Id) is not null || battle.HasPlayed(round, player.Id)) return (known, false);
                if (kept is not null && !OnTurnFor(battle, player.Id, round)) continue;
                if (battle.State != ChallengeState.Running) return (known, false);
                if (!OnTurnFor(battle, player.Id, round)) throw new RuleRefusal(RoundNumber, "NOT_CURRENT");
            }
            else if (round != battle.RoundNumber
                     || battle.State == ChallengeState.Running && battle.NextPlayerId != player.Id
                     || battle.State is not (ChallengeState.Running or ChallengeState.Complete))
            {
                if (kept is not null) continue;
                throw new RuleRefusal(RoundNumber, "NOT_CURRENT");
            }

            // what the players saw lately and which questions may be dealt, read before the change: the transaction is only the write
            HashSet<string>? recent = null;
            RoundQuestionPicker? picker = null;
            if (!battle.ServedRounds.ContainsKey(round))
            {
                recent = [.. await store.BattleHistory.RecentlyServed(battle.Players.ToList(), content.RecentQuestionsAvoided, ct)];
                picker = await Picker(ct);
            }
            // the first deal to this player: chosen now when nobody was dealt the round yet, and the time noted either way;
            // the questions are noted as served to the player in the same transaction
            var change = await battles.Rule(challengeId, player.Id, BattleMoment.Quiet, (b, now) =>
            {
                if (b.RoundNumber != round) return RefereeResult.Refused(RoundNumber, "CHANGED");
                if (!b.ServedRounds.ContainsKey(round))
                    b.ServedRounds[round] = (picker ?? new RoundQuestionPicker(content.Bank, Random.Shared)).Pick(round, b.ServedRounds.OrderBy(r => r.Key).Select(r => r.Value.TopicId), recent ?? []);
                else if (b.State == ChallengeState.Running && !OnTurnFor(b, player.Id, round))
                    return RefereeResult.Refused(RoundNumber, "CHANGED");
                return b.NoteDealt(round, player.Id, now) ? new RefereeResult() : RefereeResult.Refused(RoundNumber, "CHANGED");
            }, ct, read: battle, alongside: (scope, b, now, tct) => scope.BattleHistory.NoteServed(player.Id, b.ServedRounds[round].QuestionIds, now, tct));
            if (change.Result.Accepted) return (change.Battle!.ServedRounds[round], true);
            // the battle moved on between the read and the change: look again
        }
        throw new RuleRefusal(RoundNumber, "NOT_CURRENT");
    }

    private static bool OnTurnFor(BattleRecord battle, string playerId, int round) =>
        battle.State == ChallengeState.Running && battle.NextPlayerId == playerId && battle.RoundNumber == round;

    // reported questions past the threshold and retired ones are left out of the deal
    private async Task<RoundQuestionPicker> Picker(CancellationToken ct) =>
        new(await QuestionWithholding.DealableBank(content, store, ct), Random.Shared);

    /// <summary>The battle of the event, or null while the battle is unpublished (the client then sends "").</summary>
    private static string? ChallengeIdOf(EventAttributes attributes)
    {
        try
        {
            return attributes.ChallengeId;
        }
        catch (RuleRefusal)
        {
            return null;
        }
    }
}
