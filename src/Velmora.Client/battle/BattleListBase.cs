using GameSparksKovel;

namespace Velmora.Client.Battle;

/// <summary>What the battle list and the request list share: battles kept in order and found by challenge id.</summary>
public abstract class BattleListBase(Comparison<Battle> order)
{
    public List<Battle> battles = [];

    public event Action<List<Battle>>? battlesListChanged;

    /// <summary>The hub's other list, whose battle of a challenge this list takes instead of making a second one.</summary>
    public BattleListBase? sibling;

    public List<Battle> GetBattles() => battles;

    /// <summary>The listed battle of that challenge, or a new one added for it (its data follows the challenge's own events).</summary>
    public Battle InitOrUpdateFrom(Challenge c)
    {
        if (c.id is not null && Find(c.id) is { } known) return known;
        // an accepted request is one battle in both lists, so the battle on screen is the one pushed messages reach
        var battle = sibling?.Find(c.id) ?? new Battle(c);
        AddBattle(battle);
        return battle;
    }

    public virtual void AddBattle(Battle battle)
    {
        battles.Add(battle);
        Sort();
    }

    /// <summary>Adds what is new; battles whose challenge is missing from <paramref name="challenges"/> stay.</summary>
    public virtual void UpdateListWith(IEnumerable<Challenge> challenges)
    {
        foreach (var challenge in challenges) InitOrUpdateFrom(challenge);
        Sort();
        RaiseChanged();
    }

    public Battle? Find(string? id) => id is null ? null : battles.FirstOrDefault(b => b.getId() == id);

    public List<Battle> PlayableBattles() => battles.Where(b => b.GetIsResumable()).ToList();

    public List<Battle> UnansweredBattles() => battles.Where(b => b.GetState() == Battle.State.Issued).ToList();

    public void Clear() => battles.Clear();

    protected void Sort() => battles.Sort(order);

    protected void RaiseChanged() => battlesListChanged?.Invoke(battles);
}
