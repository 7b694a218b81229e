namespace Velmora.Server.Challenges;

/// <summary>
/// The arithmetic of rounds that client and service must agree on: question counts, gems per answer,
/// the shared bar and who opens each round.
/// </summary>
public static class RoundRules
{
    public const int GemsInScoreBar = 12;
    public const int StartShare = GemsInScoreBar / 2;
    public const int MaxRounds = Velmora.Content.Model.GameRules.MaxRounds;
    public const int PointsForWinning = 5;
    public const int PointsForLosing = -3;

    /// <summary>
    /// Seconds a round's answers may claim beyond the time the service measured since it dealt the round: the
    /// rounding of the client's clock. The client's own pauses (page slides, the answer panel, the scoring
    /// animations) are far longer, so an honest round never comes near it.
    /// </summary>
    public const double ClockSlackSeconds = 2;

    public static int QuestionsInRound(int round) => Math.Min((round - 1) / 2 + 3, 5);

    public static int MaxGemsPerQuestion(int round) => Math.Min(round / 2 + 3, 5);

    /// <summary>
    /// Gems for one answer. The client computes the same formula in single precision; the service clamps
    /// the seconds left to the answer time and caps the result at the round's maximum, so a forged clock
    /// can never earn more than an instant answer.
    /// </summary>
    public static int GemsFor(bool correct, double secondsLeft, double answerTime, int round)
    {
        if (!correct || answerTime <= 0 || double.IsNaN(secondsLeft)) return 0;
        var left = Math.Clamp(secondsLeft, 0, answerTime);
        var max = MaxGemsPerQuestion(round);
        var gems = (int)Math.Truncate((float)(left / answerTime * max) + 1.0);
        return Math.Clamp(gems, 1, max);
    }

    /// <summary>
    /// In a matchmade battle the creator opens odd rounds; in a personal request the invited player does.
    /// Whoever completes a round therefore opens the next one.
    /// </summary>
    public static bool ChallengerOpens(int round, bool isRequest) => round % 2 == (isRequest ? 0 : 1);
}
