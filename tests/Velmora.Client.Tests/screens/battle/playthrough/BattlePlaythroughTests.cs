using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Server;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Screens.Battle.Playthrough;

/// <summary>
/// Whole battles in the game the host builds, played by taps: two players (or one and the service's bot) on
/// headless stages against one real service in process, with its packaged content. New players start with
/// FiftyFifty, Freeze and Flip unlocked. The service's clock is the games': it moves on as they play.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class BattlePlaythroughTests
{
    private readonly FakeTimeProvider serviceClock = new(DateTimeOffset.UtcNow);

    private async Task<RunningVelmoraServer> Service(bool bots)
    {
        var options = new VelmoraServerOptions { TimeProvider = serviceClock };
        options.Settings["Players:StartingPowerUps:0"] = "FiftyFifty";
        options.Settings["Players:StartingPowerUps:1"] = "Freeze";
        options.Settings["Players:StartingPowerUps:2"] = "Flip";
        // with two people at the table no bot may take the open seat while the second signs in
        options.Settings["Bots:Enabled"] = bots ? "true" : "false";
        return await VelmoraServer.StartAsync(options);
    }

    [Fact]
    public async Task Two_players_battle_from_the_first_round_to_the_victory_and_a_rematch_the_winner_accepts()
    {
        await using var service = await Service(bots: false);
        using var ada = new Seat(service.SocketAddress, serviceClock);
        await ada.SignInNewPlayer(ServiceFixture.NewName("Ada "));
        await ada.Equip(PowerUpType.FiftyFifty, PowerUpType.Freeze);

        // Ada opens a new battle: the battle time view, then the versus screen with her alone at the table
        ada.Tap(Seat.StartButton);
        await ada.Until(() => ada.IsOn(BattleTimeView.NodeName), "the battle time view");
        await ada.StartFromVersus(OpponentScreen.NewBattle);
        Assert.Equal(ada.Name, ada.Sees(() => OpponentScreen.instance!.playerFragments[0].nameText.Text));
        await ada.StartTopic();
        await ada.PlayQuestions(false, new Move(Pick.Right, PowerUpType.FiftyFifty), new Move(Pick.Wrong, PowerUpType.Freeze), new Move(Pick.TimeUp));
        await ada.WaitsAndGoesHome();
        var battleId = ada.Sees(() => BattleModel.currentBattle!.getId()) ?? throw new InvalidOperationException("the battle was never published");
        await ada.Until(() => BattleModel.currentBattle!.currentRound.submission is { IsPending: false }, "Ada's round 1 sent");
        var adaRound1 = ada.Sees(() => BattleModel.currentBattle!.currentRound.ScoreFor(ServerManager.currentUser));
        Assert.InRange(adaRound1, 1, 3);

        // Bob starts a match and joins Ada's: both meet on the versus screen
        using var bob = new Seat(service.SocketAddress, serviceClock);
        await bob.SignInNewPlayer(ServiceFixture.NewName("Bob "));
        await bob.Equip(PowerUpType.Flip);
        bob.Tap(Seat.StartButton);
        await bob.StartFromVersus(OpponentScreen.WithOpponent);
        Assert.Equal(battleId, bob.Battle.getId());
        Assert.Equal(ada.Name, bob.Sees(() => OpponentScreen.instance!.playerFragments[1].nameText.Text));
        await bob.StartTopic();
        // Bob plays round 1 second: his Flip is locked for it
        await bob.PlayQuestions(false, new Move(Pick.Right), new Move(Pick.Right), new Move(Pick.Wrong));
        // the recap of the round Bob completed shows Ada's answers, which the service kept from him until he had played
        var recap = await bob.GoesThroughTheRecap();
        Assert.Equal([Pick.Right, Pick.Right, Pick.Wrong], recap.Select(p => p.Mine));
        Assert.Equal([Pick.Right, Pick.Wrong, Pick.TimeUp], recap.Select(p => p.Theirs));
        Assert.Equal(adaRound1, recap[0].TheirGems);
        await bob.WatchesTheShootout();
        var bobAfter1 = bob.Sees(() => ScoreBar.instance!.scoreTotalSelf);
        var bobRound1Gems = bob.Sees(() => BattleModel.currentBattle!.scoreKeeper.ScoreFor(ServerManager.currentUser, 1));
        Assert.Equal(6 + bobRound1Gems - adaRound1, bobAfter1);
        Assert.InRange(bobAfter1, 1, 11);
        Assert.True(bob.IsOn(RoundReviewScreen.NodeName + "/" + RoundReviewScreen.NextRoundButtonsName));

        // round 2 is Bob's to open: a Flip on its second question, every answer right
        await bob.NextRound();
        await bob.PlayQuestions(false, new Move(Pick.Right), new Move(Pick.Right, PowerUpType.Flip), new Move(Pick.Right));
        await bob.WaitsAndGoesHome();

        // Ada comes back from her row: the versus screen says Bob responded, and leads to round 1's recap
        await ada.OpensTheRow(battleId, row => row.state is BattleView.State.TurnAgainst or BattleView.State.TimeAlmostUp, "Ada's turn on her row");
        await ada.StartFromVersus(OpponentScreen.OpponentRespond);
        Assert.Equal(bob.Name, ada.Sees(() => OpponentScreen.instance!.playerFragments[1].nameText.Text));
        recap = await ada.GoesThroughTheRecap();
        Assert.Equal([Pick.Right, Pick.Wrong, Pick.TimeUp], recap.Select(p => p.Mine));
        Assert.Equal([Pick.Right, Pick.Right, Pick.Wrong], recap.Select(p => p.Theirs));
        await ada.WatchesTheShootout();
        Assert.Equal(12 - bobAfter1, ada.Sees(() => ScoreBar.instance!.scoreTotalSelf));

        // round 2: Ada meets Bob's Flip on the second question only, and answers it right on the upturned buttons
        await ada.NextRound();
        var met = await ada.PlayQuestions(true, new Move(Pick.Wrong), new Move(Pick.Right), new Move(Pick.Wrong));
        Assert.Equal([PowerUpType.Empty, PowerUpType.Flip, PowerUpType.Empty], met.Select(m => m.Received));
        Assert.Equal([false, true, false], met.Select(m => m.UpsideDown));
        recap = await ada.GoesThroughTheRecap();
        Assert.Equal([Pick.Right, Pick.Right, Pick.Right], recap.Select(p => p.Theirs));
        Assert.All(recap, p => Assert.InRange(p.TheirGems, 1, 4));
        await ada.WatchesTheShootout();
        Assert.True(ada.Sees(() => ScoreBar.instance!.scoreTotalSelf) <= 0, "Bob's round pushed Ada off the bar");

        // the battle is over: Ada's review only goes on, to her defeat; she asks for a rematch from there
        await ada.TapWhenReady(RoundReviewScreen.NodeName, RoundReviewScreen.ContinueButtonName, fast: true);
        await ada.Until(() => ada.IsOn(VictoryScreen.NodeName), "Ada's victory screen", fast: true);
        Assert.False(ada.Sees(() => VictoryScreen.instance!.victory));
        Assert.Equal(LocalizationStrings.you_lost.Value(), ada.Sees(() => VictoryScreen.instance!.winnerText.Text));
        await ada.TapWhenReady(() => ada.Game.Find(VictoryScreen.NodeName + "/" + VictoryScreen.RematchButtonName), "the rematch button", fast: true);
        await ada.TapWhenReady(() => ada.Game.Find(RematchPopup.NodeName + "/" + RematchPopup.YesButtonPath), "the rematch popup's yes", fast: true, settle: 2.2);
        await ada.Until(() => ada.Sees(() => RematchPopup.instance!.state) == RematchPopupState.RequestSent, "the rematch sent", fast: true);
        await ada.TapWhenReady(() => ada.Game.Find(RematchPopup.NodeName + "/" + RematchPopup.SentHomeButtonPath), "the sent page's home", fast: true);
        await ada.Until(() => ada.IsOn(Seat.Hub) && !ada.IsOn(VictoryScreen.NodeName), "Ada's hub", fast: true);

        // Bob comes back: round 2's recap, the shootout, the review, his victory, and Ada's rematch to take up
        // a finished battle whose results he has not watched is still his move on the row
        await bob.OpensTheRow(battleId, row => row.state == BattleView.State.TurnAgainst && row.battle!.GetState() == BattleModel.State.Complete, "Bob's row of the finished battle");
        Assert.Equal([Pick.Wrong, Pick.Right, Pick.Wrong], (await bob.GoesThroughTheRecap()).Select(p => p.Theirs));
        await bob.WatchesTheShootout();
        await bob.TapWhenReady(RoundReviewScreen.NodeName, RoundReviewScreen.ContinueButtonName, fast: true);
        await bob.Until(() => bob.IsOn(VictoryScreen.NodeName), "Bob's victory screen", fast: true);
        Assert.True(bob.Sees(() => VictoryScreen.instance!.victory));
        Assert.Equal(LocalizationStrings.you_won.Value(), bob.Sees(() => VictoryScreen.instance!.winnerText.Text));
        await bob.Until(() => bob.Sees(() => RematchPopup.instance!.state) == RematchPopupState.RematchRequest && bob.IsOn(RematchPopup.NodeName), "Ada's rematch request", fast: true);
        Assert.Equal(ada.Name, bob.Sees(() => RematchPopup.instance!.opponent?.displayName));
        await bob.TapWhenReady(() => bob.Game.Find(RematchPopup.NodeName + "/" + RematchPopup.YesButtonPath), "the request's yes", fast: true, settle: 2.2);

        // the rematch opens for Bob, who plays its first round: Ada waits on the other side of the versus screen
        await bob.Until(() => bob.IsOn(OpponentScreen.NodeName) && bob.Sees(() => BattleModel.currentBattle?.getId()) != battleId, "the rematch's versus screen", fast: true);
        await bob.StartFromVersus(OpponentScreen.WithOpponent);
        Assert.Equal(ada.Name, bob.Sees(() => OpponentScreen.instance!.playerFragments[1].nameText.Text));
        Assert.True(bob.Sees(() => BattleModel.currentBattle!.challenge.isRematch));
        Assert.Empty(ada.ErrorsSinceSignIn.Concat(bob.ErrorsSinceSignIn));
    }

    [Fact]
    public async Task A_player_nobody_joins_battles_the_bot_round_after_round_until_the_review_sends_them_home()
    {
        await using var service = await Service(bots: true);
        using var ada = new Seat(service.SocketAddress, serviceClock);
        await ada.SignInNewPlayer(ServiceFixture.NewName("Ada "));
        await ada.Equip(PowerUpType.FiftyFifty, PowerUpType.Freeze);

        ada.Tap(Seat.StartButton);
        await ada.StartFromVersus(OpponentScreen.NewBattle);
        await ada.StartTopic();
        await ada.PlayQuestions(false, new Move(Pick.Right, PowerUpType.FiftyFifty), new Move(Pick.Wrong, PowerUpType.Freeze), new Move(Pick.TimeUp));
        await ada.WaitsAndGoesHome();
        var battleId = ada.Sees(() => BattleModel.currentBattle!.getId())!;

        // nobody joins: the service's bot takes the seat after its wait, plays round 1 and opens round 2, while Ada's hub looks on
        await ada.OpensTheRow(battleId, row => row.state == BattleView.State.TurnAgainst, "the bot's moves on Ada's row", fast: true);
        await ada.StartFromVersus(OpponentScreen.OpponentRespond);
        var bot = ada.Sees(() => BattleModel.currentBattle!.opponent!);
        Assert.True(ada.Sees(() => BattleModel.currentBattle!.challenge.scriptData.GetField("bot") is not null));
        Assert.Equal(bot.displayName, ada.Sees(() => OpponentScreen.instance!.playerFragments[1].nameText.Text));

        // from round 2 on Ada answers everything right; the rounds go on until the bar is decided
        for (var rounds = 1; ; rounds++)
        {
            Assert.True(rounds <= 10, "the battle never ended");
            var recapped = ada.Sees(() => RecappedRound.Get()!.roundNumber);
            Assert.Equal(Velmora.Client.Battle.Round.NumberOfQuestionsInRound(recapped), (await ada.GoesThroughTheRecap()).Count);
            await ada.WatchesTheShootout();
            var total = ada.Sees(() => ScoreBar.instance!.scoreTotalSelf);
            if (total is <= 0 or >= 12)
            {
                // a finished battle against a bot offers only the way home from its review
                Assert.True(ada.IsOn(RoundReviewScreen.NodeName + "/" + RoundReviewScreen.HomeButtonName));
                Assert.False(ada.IsOn(RoundReviewScreen.NodeName + "/" + RoundReviewScreen.ContinueButtonName));
                await ada.TapWhenReady(RoundReviewScreen.NodeName, RoundReviewScreen.HomeButtonName, fast: true);
                await ada.Until(() => ada.IsOn(Seat.Hub) && !ada.IsOn(RoundReviewScreen.NodeName), "the hub after the battle", fast: true);
                var won = total >= 12;
                await ada.Until(() => ada.RowOf(battleId) is { } row && row.state == (won ? BattleView.State.Won : BattleView.State.Lost), "the finished row", fast: true);
                Assert.Equal(BattleModel.State.Complete, ada.Sees(() => BattleModel.currentBattle!.GetState()));
                break;
            }
            await ada.NextRound();
            var questions = ada.Sees(() => BattleModel.currentBattle!.currentRound.NumberOfQuestions());
            Assert.Equal(recapped + 1, ada.Sees(() => BattleModel.currentBattle!.currentRound.roundNumber));
            await ada.PlayQuestions(false, Enumerable.Repeat(new Move(Pick.Right), questions).ToArray());
            // Ada opened this round: she waits for the bot, and her row brings her back to its recap
            if (ada.Sees(() => BattleModel.currentBattle!.currentRound.FirstPlayer()?.userId == ServerManager.currentUser.userId))
            {
                await ada.WaitsAndGoesHome();
                await ada.OpensTheRow(battleId, row => row.state == BattleView.State.TurnAgainst, "the bot's answer on Ada's row", fast: true);
            }
        }
        Assert.Empty(ada.ErrorsSinceSignIn);
    }
}
