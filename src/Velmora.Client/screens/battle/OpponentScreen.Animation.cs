/*
 * Plays the entrance of the versus screen as a single tween sequence. Fire takes a trigger, gets
 * its times from MomentsOf, puts each piece in its starting state and inserts the steps at
 * absolute seconds, so steps may overlap. SlideFrom moves a card in and keeps its resting place in
 * restPositions, which lets the entrance be played again. The nodes are looked up by the name
 * constants that the layout also uses.
 */
using System.Numerics;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Battle;

// The screen's layout animation: each trigger brings the cards in from their sides, slams the VS
// between them (the clash) and pops the start button up (the button's sound).
public sealed partial class OpponentScreen
{
    public const float CardSlideSeconds = 0.6f;
    public const float CardTravel = 1200;

    /// <summary>When, after each trigger, the VS clashes and the start button appears.</summary>
    public static (float Player, float Opponent, float Clash, float Button) MomentsOf(string trigger) => trigger switch
    {
        WithOpponent => (0.3f, 0.9f, 1.7f, 2.6f),
        OpponentRespond => (0.2f, 0.5f, 1.1f, 1.9f),
        NewBattle => (0.3f, 0.8f, 1.4f, 2.1f),
        _ => throw new ArgumentException("No layout animation called " + trigger, nameof(trigger)),
    };

    /// <summary>
    /// Where each card belongs, stored the first time it slides. A later trigger may find the card
    /// still off to the side, so its current position can't be taken as the resting one.
    /// </summary>
    private readonly Dictionary<Node, Vector2> restPositions = [];

    private void Fire(string trigger)
    {
        Trigger = trigger;
        // An unknown trigger throws here, before a running entrance is stopped or a node is
        // changed.
        var (playerAt, opponentAt, clashAt, buttonAt) = MomentsOf(trigger);
        // The sequence below has this screen as its target, so this stops an earlier entrance that
        // would otherwise drive the same nodes.
        Stage.Tweens.Kill(this);
        var player = Node.Require(PlayerCardName);
        var opponent = Node.Require(OpponentCardName);
        var seat = Node.Require(OpenSeatName);
        var versus = Node.Require(VersusName);
        var responded = Node.Require(RespondedName);
        var button = Node.Require(StartButtonName);
        // Without an opponent, the open seat takes the card's place and fades in instead of
        // sliding.
        var alone = trigger == NewBattle;
        opponent.SetActive(!alone);
        seat.SetActive(alone);
        responded.SetActive(trigger == OpponentRespond);

        var sequence = Stage.Tweens.Sequence().SetTarget(this);
        SlideFrom(sequence, player, -CardTravel, playerAt);
        if (alone)
        {
            var group = seat.RequireComponent<CanvasGroup>();
            group.Alpha = 0;
            sequence.Insert(opponentAt, group.TweenAlpha(1, CardSlideSeconds).SetEase(Ease.OutCubic));
        }
        else SlideFrom(sequence, opponent, CardTravel, opponentAt);

        versus.LocalScale = Vector3.Zero;
        // the VS falls from three times its size onto the screen
        sequence.Insert(clashAt - 0.25f, Stage.Tweens.To(() => 0f, f =>
        {
            // f runs from 0 to 1, so the scale goes from 3 through 2 at the halfway value to 1.
            // For WithOpponent this fills 1.45 s to 1.7 s and ends right on the clash.
            var scale = 3 - 2 * f;
            versus.LocalScale = new Vector3(scale, scale, 1);
        }, 1, 0.25f).SetEase(Ease.InQuad));
        // The slides must have ended by now, because the shake moves the same cards. The tightest
        // case is OpponentRespond: its opponent starts at 0.5 s, slides for 0.6 s and lands at 1.1
        // s, exactly at the clash.
        sequence.InsertCallback(clashAt, () =>
        {
            if (!alone) PlayOponentClashSound();
            player.TweenShake(0.3f, new Vector2(18, 0));
            if (!alone) opponent.TweenShake(0.3f, new Vector2(18, 0));
        });
        if (trigger == OpponentRespond)
        {
            var group = responded.RequireComponent<CanvasGroup>();
            group.Alpha = 0;
            sequence.Insert(clashAt + 0.3f, group.TweenAlpha(1, 0.3f));
        }
        button.LocalScale = Vector3.Zero;
        sequence.InsertCallback(buttonAt, PlayButtonAppearSound);
        sequence.Insert(buttonAt, button.TweenScale(1, 0.4f).SetEase(Ease.OutBack));
        // Focus waits for the 0.4 s pop to end, so the button takes it at full size; for
        // WithOpponent that is at 3.0 s.
        sequence.InsertCallback(buttonAt + 0.4f, () => Stage.Input.Focus(button));
    }

    private void SlideFrom(Sequence sequence, Node card, float fromX, float at)
    {
        // Only the first slide reads the position from the node; the card is then put fromX to the
        // side and tweened back to the stored X.
        if (!restPositions.TryGetValue(card, out var rest)) restPositions[card] = rest = card.AnchoredPosition;
        card.AnchoredPosition = rest with { X = rest.X + fromX };
        sequence.Insert(at, card.TweenMoveX(rest.X, CardSlideSeconds).SetEase(Ease.OutBack));
    }
}
