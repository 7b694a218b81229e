using System.Collections.Concurrent;
using Velmora.Server.Challenges;
using Velmora.Server.Store.Sql;

namespace Velmora.Server.Store;

/// <summary>
/// The battles this node wrote last, as their stored text (UTF-8) and version. A player's next change of a battle usually
/// follows the one this node just wrote for them (the round after its deal), so that write can stand in for the read
/// before the next change: the change is still written only if the version is the stored one, and one that finds
/// another version is decided again from a fresh read. Each use decodes its own copy.
/// </summary>
public sealed class WrittenBattles(int capacity = 4096)
{
    private readonly ConcurrentDictionary<string, (byte[] Utf8, long Version)> battles = new();

    public void Keep(BattleWrite write)
    {
        // crude but bounded: the battles in play come back within a round
        if (battles.Count >= capacity) battles.Clear();
        battles[write.Battle.Id] = (write.Utf8, write.ExpectedVersion + 1);
    }

    public void Forget(string challengeId) => battles.TryRemove(challengeId, out _);

    /// <summary>The battle as last written here, or null when this node has not written it lately.</summary>
    public BattleRecord? Read(string challengeId) =>
        battles.TryGetValue(challengeId, out var kept) ? BattleRecordCodec.Read(challengeId, kept.Utf8, kept.Version) : null;
}
