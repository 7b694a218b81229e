using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.SignIn;
using Velmora.Client.Util;
using Velmora.EndToEnd.Tests.Support;
using Velmora.Protocol.Accounts;

namespace Velmora.EndToEnd.Tests.SignIn;

/// <summary>Two players on their own profiles, signing in by name as the packaged sign-in does.</summary>
public sealed class NameSignInTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    private static Promise TypeName(Player player, string name) => player.Do(() =>
    {
        var strategy = new RegisterOrLogin();
        LoginInput.Feed(strategy, name, "");
        return strategy.ProcessCredentials();
    });

    [Fact]
    public async Task An_older_players_name_moves_to_their_profile_and_another_player_typing_it_does_not_become_them()
    {
        // both signed up as an older client did, with the shared password
        var ada = await table.SeatPlayer("ada", startUp: false);
        var bo = await table.SeatPlayer("bo", startUp: false);

        await table.Settle(ada, TypeName(ada, ada.Name));
        var takeover = TypeName(bo, ada.Name);
        await table.Until(() => !takeover.IsPending, "Bo's attempt");

        Assert.NotNull(takeover.Error);
        Assert.Equal("registration_deactivated_title", bo.RaisedAlerts.Raised[^1].title);
        // Bo is still Bo to the service
        var boDetails = await table.Settle(bo, bo.Do(() => ServerManager.Adapter.connection.Send(new AccountDetailsRequest())));
        Assert.Equal(bo.Id, boDetails.UserId);
        // Ada plays on, on the session that moved her account
        await table.Settle(ada, ada.StartUp());
        Assert.True(ada.Do(() => GameController.instance.isInitialized));
        Assert.Empty(ada.RaisedAlerts.Raised);
    }
}
