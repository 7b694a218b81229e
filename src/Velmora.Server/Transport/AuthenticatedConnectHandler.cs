/*
 * Answers a client's first request by recording its device details on the session and trying to
 * resume a sign-in from its token.
 */
using Velmora.Protocol.Session;
using Velmora.Server.Accounts;

namespace Velmora.Server.Transport;

/// <summary>The handshake: names the session and, with a valid token, signs it in again.</summary>
internal sealed class AuthenticatedConnectHandler(SignIns signIns)
    : RequestHandler<AuthenticatedConnectRequest, AuthenticatedConnectResponse>
{
    /// <summary>
    /// A client without a valid token must still get its session id.
    /// </summary>
    public override bool NeedsSignIn => false;

    protected override async ValueTask<AuthenticatedConnectResponse> Handle(GameSession session, AuthenticatedConnectRequest request,
        CancellationToken ct)
    {
        // Set before Resume, which receives this session.
        session.DeviceId = request.DeviceId;
        session.Os = request.Os;
        session.Platform = request.Platform;
        if (await signIns.Resume(session, request.AuthToken, ct) is { } account)
            return new AuthenticatedConnectResponse { SessionId = session.Id, UserId = account.Id };
        // No account resumed is not an error: UserId is the session's present player, or null.
        return new AuthenticatedConnectResponse { SessionId = session.Id, UserId = session.Player?.Id };
    }
}
