using Velmora.Server.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Reviews;

/// <summary>
/// The questions a deal may choose from: the bank without the questions several players reported and no operator
/// decided on yet, and without the ones an operator retired. Read from the store at each deal, so a report or a
/// decision counts on every node at once; a deal happens once per round, and the query reads an index.
/// </summary>
public static class QuestionWithholding
{
    public static async Task<IReadOnlyDictionary<string, IReadOnlyList<ServedQuestion>>> DealableBank(
        BattleContent content, IStoreScope scope, CancellationToken ct)
    {
        var bank = content.Bank;
        var withheld = await scope.QuestionReviews.Withheld(content.WithholdAfterReports, ct);
        if (withheld.Count == 0) return bank;
        return bank.ToDictionary(p => p.Key, p => (IReadOnlyList<ServedQuestion>)p.Value.Where(q => !withheld.Contains(q.Id)).ToList());
    }
}
