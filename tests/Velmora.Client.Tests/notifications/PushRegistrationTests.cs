/*
 * Follows a push token from the client's local push channel to the registration the service
 * stores. PushNotificationsManager registers a token when it arrives, and using its Instance is
 * what sets that going, so the tests differ in whether they sign in first and whether they touch
 * Instance. Success shows in the stored registration id, refusal in the log. The manager and the
 * analytics slot are static, hence the shared ClientSingletons collection.
 */
using GameSparksKovel;
using Velmora.Client.Notifications;
using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.Tests.Notifications;

[Collection(ClientSingletons.Name)]
public sealed class PushRegistrationTests(ServiceFixture service) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-push-").FullName;

    private ClientHarness Client()
    {
        var client = new ClientHarness();
        NotificationPlatform.Analytics = new ServiceAnalytics(client.Platform, Path.Combine(folder, "analytics.log"));
        client.ConnectTo(service.Service.SocketAddress);
        return client;
    }

    [Fact]
    public async Task The_token_that_arrives_while_signed_in_is_registered_and_its_registration_id_kept()
    {
        using var client = Client();
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));

        // Touched after the sign-in on purpose, as the service refuses a registration from a
        // session without a player.
        var manager = PushNotificationsManager.Instance;
        // The registration id is written once the service has answered, so a non-empty value marks
        // the end of the whole exchange.
        await client.Until(() => client.Preferences.GetString(PushNotifications.RegistrationIdKey, "") != "", "the registration");

        var token = client.Preferences.GetString(SocketPushChannel.TokenKey, "");
        Assert.Equal(token, manager.Token);
        var registration = Assert.Single(await service.Service.Store.PushRegistrations.Of(client.Backend.UserId!, CancellationToken.None));
        // The service must hold the very token the client saved in its preferences.
        Assert.Equal((token, "FCM"), (registration.PushId, registration.DeviceOs));
        Assert.Contains("[PushNotificationsManager] Successfully registered push notifications!", client.Log.Infos);
    }

    [Fact]
    public async Task Without_a_token_the_start_up_registration_fails_with_its_reason_and_sends_nothing()
    {
        using var client = Client();
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));

        // Called without waiting for a token to arrive, so the step rejects at once instead of
        // holding up the start.
        var failure = await client.Rejection(PushNotifications.Register());

        Assert.Equal("NotificationsManager token is null!!", failure.Message);
        Assert.Equal("", client.Preferences.GetString(PushNotifications.RegistrationIdKey, ""));
    }

    [Fact]
    public async Task A_token_that_arrives_before_sign_in_is_refused_by_the_service_and_only_logged()
    {
        using var client = Client();
        await client.Until(() => client.Backend.IsAvailable, "the session");

        // The value is discarded because reading the property is enough to start the manager. The
        // session is up by now but has no player.
        _ = PushNotificationsManager.Instance;
        await client.Until(() => client.Log.Infos.Any(l => l.StartsWith("[PushNotificationsManager] Unable to register", StringComparison.Ordinal)),
            "the refused registration");

        Assert.Contains("NOTAUTHORIZED", client.Log.Infos.First(l => l.StartsWith("[PushNotificationsManager] Unable", StringComparison.Ordinal)));
        // An empty id after the refusal means that no registration is remembered as done.
        Assert.Equal("", client.Preferences.GetString(PushNotifications.RegistrationIdKey, ""));
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }
}
