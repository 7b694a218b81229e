using Velmora.Client.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The player's row in the players' leaderboard before and after a battle. The service gives only the
/// new standing; the old score and place are worked out from it and the battle's ranking points, and a
/// short window of rows around both places is kept for the screen to show the move.
/// </summary>
public sealed class VictoryLeaderboard
{
    /// <summary>One row: a leaderboard entry, or the empty slot the player's row starts over.</summary>
    public sealed record Row(int rank, string name, string id, int score, bool isEmptySlot = false);

    public const int MinimumRows = 5, RowsAround = 2;

    public int previousPlayerScore { get; private init; }
    public int currentPlayerScore { get; private init; }

    /// <summary>The player's row as it stands before the move: old rank and old score.</summary>
    public Row playerEntry { get; private init; } = null!;

    /// <summary>The rows shown, the player's own left out and an empty slot at the old place.</summary>
    public IReadOnlyList<Row> rows { get; private init; } = [];

    /// <summary>The player's place in <see cref="rows"/> before and after the battle.</summary>
    public int previousPlayerIndex { get; private init; }
    public int currentPlayerIndex { get; private init; }

    /// <summary>The rank of the first row shown.</summary>
    public int highestRank { get; private init; }

    /// <summary>True when the fetched list did not hold the player and the row was made up (rank 1, score 0).</summary>
    public bool madeUpEntry { get; private init; }

    /// <summary>
    /// Places the player (<paramref name="playerId"/>) in <paramref name="entries"/>, the leaderboard after
    /// a battle that brought <paramref name="victory"/>'s ranking points.
    /// </summary>
    public static VictoryLeaderboard Place(IReadOnlyList<Row> entries, string playerId, string playerName, bool victory)
    {
        var list = entries.OrderBy(e => e.rank).ToList();
        var madeUp = false;
        var me = list.FirstOrDefault(e => e.id == playerId);
        if (me is null)
        {
            // an empty list gets the player alone at rank 1; a list without the player gets the player at its foot
            madeUp = true;
            me = new Row(list.Count == 0 ? 1 : list[^1].rank + 1, playerName, playerId, 0);
            list.Add(me);
        }
        var offset = victory ? Constants.POINTS_FOR_WINNING : Constants.POINTS_FOR_LOSING;
        var current = me.score;
        var previous = Math.Max(current - offset, 0);
        var currentIndex = list.IndexOf(me);
        var previousIndex = currentIndex;
        var entry = me;
        if (current != 0)
        {
            var old = current - offset;
            previousIndex = victory
                ? list.FindLastIndex(e => e.score > old)
                : list.FindIndex(e => e.score < old);
            if (previousIndex < 0) previousIndex = victory ? 0 : list.Count - 1;
            // the player's own new score may stand in the way: the old place is never past the new one the wrong way
            previousIndex = victory ? Math.Max(previousIndex, currentIndex) : Math.Min(previousIndex, currentIndex);
            entry = me with { rank = previousIndex + list[0].rank, score = previous };
        }
        else previous = 0;

        var shown = list.Where(e => e != me).ToList();
        shown.Insert(previousIndex, new Row(0, "", "", 0, isEmptySlot: true));

        var from = Math.Max(Math.Min(previousIndex, currentIndex) - RowsAround, 0);
        var to = Math.Min(Math.Max(previousIndex, currentIndex) + RowsAround, shown.Count - 1);
        while (to - from + 1 < MinimumRows && to - from + 1 < shown.Count)
        {
            if (from > 0) from--;
            else to++;
        }
        var window = shown.GetRange(from, to - from + 1);
        // the rows are numbered on from the first one shown; the empty slot first stands for the player's old rank
        var highest = Math.Max(window[0].isEmptySlot ? entry.rank : window[0].rank, 1);
        return new VictoryLeaderboard
        {
            previousPlayerScore = previous,
            currentPlayerScore = current,
            playerEntry = entry,
            rows = window,
            previousPlayerIndex = previousIndex - from,
            currentPlayerIndex = currentIndex - from,
            highestRank = highest,
            madeUpEntry = madeUp,
        };
    }

    /// <summary>
    /// The rank labels while the player's row moves: walking the other rows top to bottom, the first
    /// one not above the player's row gives the player its place, and every row after it is one lower.
    /// <paramref name="rowHeights"/> are the other rows' heights (top first), <paramref name="playerHeight"/> the player's.
    /// </summary>
    public static (int playerRank, int[] ranks) Renumber(IReadOnlyList<float> rowHeights, float playerHeight, int highestRank)
    {
        var ranks = new int[rowHeights.Count];
        var playerRank = highestRank + rowHeights.Count;
        var passed = false;
        for (var i = 0; i < rowHeights.Count; i++)
        {
            if (!passed && rowHeights[i] <= playerHeight)
            {
                passed = true;
                playerRank = i + highestRank;
            }
            ranks[i] = i + highestRank + (passed ? 1 : 0);
        }
        return (playerRank, ranks);
    }
}
