using Velmora.Protocol.Session;
using Velmora.Server.Accounts;

namespace Velmora.Server.Transport;

/// <summary>Ends the session's sign-in; the socket stays open for a new one.</summary>
internal sealed class EndSessionHandler(SignIns signIns, TimeProvider time) : RequestHandler<EndSessionRequest, EndSessionResponse>
{
    public override bool NeedsSignIn => false;

    protected override ValueTask<EndSessionResponse> Handle(GameSession session, EndSessionRequest request, CancellationToken ct)
    {
        signIns.SignOut(session);
        var seconds = (long)(time.GetUtcNow() - session.StartedAt).TotalSeconds;
        return ValueTask.FromResult(new EndSessionResponse { SessionDuration = seconds });
    }
}
