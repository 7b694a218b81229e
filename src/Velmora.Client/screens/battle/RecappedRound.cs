using Velmora.Client.Battle;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The round whose results the recap, the shootout and the round review show. The battle makes its next
/// round current as soon as a reload brings the service's new round number (the answer to the round's own
/// submission, the opponent's push, the results-seen event), which happens while the player still watches
/// the finished round; so the recap holds the round it started with until the next round's topic comes.
/// </summary>
public static class RecappedRound
{
    /// <summary>The held round while it belongs to the current battle; otherwise the battle's current round.</summary>
    public static Round? Get() =>
        ClientSession.Current.recappedRound is { } held && held.battle == BattleModel.currentBattle ? held : BattleModel.GetCurrentRound();

    /// <summary>The recap starts on the battle's current round: that round stays on show.</summary>
    public static Round? Hold()
    {
        var round = BattleModel.GetCurrentRound();
        ClientSession.Current.recappedRound = round;
        return round;
    }

    /// <summary>A round is played again: its screens read the current round.</summary>
    public static void Release() => ClientSession.Current.recappedRound = null;
}
