/*
 * Animates picking and unpicking an answer under DoubleChoice. TogglePick flips isSelected at once
 * and locks the button, then runs one tween sequence whose completion unlocks it unless the page
 * is blocked. Only a pick is reported to questionScreen, and only after its animation ends.
 */
using System.Numerics;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

// Under DoubleChoice a tap picks or unpicks; the page resolves once two are picked.
public sealed partial class AnswerButton
{
    public const float PickSeconds = 0.3f;

    private void TogglePick()
    {
        isSelected = !isSelected;
        SetInteractable(false);
        var pick = Stage.Tweens.Sequence().SetTarget(this);
        if (isSelected)
        {
            selectedOverlayUp.Node.SetActive(true);
            selectedOverlayUp.Alpha = 0;
            pick.Append(selectedOverlayUp.TweenAlpha(1, PickSeconds));
            if (answerText is not null) pick.Join(answerText.TweenColor(Color.White, PickSeconds));
            doubleChoiceDotSelected.Node.SetActive(true);
            doubleChoiceDotSelected.Node.LocalScale = new Vector3(0, 0, 1);
            pick.Join(doubleChoiceDotSelected.Node.TweenScale(1, PickSeconds).SetEase(Ease.Linear));
            pick.OnComplete(() =>
            {
                // Unlocking comes before the report, so whatever the page does to this button in
                // that call is not overwritten here.
                if (!questionScreen.blocked) SetInteractable(true);
                questionScreen.DoubleChoiceAnswerSelected(this);
            });
        }
        else
        {
            if (answerText is not null) pick.Append(answerText.TweenColor(answerTextColor, PickSeconds));
            pick.Join(selectedOverlayUp.TweenAlpha(0, PickSeconds));
            pick.Join(doubleChoiceDotSelected.Node.TweenScale(0, PickSeconds).SetEase(Ease.Linear));
            pick.OnComplete(() =>
            {
                // Hidden only on completion; deactivating the nodes earlier would cut off the fade
                // and the shrinking dot.
                selectedOverlayUp.Node.SetActive(false);
                doubleChoiceDotSelected.Node.SetActive(false);
                if (!questionScreen.blocked) SetInteractable(true);
            });
        }
    }
}
