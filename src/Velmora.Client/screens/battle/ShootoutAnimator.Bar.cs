/*
 * Plays the last part of a shootout as a chain of delayed steps, entered at
 * RemainingGemsToScoreBar once the clashes are over. Survivors glow, rise into a column and are
 * used up from index 0 of remainingGems, the list these steps share. CrackOpenScoreBarWithGems
 * handles one gem, then calls the continuation it was given: first RunGemCrackStateChain, which
 * queues the fast cracks, then RunNextChainAction, which drains the queue and leads to End. The
 * waits belong to this component, so KillAllTimersAndTweeners cuts the chain wherever it stands
 * and End is not reached.
 */
using System.Numerics;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

// After the clashes: the round winner's survivors wait under their bag, the bar condenses towards
// the loser's end, and each survivor cracks one of the loser's gems and takes its slot.
public partial class ShootoutAnimator
{
    /// <summary>+1 when the player won the round (the bar gives way to the right), −1 otherwise.</summary>
    private float Side => selfIsWinner ? 1 : -1;

    public void RemainingGemsToScoreBar()
    {
        After(0.1f, () =>
        {
            // Impact destroys the nodes of clashed gems but leaves the gems in these lists, so
            // they are dropped before survivors are picked.
            gemsSelf.RemoveAll(g => g.Node.IsDestroyed);
            gemsOpponent.RemoveAll(g => g.Node.IsDestroyed);
            remainingGems.Clear();
            // This order holds to the end: index 0, the highest gemID, glows first, stands on top
            // of the column and pushes first.
            remainingGems.AddRange((selfIsWinner ? gemsSelf : gemsOpponent).OrderByDescending(g => g.gemID));
            ShowWinningGems();
            // Leaves time for the staggered glows: with 5 gems at 0.08 s the wait is 1.6 s, and
            // the last glow starts at 0.32 s.
            After(gemGlowStaggerDelay * remainingGems.Count + 1.2f, () =>
            {
                for (var j = 0; j < remainingGems.Count; j++) OneRemainingGemToScoreBar(remainingGems[j], j);
                // When the clashes used up both sides there is nothing to push with, so the run
                // ends with the bar untouched.
                if (remainingGems.Count == 0)
                {
                    End();
                    return;
                }
                After(1.5f, () => CondenseScoreBar(selfIsWinner));
                // Counted from the start of the rise, which has to be over before the column steps
                // up, because that step is relative to where each gem is.
                After(gemCrackStartDelay, () => CrackOpenScoreBarWithGems(false, selfIsWinner, RunGemCrackStateChain));
            });
        });
    }

    public void ShowWinningGems()
    {
        for (var j = 0; j < remainingGems.Count; j++)
        {
            var gem = remainingGems[j];
            After(gemGlowStaggerDelay * j, gem.HaloGlow);
        }
    }

    public void OneRemainingGemToScoreBar(Gem gem, int j)
    {
        if (scoreBar is not { } bar) return;
        var template = selfIsWinner ? bar.playerGemPrefab : bar.opponentGemPrefab;
        // Y grows upwards, so each further gem hangs one gem height lower; X is 25 left of the
        // template for the player and 25 right for the opponent.
        var place = template.AnchoredPosition + new Vector2(Side * pressuringGemOffsetX, pressuringGemOffsetY - gemSize.Y * j);
        var node = gem.Node;
        Stage.Tweens.Sequence()
            .Append(node.TweenMove(place, gemRiseToScoreBarDuration).SetEase(Ease.InCubic))
            .Join(node.TweenRotation(selfIsWinner ? -gemRiseToScoreBarRotation : gemRiseToScoreBarRotation, gemRiseToScoreBarDuration).SetEase(Ease.InCubic))
            .SetTarget(this);
    }

    /// <summary>The bar's gems close up towards the loser's end, the far ones first, all arriving together.</summary>
    public void CondenseScoreBar(bool forSelf)
    {
        if (scoreBar is null) return;
        var gems = scoreBar.GetScoreBarGems();
        if (!forSelf) gems.Reverse();
        var n = gems.Count;
        var s = forSelf ? 1 : -1;
        // Delay plus duration is the same for each moving gem. With 10 gems at 0.1 s, gem 0
        // travels 10 spacings in 1 s, gem 8 waits 0.8 s and travels 2 in 0.2 s; the last one stays
        // as the anchor.
        for (var i = 0; i < n - 1; i++)
        {
            var node = gems[i].Node;
            var steps = n - i;
            var to = node.LocalPosition + new Vector2(s * gemSpacing * steps, 0);
            Stage.Tweens.To(() => node.LocalPosition, p => node.LocalPosition = p, to, condenseGemDuration * steps)
                .SetDelay(condenseGemDuration * i).SetEase(Ease.InCubic).SetTarget(this);
        }
    }

    /// <summary>
    /// The first waiting gem pushes: the loser's outer gem lights up and cracks, the bar gives way by
    /// one slot, and the pusher takes the winner's outer slot and joins the bar.
    /// </summary>
    public void CrackOpenScoreBarWithGems(bool fast, bool forSelf, Action then)
    {
        // Continuing even with nothing to crack keeps the chain running through to End.
        if (scoreBar is not { } bar || remainingGems.Count == 0) { then(); return; }
        var barGems = bar.GetScoreBarGems();
        if (barGems.Count == 0) { then(); return; }
        var pressuring = remainingGems[0];
        var exploding = forSelf ? barGems[^1] : barGems[0];
        var pressured = forSelf ? barGems[0] : barGems[^1];
        // The total time is shared among the gems due to enter, up to a cap: 10 gems give 0.25 s
        // each, 3 would give 0.83 s and are held to 0.5 s.
        var shift = Math.Min(scoreBarShiftTotalDuration / Math.Max(numGemsToEnterIntoScoreBar, 1), scoreBarShiftMaxDuration);
        var crack = (fast ? gemCrackDurationFast : gemCrackDuration) * RandomFactor();
        var s = forSelf ? 1 : -1;
        Sound.PlayGemPressureSound(fast);
        exploding.ExplodeUnderPressure(crack);
        After(crack, () =>
        {
            ScreenFlash();
            PlayCrackingSound(breakingGemIsMine: !forSelf);
            Stage.Tweens.Kill(exploding.Node);
            exploding.Node.Destroy();

            // Read before the row starts to shift, so the pusher heads for the place the outer gem
            // is about to leave.
            var slot = pressured.Node.WorldPosition;
            var pusher = pressuring.Node;
            Stage.Tweens.Sequence()
                .Append(MoveWorld(pusher, slot, gemEnteringScoreBarDuration).SetEase(Ease.InCubic))
                .Join(pusher.TweenRotation(0, gemEnteringScoreBarDuration).SetEase(Ease.InCubic))
                .SetTarget(this);
            foreach (var waiting in remainingGems.Skip(1))
            {
                var node = waiting.Node;
                node.TweenMoveY(node.AnchoredPosition.Y + gemSize.Y, gemEnteringScoreBarDuration).SetEase(Ease.InCubic).SetTarget(this);
            }
            foreach (var gem in bar.GetScoreBarGems())
            {
                var node = gem.Node;
                Stage.Tweens.Kill(gem);
                var to = node.LocalPosition + new Vector2(s * (gemSize.X + gemSpacing), 0);
                Stage.Tweens.To(() => node.LocalPosition, p => node.LocalPosition = p, to, shift).SetEase(Ease.InCubic).SetTarget(this);
            }
            // Waits for the slower of the two moves, since the next crack reads positions afresh.
            After(Math.Max(shift, gemEnteringScoreBarDuration), () =>
            {
                // Brings the next gem to index 0, and takes this one out of the run's lists so
                // that DestroyAnimatedObjects won't remove a gem that now belongs to the bar.
                remainingGems.Remove(pressuring);
                (forSelf ? gemsSelf : gemsOpponent).Remove(pressuring);
                pusher.Rotation = 0;
                bar.AppendGem(pressuring, forSelf);
                then();
            });
        });
    }

    /// <summary>After the first crack: as many fast ones as there are survivors and room, one after the other.</summary>
    public void RunGemCrackStateChain()
    {
        gemCrackStateChain.Clear();
        // One place went to the first crack. With 5 survivors and room for 3, 4 remain and 2 are
        // queued; the other 2 fade out.
        var cracks = Math.Min(remainingGems.Count, numGemsToEnterIntoScoreBar - 1);
        for (var i = 0; i < cracks; i++) gemCrackStateChain.Enqueue(() => CrackOpenScoreBarWithGems(true, selfIsWinner, RunNextChainAction));
        RunNextChainAction();
    }

    public void RunNextChainAction()
    {
        if (gemCrackStateChain.Count > 0)
        {
            // Each queued crack gets this method as its continuation, so the next starts only when
            // the previous has finished.
            gemCrackStateChain.Dequeue()();
            return;
        }
        ExpandScoreBar();
        // survivors beyond the room have nowhere to go
        foreach (var gem in remainingGems.ToList())
        {
            Stage.Tweens.Kill(gem.Node);
            gem.Fade(0.2f);
            var node = gem.Node;
            After(0.25f, () => { if (!node.IsDestroyed) node.Destroy(); });
        }
        remainingGems.Clear();
        // Longer than the 0.25 s above, so the leftover gems are gone before the run ends.
        After(0.4f, End);
    }

    public void ExpandScoreBar() => scoreBar?.RefreshGemsBarPosition();

    public void PlayCrackingSound(bool breakingGemIsMine)
    {
        numberOfGemsCracked++;
        // The loser's gem count before the round: the player's old total, or the rest of the bar.
        // The final sound is tested first, so a loser with a single gem gets it instead of the
        // first-crack sound.
        var count = breakingGemIsMine ? scoreTotalSelfLastRound : (scoreBar?.GemsCount() ?? 0) - scoreTotalSelfLastRound;
        if (numberOfGemsCracked >= count) Sound.PlayFinalCrackingSound(breakingGemIsMine);
        else if (numberOfGemsCracked == 1) Sound.PlayFirstCrackingSound(breakingGemIsMine);
        else Sound.PlayCrackingSound(breakingGemIsMine);
    }

    /// <summary>The run has played out by itself: the screen takes over.</summary>
    protected void End()
    {
        AnimationEnded?.Invoke();
        onFinished?.Invoke();
    }
}
