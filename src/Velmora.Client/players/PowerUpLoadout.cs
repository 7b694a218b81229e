using Velmora.Client.Battle;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

/// <summary>How a power-up slot stands for the current question.</summary>
public enum PowerUpSlotState
{
    Ready,
    /// <summary>Used earlier in this battle: each kind fires once per battle.</summary>
    Spent,
    /// <summary>Flash or Flip for a player who does not open the round.</summary>
    Locked,
    Empty,
}

/// <summary>
/// The rules of the loadout a player takes into a battle: at most three kinds, only kinds the game
/// currently offers, each once per battle, and Flash and Flip only for the player who opens the round
/// (they act on the opponent's later play of the same questions).
/// </summary>
public static class PowerUpLoadout
{
    public const int Slots = 3;

    /// <summary>
    /// The names the player took into the battle: the player's entry of "powerUpLoadouts", or, while the
    /// battle has none, the player's current "equippedPowerUps"; the first three count.
    /// </summary>
    public static List<string> BattleLoadoutNames(JsonValue? challengeScriptData, string? playerId, JsonValue? playerScriptData)
    {
        if (challengeScriptData?.GetField("powerUpLoadouts") is { IsArray: true } loadouts)
        {
            var mine = loadouts.Elements.FirstOrDefault(l => l.IsObject && l.GetString("playerId") == playerId);
            if (mine is not null) return PowerUpTypeExt.NamesOf(mine.GetField("loadout")).Take(Slots).ToList();
        }
        return PowerUpTypeExt.NamesOf(playerScriptData?.GetField("equippedPowerUps")).Take(Slots).ToList();
    }

    /// <summary>The kinds the game offers now: the "types" of the remote configuration's "powerUps".</summary>
    public static List<string> OfferedNames(JsonValue? powerUpsConfig) => PowerUpTypeExt.NamesOf(powerUpsConfig?.GetField("types"));

    /// <summary>The three slots of a loadout; a name that is not offered, or no power-up at all, shows as an empty slot.</summary>
    public static List<PowerUpType> SlotsOf(IReadOnlyList<string> loadoutNames, IReadOnlyCollection<string> offered) =>
        Enumerable.Range(0, Slots)
            .Select(i => i < loadoutNames.Count && offered.Contains(loadoutNames[i]) && PowerUpTypeExt.Parse(loadoutNames[i]) is { } type
                ? type
                : PowerUpType.Empty)
            .ToList();

    public static PowerUpSlotState StateOf(PowerUpType type, IReadOnlyCollection<string> usedSoFar, bool opensTheRound)
    {
        if (type == PowerUpType.Empty) return PowerUpSlotState.Empty;
        if (usedSoFar.Contains(type.ToString())) return PowerUpSlotState.Spent;
        if (type.ActsOnOpponent() && !opensTheRound) return PowerUpSlotState.Locked;
        return PowerUpSlotState.Ready;
    }

    /// <summary>The current player's slots in a round, with their states.</summary>
    public static List<(PowerUpType type, PowerUpSlotState state)> SlotsFor(Round round, JsonValue? powerUpsConfig)
    {
        var me = GameSparksKovel.ServerManager.currentUser;
        var names = BattleLoadoutNames(round.challenge.scriptData, me.userId, me.scriptData);
        var used = round.powerUpsUsedSoFar;
        var opens = Equals(round.FirstPlayer(), me);
        return SlotsOf(names, OfferedNames(powerUpsConfig)).Select(t => (t, StateOf(t, used, opens))).ToList();
    }
}
