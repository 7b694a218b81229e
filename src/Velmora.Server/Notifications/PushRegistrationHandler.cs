/*
 * Checks a device's push registration and stores it for the player of the session. Each check
 * answers with the first field that fails, and only a request that passes them all reaches the
 * store, inside one transaction.
 */
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Notifications;

/// <summary>Keeps the device's push channel for the signed-in player and answers the id it is kept under.</summary>
internal sealed class PushRegistrationHandler(IStore store, TimeProvider time) : RequestHandler<PushRegistrationRequest, PushRegistrationResponse>
{
    private const int MaxDeviceOsLength = 16;
    // FCM tokens are a few hundred characters; a Windows channel address is a URL
    private const int MaxPushIdLength = 4096;

    protected override async ValueTask<PushRegistrationResponse> Handle(GameSession session, PushRegistrationRequest request, CancellationToken ct)
    {
        // Trimming comes before the checks, so a value of blanks counts as missing (Required), and
        // the length limits apply to the text that is stored.
        var os = request.DeviceOS?.Trim();
        if (string.IsNullOrEmpty(os)) return Fail("deviceOS", ErrorCodes.Required);
        if (os.Length > MaxDeviceOsLength) return Fail("deviceOS", ErrorCodes.Invalid);
        var pushId = request.PushId?.Trim();
        if (string.IsNullOrEmpty(pushId)) return Fail("pushId", ErrorCodes.Required);
        if (pushId.Length > MaxPushIdLength) return Fail("pushId", ErrorCodes.Invalid);

        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var registration = new PushRegistrationRecord
        {
            Id = Guid.CreateVersion7(time.GetUtcNow()).ToString("N"),
            PlayerId = session.Player!.Id, DeviceOs = os, PushId = pushId, DeviceId = session.DeviceId, CreatedAt = now, UpdatedAt = now,
        };
        // The device is told the id that Register returns, not registration.Id, so the store has
        // the last word on which id the channel is kept under.
        var id = await store.InTransaction((scope, c) => scope.PushRegistrations.Register(registration, c), ct);
        return new PushRegistrationResponse { RegistrationId = id };
    }
}
