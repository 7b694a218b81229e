using System.Text.Json.Nodes;
using Velmora.Protocol.Messages;
using Velmora.Server.Store;

namespace Velmora.Server.Notifications;

/// <summary>The operator's messages: written to the store's outbox by the command, delivered by every node.</summary>
public static class DeveloperMessages
{
    // long enough for a paragraph in an alert; a frame stays far below the socket's limits
    public const int MaxTitleLength = 200;
    public const int MaxBodyLength = 4000;

    /// <summary>Queues the message for every node and answers its id; <see cref="ArgumentException"/> when it cannot be sent.</summary>
    public static async Task<long> Queue(IStore store, DeveloperMessageRecord message, CancellationToken ct)
    {
        if (Problem(message) is { } problem) throw new ArgumentException(problem);
        return await store.DeveloperMessages.Add(message, ct);
    }

    /// <summary>Why the message cannot be sent; null when it can.</summary>
    public static string? Problem(DeveloperMessageRecord message) =>
        string.IsNullOrWhiteSpace(message.Title) ? "the title is empty"
        : string.IsNullOrWhiteSpace(message.Body) ? "the body is empty"
        : message.Title.Length > MaxTitleLength ? $"the title is longer than {MaxTitleLength} characters"
        : message.Body.Length > MaxBodyLength ? $"the body is longer than {MaxBodyLength} characters"
        : null;

    /// <summary>The alert's data as the client reads it ("isBlocking" and "isUrgent" as numbers, above 0 for yes).</summary>
    public static JsonObject AlertData(DeveloperMessageRecord message) => new()
    {
        ["title"] = message.Title,
        ["body"] = message.Body,
        ["isBlocking"] = message.IsBlocking ? 1 : 0,
        ["isUrgent"] = message.IsUrgent ? 1 : 0,
    };

    /// <summary>Hands the message to the sessions of this node: the in-game alert, and the operator's push kind beside it.</summary>
    public static async Task Deliver(ScriptMessages messages, DeveloperMessageRecord message, CancellationToken ct)
    {
        var alert = AlertData(message);
        var push = new JsonObject { ["title"] = message.Title, ["body"] = message.Body };
        if (message.PlayerId is { } player)
        {
            await messages.Send(player, ScriptMessageCodes.DeveloperMessage, alert, ct);
            await messages.Send(player, ScriptMessageCodes.CustomPush, push, ct);
        }
        else
        {
            await messages.SendToAll(ScriptMessageCodes.DeveloperMessage, alert, ct);
            await messages.SendToAll(ScriptMessageCodes.CustomPush, push, ct);
        }
    }
}
