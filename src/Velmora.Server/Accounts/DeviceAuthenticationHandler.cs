using Velmora.Protocol.Accounts;
using Velmora.Protocol.Frames;
using Velmora.Server.Store;
using Velmora.Server.Transport;

namespace Velmora.Server.Accounts;

/// <summary>
/// Signs in with the device's own account. A session that is already signed in stays with its
/// player when the request names no other device: the client sends this bare request after a
/// token resume, and it must not trade the player's account for an anonymous one.
/// </summary>
internal sealed class DeviceAuthenticationHandler(IStore store, PlayerAccounts accounts, SignIns signIns)
    : RequestHandler<DeviceAuthenticationRequest, DeviceAuthenticationResponse>
{
    public override bool NeedsSignIn => false;

    protected override async ValueTask<DeviceAuthenticationResponse> Handle(GameSession session, DeviceAuthenticationRequest request,
        CancellationToken ct)
    {
        if (session.Player is { } current && (request.DeviceId is null || request.DeviceId == session.DeviceId))
        {
            var account = await store.Accounts.FindById(current.Id, ct);
            if (account is not null)
                return new DeviceAuthenticationResponse { UserId = account.Id, DisplayName = account.DisplayName, NewPlayer = false };
        }

        var deviceId = (request.DeviceId ?? session.DeviceId)?.Trim();
        if (string.IsNullOrEmpty(deviceId)) return Fail("deviceId", ErrorCodes.Required);
        if (!AccountLimits.IsPlainText(deviceId, AccountLimits.MaxDeviceId)) return Fail("deviceId", ErrorCodes.Invalid);

        var (device, data, created) = await accounts.ForDevice(deviceId, session.RemoteAddress, ct);
        if (device is null) return Fail(ErrorFields.Details, RegistrationHandler.TooManyAccounts);
        var token = await signIns.SignIn(session, device, ct);
        return new DeviceAuthenticationResponse
        {
            AuthToken = token, UserId = device.Id, DisplayName = device.DisplayName, NewPlayer = created, ScriptData = data,
        };
    }
}
