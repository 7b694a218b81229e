using Velmora.Protocol.Session;
using Velmora.Server.Accounts;

namespace Velmora.Server.Transport;

/// <summary>Ends the session's sign-in and its token on every node; the socket stays open for a new sign-in.</summary>
internal sealed class EndSessionHandler(SignIns signIns, TimeProvider time) : RequestHandler<EndSessionRequest, EndSessionResponse>
{
    public override bool NeedsSignIn => false;

    protected override async ValueTask<EndSessionResponse> Handle(GameSession session, EndSessionRequest request, CancellationToken ct)
    {
        var now = time.GetUtcNow();
        await signIns.SignOut(session, now.ToUnixTimeMilliseconds(), ct);
        return new EndSessionResponse { SessionDuration = (long)(now - session.StartedAt).TotalSeconds };
    }
}
