using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Screens.Battle.Playthrough;

/// <summary>
/// The connection drops while the player is in a battle and comes back: the stored token signs the same player in
/// again, and the game must not start over around the player. The service is stopped and started again on the same
/// loopback port and data.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class ReconnectTests() : OutageWorld("velmora-reconnect-")
{
    public enum Where { MidRound, OnTheRecap }

    private const string StartUpDone = "Finished initialization";

    [Theory]
    [InlineData(Where.MidRound)]
    [InlineData(Where.OnTheRecap)]
    public async Task A_player_whose_connection_comes_back_stays_on_the_battle_screen_with_the_hub_away_and_the_music_unchanged(Where where)
    {
        var seats = new List<Seat>();
        try
        {
            var player = where == Where.MidRound ? await InTheMiddleOfARound(seats) : await OnTheRecap(seats);
            Func<bool> screen = where == Where.MidRound
                ? () => player.Sees(() => QuestionScreen.instance?.Node.ActiveInHierarchy == true)
                : () => player.IsOn(RoundRecapTopicScreen.NodeName);
            var before = WhatThePlayerHas(player, screen);
            Assert.Equal((true, false), (before.ScreenOn, before.HubOn));
            var startUps = player.Log.Infos.Count(l => l == StartUpDone);

            await GoesDownUnder(player);
            await ComesBackFor(player);
            // the sign-in on the new connection refreshes the player's data, then nothing more may happen
            await player.Until(() => player.Log.Infos.Count(l => l == StartUpDone) > startUps, "the refresh after the sign-in");
            await player.Play(1.5);

            Assert.Equal(before, WhatThePlayerHas(player, screen));
            if (where == Where.MidRound)
            {
                // the question on screen still takes the answer
                await player.PlayQuestions(false, new Move(Pick.Right));
            }
            else
            {
                var recap = await player.GoesThroughTheRecap();
                Assert.Equal(Velmora.Client.Battle.Round.NumberOfQuestionsInRound(1), recap.Count);
            }
            Assert.Empty(player.ErrorsSinceSignIn);
        }
        finally
        {
            foreach (var seat in seats) seat.Dispose();
        }
    }

    // the battle's screen, the hub, and the track playing (null: the round faded the music out)
    private sealed record Seen(bool ScreenOn, bool HubOn, object? Music);

    private static Seen WhatThePlayerHas(Seat seat, Func<bool> screenOn) =>
        new(screenOn(), seat.IsOn(Seat.Hub), seat.Sees(() => SoundManager.instance.currentClip));

    // Ada opens a battle and is on its second question
    private Task<Seat> InTheMiddleOfARound(List<Seat> seats) => AdaInTheMiddleOfARound(seats.Add);

    // Ada has played round 1; Bob joins, plays it and is on its recap
    private async Task<Seat> OnTheRecap(List<Seat> seats)
    {
        var ada = Sit(seats);
        await ada.OpensABattle("Ada ");
        await ada.PlayQuestions(false, new Move(Pick.Right), new Move(Pick.Wrong), new Move(Pick.Right));
        await ada.WaitsAndGoesHome();
        await ada.Until(() => BattleModel.currentBattle!.currentRound.submission is { IsPending: false }, "Ada's round 1 sent");

        var bob = Sit(seats);
        await bob.SignInNewPlayer(ServiceFixture.NewName("Bob "));
        bob.Tap(Seat.StartButton);
        await bob.StartFromVersus(OpponentScreen.WithOpponent);
        await bob.StartTopic();
        await bob.PlayQuestions(false, new Move(Pick.Right), new Move(Pick.Right), new Move(Pick.Wrong));
        await bob.Until(() => bob.IsOn(RoundRecapTopicScreen.NodeName), "the recap", fast: true);
        await bob.Play(1);
        return bob;
    }

    private Seat Sit(List<Seat> seats)
    {
        var seat = Sit();
        seats.Add(seat);
        return seat;
    }
}
