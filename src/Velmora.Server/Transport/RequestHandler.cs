using Velmora.Protocol.Frames;

namespace Velmora.Server.Transport;

/// <summary>Serves one request type. Handlers are singletons; the session carries who asks.</summary>
public interface IRequestHandler
{
    Type RequestType { get; }
    /// <summary>False only for the handshake and the sign-in requests.</summary>
    bool NeedsSignIn { get; }
    ValueTask<Response> Handle(GameSession session, Request request, CancellationToken ct);
}

/// <summary>The typed base of a handler: the dispatcher has checked the gates and echoes the request id.</summary>
public abstract class RequestHandler<TRequest, TResponse> : IRequestHandler
    where TRequest : Request<TResponse>
    where TResponse : Response
{
    public Type RequestType => typeof(TRequest);
    public virtual bool NeedsSignIn => true;

    async ValueTask<Response> IRequestHandler.Handle(GameSession session, Request request, CancellationToken ct) =>
        await Handle(session, (TRequest)request, ct);

    protected abstract ValueTask<TResponse> Handle(GameSession session, TRequest request, CancellationToken ct);

    protected static TResponse Fail(string field, string code) => Responses.Failure<TResponse>(field, code);
}
