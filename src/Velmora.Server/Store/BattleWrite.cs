using Velmora.Server.Challenges;
using Velmora.Server.Store.Sql;

namespace Velmora.Server.Store;

/// <summary>
/// A battle's next state, encoded before the transaction that writes it begins: the database's write lock (SQLite
/// has one for the whole file) is then held only for the statements, never for turning the battle into text.
/// </summary>
public sealed class BattleWrite
{
    private BattleWrite(BattleRecord battle, long now, byte[] utf8, bool playersChanged)
    {
        Battle = battle;
        Now = now;
        Utf8 = utf8;
        Body = System.Text.Encoding.UTF8.GetString(utf8);
        ExpectedVersion = battle.Version;
        PlayersChanged = playersChanged;
    }

    public BattleRecord Battle { get; }
    public long Now { get; }
    internal string Body { get; }
    /// <summary>The same text as UTF-8, as it was written (kept by <see cref="WrittenBattles"/>).</summary>
    internal byte[] Utf8 { get; }
    /// <summary>The version the battle was read at: the write happens only if it is still the stored one.</summary>
    public long ExpectedVersion { get; }
    /// <summary>Someone joined since the read: the players' index rows need writing too.</summary>
    internal bool PlayersChanged { get; }

    public static BattleWrite Of(BattleRecord battle, long now) =>
        new(battle, now, BattleRecordCodec.WriteUtf8(battle), battle.StoredPlayers != BattleRecord.PlayersKey(battle.Players));
}
