using System.Numerics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

// Freeze: an icy bar slides over the countdown bar and a frosty frame closes round the screen; the
// clock stands still for 30 seconds while the answers stay open.
public sealed partial class QuestionScreen
{
    public const float FreezeSeconds = 30;
    public const float FreezeMaskTravel = 1150;
    public const float FreezeFrameSize = 2300;
    public const float FreezeMoveSeconds = 1;

    public Node freezeBarMask = null!;
    public Node freezeBarImage = null!;
    public Node freezeFrameMorpher = null!;
    public Vector2 freezeBarMaskStartPos;

    /// <summary>The seconds the Freeze countdown shows now (30 down to 0); the fired panel shows the same.</summary>
    public float freezeSecondsLeft { get; private set; }

    private void FindFreezeVisuals()
    {
        freezeBarMask = Node.Require(FreezeBarMaskPath);
        freezeBarImage = freezeBarMask.Require(FreezeBarImageName);
        freezeFrameMorpher = Node.Require(FreezeFrameName);
        freezeBarMaskStartPos = freezeBarMask.AnchoredPosition;
    }

    private void HideFreezeVisuals()
    {
        freezeBarMask.KillTweens();
        freezeFrameMorpher.KillTweens();
        freezeBarMask.SetActive(false);
        freezeFrameMorpher.SetActive(false);
        freezeSecondsLeft = 0;
    }

    private void Freeze()
    {
        freezeBarMask.SetActive(true);
        Stage.UpdateLayout();
        var pinned = freezeBarImage.WorldPosition;
        freezeBarMask.AnchoredPosition = freezeBarMaskStartPos with { X = freezeBarMaskStartPos.X - FreezeMaskTravel };
        freezeBarImage.WorldPosition = pinned;
        MoveMask(freezeBarMaskStartPos.X, pinned);

        freezeFrameMorpher.SetActive(true);
        freezeFrameMorpher.SizeDelta = Vector2.Zero;
        freezeFrameMorpher.TweenSize(new Vector2(FreezeFrameSize), FreezeMoveSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (answered) return;
            SetAnswerButtonsInteractable(true);
            freezeSecondsLeft = FreezeSeconds;
            var countdown = Stage.Tweens.Float(FreezeSeconds, 0, FreezeSeconds, value =>
            {
                freezeSecondsLeft = value;
                PowerUpPanel.lastUsedPanel?.SetTimer(value);
            }).SetEase(Ease.Linear).SetTarget(this).OnComplete(Thaw);
            tweensToKill.Add(countdown);
        });
    }

    // The frost leaves; the clock runs again from where it stood.
    private void Thaw()
    {
        if (answered) return;
        freezeFrameMorpher.TweenSize(Vector2.Zero, FreezeMoveSeconds).SetEase(Ease.Linear);
        MoveMask(freezeBarMaskStartPos.X - FreezeMaskTravel, freezeBarImage.WorldPosition);
        PanelUsed();
        var restart = Stage.Tweens.DelayedCall(EffectStep, () =>
        {
            if (!answered) timer.StartTimer();
        }).SetTarget(this);
        tweensToKill.Add(restart);
    }

    // The mask slides while the icy bar inside it stays where the countdown bar is.
    private void MoveMask(float toX, Vector2 pinned) =>
        freezeBarMask.TweenMoveX(toX, FreezeMoveSeconds).SetEase(Ease.Linear)
            .OnUpdate(() => freezeBarImage.WorldPosition = pinned);
}
