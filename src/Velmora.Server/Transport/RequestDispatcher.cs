using System.Collections.Frozen;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Velmora.Protocol.Events;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Session;
using Velmora.Server.Operator;

namespace Velmora.Server.Transport;

/// <summary>
/// Turns one frame into one answer: reads it, applies the gates every request passes
/// (maintenance, client version, sign-in), and hands it to the handler of its type.
/// </summary>
public sealed class RequestDispatcher
{
    private readonly FrozenDictionary<Type, IRequestHandler> handlers;
    private readonly MaintenanceSwitch maintenance;
    private readonly ClientVersionGate versions;
    private readonly ILogger logger;

    public RequestDispatcher(IEnumerable<IRequestHandler> handlers, MaintenanceSwitch maintenance, ClientVersionGate versions,
        ILogger<RequestDispatcher> logger)
    {
        this.handlers = handlers.ToFrozenDictionary(h => h.RequestType);
        this.maintenance = maintenance;
        this.versions = versions;
        this.logger = logger;
    }

    public async ValueTask<Response> Dispatch(GameSession session, ReadOnlyMemory<byte> frame, CancellationToken ct)
    {
        FrameReadResult read;
        try
        {
            read = FrameCodec.Read(frame.Span);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException or NotSupportedException)
        {
            // a string that is no text (a lone surrogate escape) fails even the diagnosis of the frame
            return Responses.Failure(typeof(ErrorResponse), null, ErrorFields.Frame, ErrorCodes.Malformed);
        }
        if (read.Frame is not Request request)
        {
            // a response or pushed message sent to the service reads fine but is no request
            var error = read.Error ?? new Dictionary<string, string> { [ErrorFields.Class] = ErrorCodes.Invalid };
            var requestId = read.RequestId ?? (read.Frame as Response)?.RequestId;
            return Responses.Failure(FrameTypes.ResponseTypeOf(FrameTypes.TypeOf(read.ClassName)), requestId, error);
        }
        var response = await Dispatch(session, request, ct);
        return response.RequestId == request.RequestId ? response : response with { RequestId = request.RequestId };
    }

    public async ValueTask<Response> Dispatch(GameSession session, Request request, CancellationToken ct)
    {
        var type = request.GetType();
        var responseType = FrameTypes.ResponseTypeOf(type);
        // the handshake passes, so that a client in maintenance still learns it is signed in and asks
        if (maintenance.IsOn && request is not AuthenticatedConnectRequest)
        {
            var scriptData = maintenance.Message is { Length: > 0 } message
                ? new JsonObject { [ErrorFields.MaintenanceMessage] = message }
                : new JsonObject();
            return Responses.Failure(responseType, request.RequestId, ErrorFields.Service, ErrorCodes.Maintenance, scriptData);
        }
        if (request is LogEventRequest e && versions.Refuses(e.ClientInfo))
            return Responses.Failure(responseType, request.RequestId, new Dictionary<string, string>
            {
                [ErrorFields.ClientInfo] = ErrorCodes.UpdateNeeded,
                [ErrorFields.MinimumVersionNeeded] = versions.Minimum!,
            });
        if (!handlers.TryGetValue(type, out var handler))
            return Responses.Failure(responseType, request.RequestId, ErrorFields.Class, ErrorCodes.NotSupported);
        if (handler.NeedsSignIn && session.Player is null)
            return Responses.Failure(responseType, request.RequestId, ErrorFields.Authentication, ErrorCodes.NotAuthorized);
        try
        {
            return await handler.Handle(session, request, ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception failure) when (failure is Store.StoreUnavailableException || failure.InnerException is Store.StoreUnavailableException)
        {
            // the store logged the cause; the client may ask again later
            return Responses.Failure(responseType, request.RequestId, ErrorFields.Service, Store.StoreUnavailableException.Code);
        }
        catch (Exception failure)
        {
            logger.LogError(failure, "{Request} of session {Session} failed", FrameTypes.NameOf(type), session.Id);
            return Responses.Failure(responseType, request.RequestId, ErrorFields.Service, ErrorCodes.Internal);
        }
    }
}
