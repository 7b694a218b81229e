using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The shootout of a forfeited battle: the round scores do not count; the side that let the time pass
/// is marked as not having responded, and every one of its gems on the bar cracks in turn and comes
/// back in the winner's colour.
/// </summary>
public sealed class ForfeitShootoutAnimator : ShootoutAnimator
{
    public bool winnerIsMe;
    public Gem.Kind gemKindToCrack, gemKindToCreate;

    public const float CrackStagger = 0.15f, StartDelay = 0.8f, ReplaceDelay = 0.8f;

    public override void Animate(int scoreTotalSelfLastRound, int gemsEarnedSelf, int gemsEarnedOpponent)
    {
        scoreBar ??= ScoreBar.instance;
        this.scoreTotalSelfLastRound = scoreTotalSelfLastRound;
        winnerIsMe = BattleModel.currentBattle?.IsWonByMe() ?? false;
        gemKindToCrack = winnerIsMe ? Gem.Kind.GemOpponent : Gem.Kind.GemSelf;
        gemKindToCreate = winnerIsMe ? Gem.Kind.GemSelf : Gem.Kind.GemOpponent;
        scoreBar?.ShowDidntRespondLabel(!winnerIsMe);
        After(StartDelay, () =>
        {
            var gems = scoreBar?.GetScoreBarGems() ?? [];
            if (winnerIsMe) gems.Reverse();
            var losers = gems.Where(g => g.gemKind == gemKindToCrack).ToList();
            for (var k = 0; k < losers.Count; k++) ExplodeAndReplace(losers[k], CrackStagger * k);
            var total = losers.Count == 0 ? 1.4f : CrackStagger * (losers.Count - 1) + gemCrackDuration + 0.3f + 0.4f;
            After(total, End);
        });
    }

    private void ExplodeAndReplace(Gem gem, float delay)
    {
        Sound.PlayGemPressureInAudioSource();
        After(delay, () =>
        {
            gem.ExplodeUnderPressure(gemCrackDuration);
            After(ReplaceDelay, () =>
            {
                Sound.Stop();
                Sound.PlayGemExplodeSound();
                gem.ChangeGemKind(winnerIsMe);
                gem.SetState(false);
                // the coloured track follows the gem that changed hands
                scoreBar?.RefreshGemsBarPosition();
                ScreenFlash();
            });
        });
    }
}
