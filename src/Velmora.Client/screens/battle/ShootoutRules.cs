using Velmora.Client.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The sums behind the shootout, kept apart from the animation so the screen, the game controller
/// and the tests agree on them: what the battle's state is after the round, what the bar ends on,
/// how much room the round winner's gems find and where each dropped gem lands.
/// </summary>
public static class ShootoutRules
{
    public const string Won = "Won";
    public const string Lost = "Lost";
    public const string Running = "Running";

    /// <summary>
    /// The battle's state once this round is counted: 12 or more gems of the bar win, 0 or fewer lose;
    /// a forfeited battle in between goes by its recorded winner; anything else goes on.
    /// </summary>
    public static string MatchStatus(int scoreTotalSelf, bool forfeited, bool wonByMe)
    {
        if (scoreTotalSelf >= Constants.GEMS_IN_SCORE_BAR) return Won;
        if (scoreTotalSelf <= 0) return Lost;
        if (forfeited) return wonByMe ? Won : Lost;
        return Running;
    }

    /// <summary>How many of the bar's gems are the player's at the end: a forfeit gives all or none, otherwise the new total, held to the bar.</summary>
    public static int FinalBarScore(int scoreTotalSelf, bool forfeitShown, bool wonByMe) =>
        forfeitShown ? (wonByMe ? Constants.GEMS_IN_SCORE_BAR : 0) : Math.Clamp(scoreTotalSelf, 0, Constants.GEMS_IN_SCORE_BAR);

    /// <summary>A tie counts as the opponent's round.</summary>
    public static bool SelfIsWinner(int gemsEarnedSelf, int gemsEarnedOpponent) => gemsEarnedSelf - gemsEarnedOpponent > 0;

    /// <summary>The room the round winner's gems find: the loser's gems on the bar before the round.</summary>
    public static int RoomInScoreBar(int scoreTotalSelfLastRound, bool selfIsWinner) =>
        Math.Clamp(selfIsWinner ? Constants.GEMS_IN_SCORE_BAR - scoreTotalSelfLastRound : scoreTotalSelfLastRound, 0, Constants.GEMS_IN_SCORE_BAR);

    /// <summary>How many of the round winner's gems enter the bar: the survivors of the clashes, as far as there is room.</summary>
    public static int GemsEntering(int previousTotal, int gemsEarnedSelf, int gemsEarnedOpponent)
    {
        var survivors = Math.Abs(gemsEarnedSelf - gemsEarnedOpponent);
        return Math.Min(survivors, RoomInScoreBar(previousTotal, SelfIsWinner(gemsEarnedSelf, gemsEarnedOpponent)));
    }

    /// <summary>
    /// Where dropped gem <paramref name="index"/> lands, relative to its side's template: thirteen to a
    /// column, further columns offset sideways away from the player's own side, rows stacked upwards
    /// from the lowest landing place.
    /// </summary>
    public static System.Numerics.Vector2 DropOffset(int index, bool forSelf, float gemHeight, float dropMaxDistance,
        float dropSpacing = 15, int maxPerRow = 13, float rowOffsetX = 100)
    {
        var column = index / maxPerRow;
        var row = index % maxPerRow;
        float s = forSelf ? 1 : -1;
        var x = column == 0 ? s : s * rowOffsetX * column;
        var y = -(dropMaxDistance - (gemHeight + dropSpacing) * row);
        return new System.Numerics.Vector2(x, y);
    }

    /// <summary>The wait before gem <paramref name="index"/> of <paramref name="count"/> is created, after the drop begins.</summary>
    public static float DropDelay(int index, int count, float initialDelay = 0.3f, float totalDuration = 2, float gemDropDuration = 1) =>
        initialDelay + (index == 0 ? 0 : (totalDuration - gemDropDuration) / count) * index;
}
