/*
 * Follows one push channel through its life: registered, registered again unchanged, given a
 * renewed token, and taken over by another player. After each step the store is read directly to
 * see who owns which token; at the end two unusable tokens are refused.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Notifications;

public class PushRegistrationTests
{
    [Fact]
    public async Task A_devices_push_channel_is_kept_once_and_follows_its_renewed_token_and_its_new_owner()
    {
        await using var service = await Service.Run();
        var (alice, aliceReg) = await service.NewPlayer();
        var (bob, bobReg) = await service.NewPlayer();
        await using var _a = alice;
        await using var _b = bob;
        var aliceId = (string)aliceReg["userId"]!;
        var bobId = (string)bobReg["userId"]!;

        var first = (string?)(await Register(alice, "token-1"))["registrationId"];
        Assert.False(string.IsNullOrEmpty(first));
        // Repeating the same token gives back the same registration id, and the store still holds
        // a single row.
        Assert.Equal(first, (string?)(await Register(alice, "token-1"))["registrationId"]);
        var stored = Assert.Single(await service.Server.Store.PushRegistrations.Of(aliceId, CancellationToken.None));
        // Register sends no device id, so "test-device" comes from what the service already knows
        // about the session.
        Assert.Equal(("FCM", "token-1", "test-device"), (stored.DeviceOs, stored.PushId, stored.DeviceId));

        // the device's token was renewed: the old one is no way to reach it any more
        await Register(alice, "token-2");
        Assert.Equal("token-2", Assert.Single(await service.Server.Store.PushRegistrations.Of(aliceId, CancellationToken.None)).PushId);

        // the device now belongs to bob
        Assert.Null((await Register(bob, "token-2")).Error());
        Assert.Empty(await service.Server.Store.PushRegistrations.Of(aliceId, CancellationToken.None));
        Assert.Equal("token-2", Assert.Single(await service.Server.Store.PushRegistrations.Of(bobId, CancellationToken.None)).PushId);

        // A token of only spaces counts as missing, while one of 5000 characters counts as present
        // but unusable, hence the two different errors.
        Assert.Equal("{\"pushId\":\"REQUIRED\"}", (await Register(alice, " ")).Error());
        Assert.Equal("{\"pushId\":\"INVALID\"}", (await Register(alice, new string('x', 5000))).Error());
    }

    private static Task<JsonObject> Register(WireClient client, string pushId) =>
        client.Ask(".PushRegistrationRequest", new JsonObject { ["deviceOS"] = "FCM", ["pushId"] = pushId });
}
