using Npgsql;

namespace Velmora.Server.Store;

/// <summary>
/// The database gave no connection: every pooled one is busy past the time-out, or it refuses new ones. The request
/// is answered at once with <see cref="Code"/> (the client may ask again later) instead of waiting on.
/// </summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner)
{
    /// <summary>The error code of the answer: {"service": "UNAVAILABLE"}.</summary>
    public const string Code = "UNAVAILABLE";

    /// <summary>What the failure to open a connection means for the operator; null when it is something else.</summary>
    public static StoreUnavailableException? From(Exception e) => e switch
    {
        PostgresException { SqlState: PostgresErrorCodes.TooManyConnections } p => new(
            $"PostgreSQL refuses more connections ({p.MessageText}): raise its max_connections, or lower Store:MaxConnections on the nodes", e),
        PostgresException { SqlState: PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.ObjectNotInPrerequisiteState
            or PostgresErrorCodes.AdminShutdown } p => new($"PostgreSQL does not accept connections now ({p.MessageText})", e),
        NpgsqlException { InnerException: TimeoutException } when e.Message.Contains("pool", StringComparison.OrdinalIgnoreCase) => new(
            "every connection of this node's pool stayed busy past Store:ConnectionTimeoutSeconds: raise Store:MaxConnections (if PostgreSQL has " +
            "room) or add nodes", e),
        NpgsqlException { InnerException: TimeoutException } => new("PostgreSQL did not accept a connection within Store:ConnectionTimeoutSeconds", e),
        _ => null,
    };
}
