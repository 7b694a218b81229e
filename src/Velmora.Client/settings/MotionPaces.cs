using Velmora.Client.Screens.Battle;

namespace Velmora.Client.Settings;

/// <summary>The timings reduced motion shortens, by animation: each starts a run with them set for the current setting.</summary>
public static class MotionPaces
{
    /// <summary>Every wait and move of the shootout; the number of gems and where they end stay.</summary>
    public static void Shootout(ShootoutAnimator a) => Motion.Pace(a,
        nameof(a.openScoreBagDuration), nameof(a.delayBeforeOpeningScoreBags), nameof(a.openScoreBagStaggerDelay),
        nameof(a.closeScoreBagDelay), nameof(a.closeScoreBagSpeed), nameof(a.gemDropDuration), nameof(a.gemDropInitialDelay),
        nameof(a.gemDropTotalDuration), nameof(a.shootoutStaggerDelay), nameof(a.gemClashDuration), nameof(a.gemCrackStartDelay),
        nameof(a.gemCrackDuration), nameof(a.gemCrackDurationFast), nameof(a.gemEnteringScoreBarDuration), nameof(a.condenseGemDuration),
        nameof(a.gemShootoutPrepareDuration), nameof(a.gemShootDuration), nameof(a.gemShootoutScreenFlashDelay),
        nameof(a.gemRiseToScoreBarDuration), nameof(a.gemGlowStaggerDelay), nameof(a.scoreBarShiftTotalDuration),
        nameof(a.scoreBarShiftMaxDuration), nameof(a.screenFlashDuration));

    /// <summary>The gems' burst out of a right answer and their flight into the bag; each is still counted as it lands.</summary>
    public static void GemFlight(ScoringAnimator a) => Motion.Pace(a,
        nameof(a.gemSpawnDuration), nameof(a.flyDuration), nameof(a.gemAfterglowDuration), nameof(a.timeBetweenGemLaunches));
}
