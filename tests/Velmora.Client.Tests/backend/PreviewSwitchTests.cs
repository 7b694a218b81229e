/*
 * Drives the move of a client session from the production service to the preview service, either
 * asked for through reconnectIfNecessary or brought about by the name given to a RegisterOrLogin
 * strategy. Connected gives a test a harness that knows both addresses and already has its
 * session, and Settings.ActiveAddress then tells which service the client ended up on. The
 * connection is reached through the static ServerManager.Adapter, so the tests belong to the
 * ClientSingletons collection and do not run beside others in it.
 */
using GameSparksKovel;
using Velmora.Client.SignIn;
using Velmora.Client.Tests.Support;

namespace Velmora.Client.Tests.Backend;

[Collection(ClientSingletons.Name)]
public sealed class PreviewSwitchTests(ServiceFixture service)
{
    private async Task<ClientHarness> Connected()
    {
        var client = new ClientHarness();
        client.ConnectTo(service.Service.SocketAddress, service.Preview.SocketAddress);
        await client.Until(() => client.Backend.IsAvailable, "the session");
        return client;
    }

    [Fact]
    public async Task The_switch_to_preview_happens_once_and_never_back()
    {
        using var client = await Connected();
        var connection = ServerManager.Adapter.connection;

        var switching = connection.reconnectIfNecessary(true);
        // Asked again before the first switch is settled, the connection hands back a finished
        // promise instead of starting a second reconnect.
        Assert.False(connection.reconnectIfNecessary(true).IsPending);
        await client.Settle(switching);

        Assert.Equal(service.Preview.SocketAddress.ToString(), client.Backend.Settings!.ActiveAddress);
        Assert.True(client.Backend.IsAvailable);
        // Asking for production afterwards also finishes at once, and the address stays the
        // preview one.
        Assert.False(connection.reconnectIfNecessary(false).IsPending);
        Assert.Equal(service.Preview.SocketAddress.ToString(), client.Backend.Settings!.ActiveAddress);
    }

    [Fact]
    public async Task A_session_made_while_another_is_on_the_preview_service_connects_to_the_production_service()
    {
        using var switched = await Connected();
        await switched.Settle(ServerManager.Adapter.connection.reconnectIfNecessary(true));

        using var next = new ClientHarness();
        next.ConnectTo(service.Service.SocketAddress, service.Preview.SocketAddress);

        Assert.Equal(service.Service.SocketAddress.ToString(), next.Backend.Settings!.ActiveAddress);
        Assert.False(next.Backend.Settings.PreviewBuild);
        // Both harnesses are alive here, so each must keep an address of its own.
        Assert.Equal(service.Preview.SocketAddress.ToString(), switched.Backend.Settings!.ActiveAddress);
    }

    [Fact]
    public async Task A_review_account_is_signed_up_on_the_preview_service_and_other_letter_case_is_not()
    {
        using (var client = await Connected())
        {
            var strategy = new RegisterOrLogin();
            // Only the capitals differ from the name used below, and that is enough to keep this
            // sign-up on the production service.
            strategy.SetUserName("Shop_Inspector_1");
            await client.Settle(strategy.ProcessCredentials());
            Assert.Equal(service.Service.SocketAddress.ToString(), client.Backend.Settings!.ActiveAddress);
        }

        using var reviewer = await Connected();
        var review = new RegisterOrLogin();
        review.SetUserName("shop_inspector_1");
        await reviewer.Settle(review.ProcessCredentials());

        Assert.Equal(service.Preview.SocketAddress.ToString(), reviewer.Backend.Settings!.ActiveAddress);
        Assert.True(reviewer.Backend.IsAuthenticated);
        Assert.True(ServerManager.Adapter.connection.forcePreviewMode);
    }
}
