using Velmora.Client.Platform;
using Velmora.Client.Screens.Hub;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;
using Velmora.Engine.Input;
using Velmora.Engine.Testing;
using Velmora.Server;

using static Velmora.Client.Tests.Support.ServiceSteps;

namespace Velmora.Client.Tests.SignIn;

/// <summary>
/// The sign-in screens in the client the host builds, against the real service with its packaged
/// content: a new player reaches the hub with the keyboard alone.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class SignInWithTheServiceTests : IAsyncLifetime
{
    private RunningVelmoraServer service = null!;

    public async Task InitializeAsync() => service = await VelmoraServer.StartAsync(new VelmoraServerOptions());

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Fact]
    public async Task A_new_player_accepts_the_agreement_types_a_name_presses_Enter_and_arrives_in_the_hub_without_an_error_from_the_level_arithmetic()
    {
        using var game = HeadlessGame.Start();
        var name = ServiceFixture.NewName("Jörg ");
        var log = new TestLog();
        using var host = new GameHost(game.Stage, HostOptions(service.SocketAddress, new MemoryPreferences()) with { Log = log });

        await Until(game, () => IsOn(game, AgreementPopup.NodeName), "the agreement");
        game.Key(Key.Enter);
        await Until(game, () => IsOn(game, RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName), "the sign-in button");

        game.Type(name);
        game.Key(Key.Enter);
        // the first visit on this device: the tutorial, with the invite popup over it
        await Until(game, () => IsOn(game, Velmora.Client.Tutorial.TutorialScreen.NodeName) && !IsOn(game, RegistrationActivity.NodeName), "the tutorial");
        Assert.Equal(Velmora.Client.Screens.Hub.Invites.InvitePopup.NodeName, host.WhatIsOnTop());
        await ArriveInHub(game);

        using var entered = host.Session.Enter();
        Assert.Equal(name, game.Find<Engine.Drawing.Label>(MainMenuScreen.NodeName + "/" + MainMenuScreen.PlayerNamePath).Text);
        Assert.Equal(1, host.Session.Platform.Preferences.GetInt(GameSparksKovel.Connection.WasLoggedKey));
        Assert.Equal(MainMenuScreen.NodeName, host.WhatIsOnTop());
        // the screens are built before the service's level thresholds are there: no standing may be worked out then
        Assert.DoesNotContain(log.Errors, e => e.StartsWith(Velmora.Client.Players.Calculator.TAG, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Logout_throws_the_session_away_and_the_sign_in_screen_of_a_fresh_one_comes_back_at_once()
    {
        using var game = HeadlessGame.Start();
        var preferences = new MemoryPreferences();
        using var host = Host(game, service.SocketAddress, preferences);
        await SignInNewPlayer(game, ServiceFixture.NewName("Ada "));

        var first = host.Session;
        using (first.Enter()) Velmora.Client.Game.GameController.LogoutUser();
        await Until(game, () => host.Session != first, "a fresh session");

        Assert.True(first.IsDisposed);
        Assert.Same(host.Session, ClientSession.Current);
        Assert.NotSame(first.Platform.Backend, host.Session.Platform.Backend);
        // one set of pages, the fresh session's: no splash and no agreement a second time
        Assert.Single(game.Stage.Root.Children, c => c.Name == MainMenuScreen.NodeName);
        await Until(game, () => IsOn(game, RegistrationActivity.NodeName + "/" + RegistrationActivity.LoginButtonName), "the sign-in button again");
        Assert.False(IsOn(game, MainMenuScreen.NodeName));
        Assert.False(IsOn(game, AgreementPopup.NodeName));
        Assert.Equal(0, preferences.GetInt(GameSparksKovel.Connection.WasLoggedKey));
    }

    [Fact]
    public async Task Closing_the_game_and_starting_it_again_resumes_the_same_player_without_signing_in()
    {
        var preferences = new MemoryPreferences();
        var name = ServiceFixture.NewName("Rosa ");
        using (var game = HeadlessGame.Start())
        using (var host = new GameHost(game.Stage, Options(preferences)))
        {
            await SignInNewPlayer(game, name);
        }

        // the window closed; the next start on the same profile goes to the hub by itself, as the same player
        using var again = HeadlessGame.Start();
        using var relaunched = new GameHost(again.Stage, Options(preferences));
        await Until(again, () => IsOn(again, MainMenuScreen.NodeName) && !IsOn(again, RegistrationActivity.NodeName), "the hub after the restart");
        using var entered = relaunched.Session.Enter();
        Assert.Equal(name, GameSparksKovel.ServerManager.currentUser.displayName);
    }

    private GameHostOptions Options(MemoryPreferences preferences) => HostOptions(service.SocketAddress, preferences);


}
