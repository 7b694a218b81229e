using System.Numerics;
using Velmora.Client.Notifications;
using Velmora.Client.Players;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

// What each power-up does to the page once its announcement has played.
public sealed partial class QuestionScreen
{
    public const float EffectStep = 0.4f;
    public const float FiftyFiftyMove = 1100;
    public const float DoubleChoiceStep = 0.8f;
    public const float PickResolveStep = 0.3f;
    public const float FlipDelay = 0.5f;
    public const float FlipTurn = 0.1f;
    public const float FlipPause = 0.05f;

    private Sequence? flipping;

    /// <summary>
    /// Applies <paramref name="type"/>'s effect: the player's own power-up (<paramref name="usedPowerup"/>),
    /// which the panel has already paused the clock and the answers for; an announcement of the
    /// opponent's Flash or Flip ends here with nothing more to do.
    /// </summary>
    public void PowerUpUsed(PowerUpType type, bool usedPowerup)
    {
        if (!usedPowerup || question is null || answered) return;
        var round = BattleModel.GetCurrentRound();
        Analytics.TrackPowerupUsed(type, round?.roundNumber ?? 0);
        round?.UsePowerUp(type.ToString());
        timer.StopTimer();
        usedPowerupThisQuestion = type.ToString();
        switch (type)
        {
            case PowerUpType.FiftyFifty: FiftyFifty(); break;
            case PowerUpType.Freeze: Freeze(); break;
            case PowerUpType.DoubleChoice: DoubleChoice(); break;
            case PowerUpType.Flash or PowerUpType.Flip:
                // they act on the opponent's play of this question, not on this screen
                Stage.Tweens.Sequence().SetTarget(this)
                    .AppendInterval(EffectStep).AppendCallback(Resume).AppendCallback(PanelUsed);
                break;
        }
    }

    /// <summary>The opponent left a Flash or Flip on this question: its announcement plays while the page slides in.</summary>
    public void ReceivedHurtfullPowerup(PowerUpType type)
    {
        _receivedHurtfullType = type;
        if (type is PowerUpType.Flash or PowerUpType.Flip) PowerUpScreen.instance?.Show(type, false);
    }

    // Two wrong answers fly off to the sides; the grid puts them back for the next question.
    private void FiftyFifty()
    {
        var wrong = answerBtns.Where(b => b.answer is { isCorrectAnswer: false }).ToList();
        Shuffle(wrong);
        var sequence = Stage.Tweens.Sequence().SetTarget(this).AppendInterval(EffectStep);
        for (var i = 0; i < Math.Min(2, wrong.Count); i++)
        {
            var leaving = wrong[i];
            var node = leaving.Node;
            var first = i == 0;
            // decided when the move starts: the button stands where the grid put it then
            sequence.AppendCallback(() =>
            {
                leaving.removed = true;
                var x = node.LocalPosition.X;
                var right = first ? x >= 0 : x > 0;
                node.TweenMoveX(node.AnchoredPosition.X + (right ? FiftyFiftyMove : -FiftyFiftyMove), EffectStep).SetEase(Ease.InBack);
            });
            sequence.AppendInterval(EffectStep);
        }
        sequence.AppendInterval(EffectStep).AppendCallback(PanelUsed).AppendInterval(EffectStep).AppendCallback(Resume);
    }

    private void DoubleChoice()
    {
        doubleChoiceInUse = true;
        var sequence = Stage.Tweens.Sequence().SetTarget(this);
        foreach (var button in answerBtns)
        {
            var dot = button.doubleChoiceDot.Node;
            dot.SetActive(true);
            dot.LocalScale = new Vector3(0, 0, 1);
            sequence.Append(dot.TweenScale(1, DoubleChoiceStep / 3).SetEase(Ease.OutBack));
        }
        sequence.AppendCallback(Resume).AppendInterval(DoubleChoiceStep).AppendCallback(PanelUsed);
    }

    /// <summary>A DoubleChoice pick was made: with two picks the question resolves, scoring the right pick if there is one.</summary>
    public void DoubleChoiceAnswerSelected(AnswerButton picked)
    {
        var picks = answerBtns.Where(b => b.isSelected).ToList();
        if (picks.Count < 2 || answered || blocked) return;
        blocked = true;
        timer.StopTimer();
        var t = PickResolveStep;
        var sequence = Stage.Tweens.Sequence().SetTarget(this).AppendInterval(t);
        foreach (var button in answerBtns)
        {
            button.SetInteractable(false);
            if (!button.isSelected) sequence.Append(button.doubleChoiceDot.Node.TweenScale(0, t).SetEase(Ease.InBack));
        }
        sequence.AppendInterval(t);
        foreach (var button in picks)
        {
            if (button.answer?.isCorrectAnswer == true)
            {
                sequence.AppendCallback(() => button.ShowScoreAnimation(AnswerQuestion(button))).AppendInterval(2 * t);
            }
            else sequence.AppendCallback(button.ShowColorOverlay).AppendInterval(t);
        }
        foreach (var button in answerBtns.Where(b => !b.isSelected)) button.ShowColorOverlay();
        if (picks.All(b => b.answer?.isCorrectAnswer != true))
        {
            // two wrong picks: the later one is the answer, and the next question follows without a failure animation
            var last = picks[^1];
            sequence.AppendInterval(2 * t).AppendCallback(() =>
            {
                AnswerQuestion(last);
                QuestionTopicScreen.instance?.TryShowNextQuestion();
            });
        }
    }

    // The answers turn upside down one after another, and stay usable.
    private void FlipButtonsOver()
    {
        flipping?.Kill();
        flipping = Stage.Tweens.Sequence().SetTarget(this).AppendInterval(FlipDelay);
        foreach (var button in answerBtns)
        {
            var node = button.Node;
            flipping.Append(node.TweenRotation(new Vector3(90, 0, 0), FlipTurn))
                .AppendCallback(() => node.LocalRotation = new Vector3(90, 180, 0))
                .AppendInterval(FlipPause)
                .Append(node.TweenRotation(new Vector3(180, 180, 0), FlipTurn));
        }
    }

    private void FlipButtonsBack()
    {
        flipping?.Kill();
        flipping = Stage.Tweens.Sequence().SetTarget(this).AppendInterval(FlipDelay);
        foreach (var button in answerBtns)
        {
            var node = button.Node;
            flipping.Append(node.TweenRotation(new Vector3(90, 0, -180), FlipTurn))
                .AppendCallback(() => node.LocalRotation = new Vector3(90, 0, 0))
                .AppendInterval(FlipPause)
                .Append(node.TweenRotation(Vector3.Zero, FlipTurn));
        }
    }

    // The clock runs again from the seconds it had left, with a fresh chain of ticks, and the answers take taps.
    private void Resume()
    {
        if (answered) return;
        timer.StartTimer();
        SetAnswerButtonsInteractable(true);
    }

    private static void PanelUsed() => PowerUpPanel.lastUsedPanel?.Set(PowerUpPanelState.Used, true);

    private static void Shuffle<T>(List<T> items)
    {
        var random = Velmora.Client.Battle.Question.ShuffleRandom;
        for (var n = items.Count; n >= 2; n--)
        {
            var k = random.Next(n);
            (items[n - 1], items[k]) = (items[k], items[n - 1]);
        }
    }
}
