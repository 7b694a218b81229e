using Velmora.Protocol.Session;
using Velmora.Server.Accounts;
using Velmora.Server.Store;

namespace Velmora.Server.Transport;

/// <summary>The handshake: names the session and, with a valid token, signs it in again.</summary>
internal sealed class AuthenticatedConnectHandler(TokenService tokens, IStore store, SignIns signIns)
    : RequestHandler<AuthenticatedConnectRequest, AuthenticatedConnectResponse>
{
    public override bool NeedsSignIn => false;

    protected override async ValueTask<AuthenticatedConnectResponse> Handle(GameSession session, AuthenticatedConnectRequest request,
        CancellationToken ct)
    {
        session.DeviceId = request.DeviceId;
        session.Os = request.Os;
        session.Platform = request.Platform;
        if (await tokens.Resolve(request.AuthToken, ct) is { } playerId && await store.Accounts.FindById(playerId, ct) is { } account)
        {
            signIns.Resume(session, account);
            return new AuthenticatedConnectResponse { SessionId = session.Id, UserId = account.Id };
        }
        return new AuthenticatedConnectResponse { SessionId = session.Id, UserId = session.Player?.Id };
    }
}
