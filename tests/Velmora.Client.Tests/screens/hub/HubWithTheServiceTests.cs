using GameSparksKovel;
using Microsoft.Extensions.Time.Testing;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;
using Velmora.Server;
using BattleModel = Velmora.Client.Battle.Battle;

using static Velmora.Client.Tests.Support.ServiceSteps;

namespace Velmora.Client.Tests.Hub;

/// <summary>
/// The hub in the client the host builds, against the real service with its packaged content and
/// its bots: a new player sees an empty hub, starts a battle nobody else is there to join, and watches
/// its row change as the bot takes the battle and plays.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class HubWithTheServiceTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
    private const string Page = HubWorld.Page;
    private const string StartButton = Page + "/" + HUBMatchOverviewFragment.StartMatchHolderName + "/" + HUBMatchOverviewFragment.StartMatchButtonName;

    private readonly FakeTimeProvider serviceClock = new(DateTimeOffset.UtcNow);
    private RunningVelmoraServer service = null!;

    public async Task InitializeAsync() => service = await VelmoraServer.StartAsync(new VelmoraServerOptions { TimeProvider = serviceClock });

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Fact]
    public async Task A_new_player_sees_an_empty_hub_starts_a_battle_and_sees_its_row_change_as_the_bot_plays()
    {
        using var game = HeadlessGame.Start();
        // this player has seen the tutorial and the invite popup: the test is about the battle rows
        var preferences = new MemoryPreferences();
        preferences.SetInt(Velmora.Client.Tutorial.TutorialScreen.TutorialSeenKey, 1);
        preferences.SetInt(Velmora.Client.Screens.Hub.Invites.InviteNotices.InvitePlayersSeenKey, 1);
        using var host = Host(game, service.SocketAddress, preferences);
        await SignInNewPlayer(game, ServiceFixture.NewName("Ada "));

        using var entered = host.Session.Enter();
        // an empty hub: only the divider in the battle list, and the start button offered once the list has loaded
        await Until(game, () => game.IsTappable(StartButton), "the start button");
        var overview = HUBMatchOverviewFragment.instance!;
        Assert.Equal(LocalizationStrings.hub_start_new_match.Value(), overview.startMatchBtnText.Text);
        Assert.Equal(1, BattleCollectionAdapter.instance!.listView.List.ItemCount);
        Assert.Empty(GameController.instance.battlesListModel.GetBattles());

        game.Tap(StartButton);
        await Until(game, () => BattleModel.currentBattle?.currentRound.HasMoreQuestions() == true, "the first round's questions");
        // the battle opens with the battle time view and the versus screen of a new match, then the round's topic; the hub goes off under them
        var versus = Velmora.Client.Screens.Battle.OpponentScreen.NodeName + "/" + Velmora.Client.Screens.Battle.OpponentScreen.StartButtonName;
        await Until(game, () => game.IsTappable(versus) && Velmora.Client.Screens.Battle.OpponentScreen.instance!.Trigger == Velmora.Client.Screens.Battle.OpponentScreen.NewBattle, "the versus screen");
        game.Tap(versus);
        await Until(game, () => host.WhatIsOnTop() == Velmora.Client.Screens.Battle.RoundTopicScreen.NodeName && !IsOn(game, MainMenuScreen.NodeName), "the round topic");
        var battle = BattleModel.currentBattle!;
        Velmora.Client.Screens.Battle.RoundTopicScreen.instance!.TurnOffScreen();
        PlayRound(battle, right: 1);
        await Until(game, () => battle.getId() is not null, "the published battle");

        // the end of the round brings the waiting screen; its home button leads back to the hub, where the battle waits for an opponent
        host.Session.BattleHooks.ShowWaitForOpponent!();
        var waiting = Velmora.Client.Screens.Battle.WaitForOpponentScreen.NodeName;
        await Until(game, () => game.IsTappable(waiting + "/" + Velmora.Client.Screens.Battle.WaitForOpponentScreen.HomeButtonName), "the waiting screen");
        game.Tap(waiting + "/" + Velmora.Client.Screens.Battle.WaitForOpponentScreen.HomeButtonName);
        await Until(game, () => IsOn(game, MainMenuScreen.NodeName), "the hub again");
        await Until(game, () => RowOf(battle) is { state: BattleView.State.WaitingForOpponent }, "the waiting row");
        Assert.Equal(LocalizationStrings.your_move_waiting.Value(), RowOf(battle)!.statusText.Text);
        Assert.Equal(LocalizationStrings.hub_start_new_match.Value(), overview.startMatchBtnText.Text);

        // nobody else is there: the service's clock moves on until its bot has joined and played
        var deadline = DateTime.UtcNow + Patience;
        while (!(battle.GetItsMyTurnToPlay() && battle.opponent is not null) && battle.GetState() != BattleModel.State.Complete)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The bot never moved");
            serviceClock.Advance(TimeSpan.FromSeconds(31));
            Velmora.Client.Battle.Clock.ServerClock.offsetInMilliseconds += 31_000;
            for (var i = 0; i < 30; i++) { game.Frame(); await Task.Delay(10); }
        }
        game.Advance(1.1);

        var row = RowOf(battle)!;
        Assert.Equal(battle.opponent!.displayName, row.opponentNameText.Text);
        Assert.Contains(row.state, new[] { BattleView.State.TurnAgainst, BattleView.State.TimeAlmostUp, BattleView.State.Won, BattleView.State.Lost });
        Assert.NotEqual(LocalizationStrings.your_move_waiting.Value(), row.statusText.Text);

        if (!battle.GetIsResumable()) return;
        // the row opens the battle where it stands: the first round the bot answered is introduced by the
        // versus screen, which leads to its recap
        game.Tap(row.Node);
        await Until(game, () => !host.Session.UI!.showsLoader, "the resumed battle");
        await Until(game, () => game.IsTappable(versus), "the versus screen of the responded battle");
        Assert.Equal(Velmora.Client.Screens.Battle.OpponentScreen.OpponentRespond, Velmora.Client.Screens.Battle.OpponentScreen.instance!.Trigger);
        game.Tap(versus);
        await Until(game, () => IsOn(game, Velmora.Client.Screens.Battle.RoundRecapTopicScreen.NodeName), "the recap of round 1");
    }

    private static BattleView? RowOf(BattleModel battle) =>
        BattleCollectionAdapter.instance!.listView.List.VisibleRows.Values.Select(r => r.GetComponent<BattleView>()).FirstOrDefault(v => v?.battle == battle);

    // the player answers the round's questions, the first right ones right, as the question screen would register them
    private static void PlayRound(BattleModel battle, int right)
    {
        var round = battle.currentRound;
        var count = 0;
        while (round.HasMoreQuestions())
        {
            var question = round.NextQuestion()!;
            var answer = ++count <= right ? question.CorrectAnswer() : question.answers.FirstOrDefault(a => !a.isCorrectAnswer);
            round.RegisterAnswer(answer, question, 0, "");
        }
        GameController.instance.FinishRound();
    }


}
