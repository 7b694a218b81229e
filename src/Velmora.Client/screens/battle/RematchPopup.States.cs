/*
 * Moves the rematch dialog between its states and runs the animations that go with them. Refresh
 * is the way in: it stores the state, fills the texts and starts either the opening or the sending
 * animation. The sending timeline ends by calling Refresh again for RequestSent, and
 * SquashOutScreen closes the dialog. These timelines carry the popup as their target, so starting
 * one kills whichever is running. Page fades are tied to the canvas groups and are killed
 * separately.
 */
using System.Numerics;
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

// The four states and the animations between them.
public sealed partial class RematchPopup
{
    /// <summary>
    /// StartingSpeed is a time scale, not a duration: times in the opening timeline are divided by
    /// 3 to get seconds.
    /// </summary>
    public const float FadeTime = 0.4f, SquashTime = 0.3f, StartingSpeed = 3, IconStartX = -190, IconEndX = 180, IconTravelTime = 2.5f;
    /// <summary>
    /// The avatars start at HalfCircleEnd + PlaceOffset = 180 + 460 = 640, the same as
    /// HalfCircleStart, so each avatar travels together with its half circle.
    /// </summary>
    public const float PlaceOffset = 460, HalfCircleStart = 640, HalfCircleEnd = 180, LowerPartDrop = 300;

    /// <summary>
    /// Reads opponent and isStandard, so callers set those fields first. A missing opponent or name
    /// gives an empty string in the texts.
    /// </summary>
    public void Refresh(RematchPopupState newState)
    {
        // A popup that is being opened is also moved to the last place among its siblings; a
        // change of state while it is on leaves the order alone.
        if (!Node.ActiveSelf)
        {
            Node.SetActive(true);
            Node.SetAsLastSibling();
        }
        state = newState;
        movingIcon.SetActive(false);
        var name = opponent?.displayName ?? "";
        switch (newState)
        {
            case RematchPopupState.StartRematch:
            case RematchPopupState.RematchRequest:
                opponentAvatar.SetUser(opponent, AvatarManager.PlayerType.Opponent);
                playerAvatar.SetUser(ServerManager.currentUser, AvatarManager.PlayerType.Player);
                sendingRequest.SetActive(false);
                // An earlier use may have ended on another page, so all three are set outright
                // here instead of being faded.
                SetPage(startingCanvas, true);
                SetPage(sendingCanvas, false);
                SetPage(sentCanvas, false);
                opponentHalo.SetActive(false);
                if (newState == RematchPopupState.StartRematch)
                {
                    startingTitleText.Text = (isStandard ? LocalizationStrings.challenge_others_start_challenge_title : LocalizationStrings.challenge_others_start_rematch_title).Value();
                    startingBodyText.Text = LocalizationStrings.challenge_others_start_rematch_text1.Value() + name + LocalizationStrings.challenge_others_start_rematch_text2.Value();
                }
                else
                {
                    startingTitleText.Text = LocalizationStrings.challenge_others_rematch_request_title.Value();
                    startingBodyText.Text = LocalizationStrings.challenge_others_rematch_request_text1.Value() + name + LocalizationStrings.challenge_others_rematch_request_text2.Value();
                }
                StartingAnimation();
                Stage.Input.Focus(yesBtn.Node);
                break;
            case RematchPopupState.SendingRequest:
                // Has to come before the focus is set below, since it decides which of the two
                // buttons is active.
                ShowHomeOrFinish();
                sendingTitleText.Text = LocalizationStrings.challenge_others_sending_request_title.Value();
                sendingBodyText.Text = LocalizationStrings.challenge_others_sending_request_text.Value();
                // Fades from the starting page, so this state is meant to be entered from
                // StartRematch.
                FadeBetween(startingCanvas, sendingCanvas);
                SendingAnimation();
                Stage.Input.Focus((isStandard ? sendingFinishBtn : sendingHomeBtn).Node);
                break;
            case RematchPopupState.RequestSent:
                ShowHomeOrFinish();
                // the request is out: the spinning mark has done its job
                sendingRequest.SetActive(false);
                sentTitleText.Text = LocalizationStrings.challenge_others_request_sent_title.Value();
                sentBodyText.Text = LocalizationStrings.challenge_others_request_sent_text1.Value() + name + LocalizationStrings.challenge_others_request_sent_text2.Value();
                FadeBetween(sendingCanvas, sentCanvas);
                Stage.Input.Focus((isStandard ? sentFinishBtn : sentHomeBtn).Node);
                break;
        }
    }

    /// <summary>
    /// Home and Finish occupy the same place on each message page, so each pair must have one on
    /// and one off: Finish for a challenge, Home for a rematch.
    /// </summary>
    private void ShowHomeOrFinish()
    {
        sendingHomeBtn.Node.SetActive(!isStandard);
        sentHomeBtn.Node.SetActive(!isStandard);
        sendingFinishBtn.Node.SetActive(isStandard);
        sentFinishBtn.Node.SetActive(isStandard);
    }

    private void SendingAnimation()
    {
        // Yes can be pressed before the opening has finished; its timeline is stopped so that the
        // two do not both drive the versus mark.
        Stage.Tweens.Kill(this);
        movingIcon.AnchoredPosition = new Vector2(IconStartX, movingIcon.AnchoredPosition.Y);
        sendingRequest.SetActive(true);
        // Active but scaled to zero, the ring stays unseen until the versus mark has shrunk away.
        sendingRequest.LocalScale = Scale(0);
        // The steps run one after another: 0.1 + 0.3 + 0.3 + 2.5 + 0.7 = 3.9 seconds until the
        // last callback moves on to RequestSent. Killing the timeline, as closing the popup does,
        // drops that callback too.
        timeline = Stage.Tweens.Sequence().SetTarget(this)
            .Append(VS.TweenScale(1.2f, 0.1f))
            .Append(VS.TweenScale(0, 0.3f))
            .Append(sendingRequest.TweenScale(1, 0.3f))
            .AppendCallback(() => movingIcon.SetActive(true))
            .Append(movingIcon.TweenMoveX(IconEndX, IconTravelTime).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                movingIcon.SetActive(false);
                opponentHalo.SetActive(true);
                opponentHalo.LocalScale = Scale(0.14f);
                var image = opponentHalo.RequireComponent<Image>();
                image.Color = Color.White.WithAlpha(0.6f);
                // These two tweens run beside the sequence, not in it, so they need the target
                // themselves for Kill(this) to reach them. Both end within the 0.7 second interval
                // that follows: at 0.4 and at 0.2 + 0.1 = 0.3.
                opponentHalo.TweenScale(1, 0.4f).SetTarget(this);
                image.TweenAlpha(0, 0.1f).SetDelay(0.2f).SetTarget(this);
            })
            .AppendInterval(0.7f)
            .AppendCallback(() => Refresh(RematchPopupState.RequestSent));
    }

    /// <summary>The dialog opens: the darkening, the panel, the two players closing in, the versus mark and the buttons.</summary>
    public void StartingAnimation()
    {
        ClientSession.Current.Platform.Log.Info("StartingAnimation");
        // Everything below is first put back to its start, because the nodes keep the values the
        // last showing left them with.
        Stage.Tweens.Kill(this);
        shadowImage.Color = shadowStartColor.WithAlpha(0);
        // Zero height folds the panel flat; the timeline unfolds it along Y while its width stays.
        panel.LocalScale = new Vector3(1, 0, 1);
        var player = playerAvatarBlock;
        var rival = opponentAvatarBlock;
        player.AnchoredPosition = new Vector2(-HalfCircleEnd - PlaceOffset, player.AnchoredPosition.Y);
        rival.AnchoredPosition = new Vector2(HalfCircleEnd + PlaceOffset, rival.AnchoredPosition.Y);
        playerHalfCircle.AnchoredPosition = playerHalfCircle.AnchoredPosition with { X = -HalfCircleStart };
        opponentHalfCircle.AnchoredPosition = opponentHalfCircle.AnchoredPosition with { X = HalfCircleStart };
        var lower = startingLowerPart.Node;
        lower.AnchoredPosition = lower.AnchoredPosition with { Y = LowerPartY - LowerPartDrop };
        startingLowerPart.Alpha = 0;
        VS.LocalScale = Scale(0);
        VS.Rotation = 45;
        VSHalo.LocalScale = Scale(0.14f);
        var halo = VSHalo.RequireComponent<Image>();
        halo.Color = Color.White.WithAlpha(0.6f);
        VSHalo.SetActive(false);

        // Insert places each step at a fixed time, so steps can overlap. The last one runs from
        // 4.8 to 5.8, which at three times the speed ends after about 1.9 seconds; the versus
        // mark, at 2.7, appears after 0.9.
        timeline = Stage.Tweens.Sequence().SetTarget(this).SetTimeScale(StartingSpeed)
            .Insert(0, shadowImage.TweenColor(shadowStartColor, 0.3f))
            .Insert(0.3f, panel.TweenScaleY(1, 1).SetEase(Ease.OutBack))
            .Insert(1.3f, playerHalfCircle.TweenMoveX(-HalfCircleEnd, 0.8f).SetEase(Ease.OutCubic))
            .Insert(1.3f, opponentHalfCircle.TweenMoveX(HalfCircleEnd, 0.8f).SetEase(Ease.OutCubic))
            .Insert(1.3f, player.TweenMoveX(-HalfCircleEnd, 0.8f).SetEase(Ease.OutCubic))
            .Insert(1.3f, rival.TweenMoveX(HalfCircleEnd, 0.8f).SetEase(Ease.OutCubic))
            .Insert(2.7f, VS.TweenScale(1, 0.6f).SetEase(Ease.OutBack))
            .Insert(2.7f, VS.TweenRotation(0, 0.6f))
            .InsertCallback(3.0f, () => VSHalo.SetActive(true))
            .Insert(3.0f, VSHalo.TweenScale(1, 1.2f))
            .Insert(3.8f, halo.TweenAlpha(0, 0.4f))
            .Insert(4.3f, lower.TweenMoveY(LowerPartY, 1).SetEase(Ease.OutCubic))
            .Insert(4.8f, startingLowerPart.TweenAlpha(1, 1));
    }

    /// <summary>One page fades out and the other in; only the new one takes taps once it is there.</summary>
    public void FadeBetween(CanvasGroup from, CanvasGroup to)
    {
        // Neither page reacts during the fade, so a tap cannot press a button on a page that is
        // half gone or half there.
        from.Interactable = to.Interactable = false;
        // A fade still running on either group would work against the new one.
        Stage.Tweens.Kill(from);
        Stage.Tweens.Kill(to);
        from.TweenAlpha(0, FadeTime);
        to.TweenAlpha(1, FadeTime).OnComplete(() =>
        {
            to.Interactable = true;
            to.BlocksInput = true;
            from.BlocksInput = false;
        });
    }

    /// <summary>The darkening clears and the panel folds away; then the popup is off.</summary>
    public void SquashOutScreen()
    {
        // The node stays active until the 0.3 second fold is over. Reopening the popup within that
        // time kills this timeline, and with it the pending switch-off.
        Stage.Tweens.Kill(this);
        timeline = Stage.Tweens.Sequence().SetTarget(this)
            .Insert(0, shadowImage.TweenColor(shadowStartColor.WithAlpha(0), SquashTime))
            .Insert(0, panel.TweenScaleY(0, SquashTime).SetEase(Ease.InBack))
            .AppendCallback(() => Node.SetActive(false));
    }

    /// <summary>True while the popup's opening (or sending) timeline runs.</summary>
    public bool IsAnimating => timeline is { IsActive: true };

    /// <summary>
    /// Sets visibility and input together and at once, so a hidden page cannot catch taps meant for
    /// the one shown.
    /// </summary>
    private static void SetPage(CanvasGroup page, bool on)
    {
        page.Alpha = on ? 1 : 0;
        page.Interactable = on;
        page.BlocksInput = on;
    }

    /// <summary>
    /// Scales X and Y alike and leaves Z at 1.
    /// </summary>
    private static Vector3 Scale(float s) => new(s, s, 1);
}
