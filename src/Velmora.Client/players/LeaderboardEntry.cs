using Velmora.Client.Util;

namespace GameSparksKovel.Extendable;

/// <summary>A board of the service, by its full short code.</summary>
public class Leaderboard(string leaderboardName)
{
    public string leaderboardName { get; } = leaderboardName;

    /// <summary>The name the service knows the board (or partition) by.</summary>
    public virtual string Name => leaderboardName;

    /// <summary>
    /// One row of a board. The record's keys are read in order and a later match overwrites an earlier
    /// one: a key containing "Result" is the score, otherwise one containing "Name" the entrant's name,
    /// otherwise one containing "userId" or "teamId" the entrant's id (players' and teams' boards alike).
    /// </summary>
    public sealed class Entry : IComparable<Entry>
    {
        public Entry(Leaderboard leaderboard, JsonValue data)
        {
            this.leaderboard = leaderboard;
            this.data = data;
            rank = data.GetField("rank") is { IsNumber: true } r ? (int)r.AsDouble() : 0;
            foreach (var (key, value) in data.Fields)
            {
                if (key.Contains("Result", StringComparison.Ordinal)) score = value.IsNumber ? (int)value.AsDouble() : 0;
                else if (key.Contains("Name", StringComparison.Ordinal)) entrantName = Text(value);
                else if (key.Contains("userId", StringComparison.Ordinal) || key.Contains("teamId", StringComparison.Ordinal))
                    entrantId = Text(value);
            }
        }

        public Leaderboard leaderboard { get; }
        public JsonValue data { get; }
        public int rank { get; }
        public int score { get; }
        public string entrantName { get; } = "";
        public string entrantId { get; } = "";

        public int CompareTo(Entry? other) => other is null ? 1 : rank.CompareTo(other.rank);

        public override string ToString() => rank + " " + entrantName + " " + score;

        private static string Text(JsonValue value) => value.IsString ? value.Text : value.ToString();
    }
}

/// <summary>A board split by a key (a team, a topic): a partition's name is name.key.value.</summary>
public class PartitionedLeaderboard(string leaderboardName, string? partitioningKey = null, string? partitioningValue = null)
    : Leaderboard(leaderboardName)
{
    public string? partitioningKey { get; } = partitioningKey;
    public string? partitioningValue { get; } = partitioningValue;

    public override string Name => partitioningKey is null ? leaderboardName : leaderboardName + "." + partitioningKey + "." + partitioningValue;
}
