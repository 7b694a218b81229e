/*
 * Signs a client in through the service fixture, resets the connection's token and checks that the
 * connection counts as signed out until Reconnect brings it back.
 */
using GameSparksKovel;
using Velmora.Client.Tests.Support;

namespace Velmora.Client.Tests.Backend;

[Collection(ClientSingletons.Name)]
public sealed class ConnectionTests(ServiceFixture service)
{
    [Fact]
    public async Task After_the_sign_in_mark_is_reset_the_session_counts_as_signed_out_until_the_stored_token_signs_it_in_again()
    {
        using var client = await service.SignedIn();
        var connection = ServerManager.Adapter.connection;
        client.Preferences.SetInt(Connection.WasLoggedKey, 1);

        connection.ResetAuthToken();

        // the client still holds the service's session; only the reset that follows a logout drops it
        Assert.True(client.Backend.IsAuthenticated);
        // The default of -1 tells a mark that was written as 0 from one that was removed.
        Assert.Equal((false, false, 0),
            (connection.IsAuthenticated(), connection.HasAuthToken(), client.Preferences.GetInt(Connection.WasLoggedKey, -1)));

        // No credentials are passed, so the sign-in rests on what the client has stored.
        connection.Reconnect();
        await client.Until(connection.IsAuthenticated, "the stored token's sign-in");
        Assert.True(connection.HasAuthToken());
    }
}
