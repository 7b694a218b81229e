namespace Velmora.Client.Battle;

/// <summary>The orders the hub shows its two lists in.</summary>
public static class BattleOrder
{
    /// <summary>
    /// Battles the player can act on first, the one waiting longest at the top; then the others, newest
    /// change first, finished battles last.
    /// </summary>
    public static int CompareBattles(Battle a, Battle b)
    {
        var (ra, rb) = (a.GetIsResumable(), b.GetIsResumable());
        if (ra != rb) return ra ? -1 : 1;
        if (ra) return a.latestTurnChangeTime.CompareTo(b.latestTurnChangeTime);
        var (ca, cb) = (a.GetState() == Battle.State.Complete, b.GetState() == Battle.State.Complete);
        if (ca != cb) return ca ? 1 : -1;
        return b.latestTurnChangeTime.CompareTo(a.latestTurnChangeTime);
    }

    /// <summary>Unanswered requests first, the oldest at the top; then the others, newest change first.</summary>
    public static int CompareRequests(Battle a, Battle b)
    {
        var (ia, ib) = (a.challenge.GetState() == GameSparksKovel.Challenge.State.Issued, b.challenge.GetState() == GameSparksKovel.Challenge.State.Issued);
        if (ia != ib) return ia ? -1 : 1;
        return ia ? a.latestTurnChangeTime.CompareTo(b.latestTurnChangeTime) : b.latestTurnChangeTime.CompareTo(a.latestTurnChangeTime);
    }
}
