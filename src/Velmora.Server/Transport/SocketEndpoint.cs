/*
 * Accepts a WebSocket upgrade, registers a session for it and runs its connection inside the HTTP
 * request, which therefore lasts as long as the socket.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Server.Settings;

namespace Velmora.Server.Transport;

/// <summary>The game socket at /ws: one session per WebSocket.</summary>
internal sealed class SocketEndpoint(SessionRegistry sessions, RequestDispatcher dispatcher, ServerSettings settings, TimeProvider time,
    IHostApplicationLifetime lifetime, ILogger<SocketEndpoint> logger)
{
    public const string Path = "/ws";

    public async Task Handle(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("a WebSocket is expected here");
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var session = new GameSession(NewSessionId(), socket, context.Connection.RemoteIpAddress?.ToString() ?? "unknown", time.GetUtcNow(),
            TimeSpan.FromSeconds(settings.Limits.SendTimeoutSeconds));
        sessions.Add(session);
        logger.LogDebug("session {Session} opened from {Address}", session.Id, session.RemoteAddress);
        try
        {
            // Linked, so a client abort or the service's stop ends the receiving; the stop token
            // is also passed alone, since using the linked one for answering would drop queued
            // requests whenever a client leaves.
            using var closing = CancellationTokenSource.CreateLinkedTokenSource(lifetime.ApplicationStopping, context.RequestAborted);
            await new SocketConnection(socket, session, dispatcher, settings.Limits, logger).Run(closing.Token, lifetime.ApplicationStopping);
        }
        finally
        {
            // In the finally because a session left registered after a failure would still be
            // picked for messages pushed to its player.
            sessions.Remove(session);
            logger.LogDebug("session {Session} closed", session.Id);
        }
    }

    /// <summary>
    /// 12 random bytes become 24 hex digits; the registry is keyed by this id, so a duplicate would
    /// replace a live session.
    /// </summary>
    private static string NewSessionId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
}
