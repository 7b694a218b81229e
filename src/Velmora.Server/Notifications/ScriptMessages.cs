using System.Text.Json.Nodes;
using Velmora.Protocol.Messages;
using Velmora.Server.Transport;

namespace Velmora.Server.Notifications;

/// <summary>
/// The game's own pushed messages (".ScriptMessage" with a code and data) on the same path as the battle's: the
/// player's open sessions through <see cref="IMessagePush"/>. The push kinds ("yourTurn_push",
/// "expiry_firstWarning_push", "custom_push") travel this way too, to a player who is connected.
/// </summary>
public sealed class ScriptMessages(IMessagePush push)
{
    public static ScriptMessage Create(string code, JsonObject data) =>
        new() { ExtCode = code, Data = data, MessageId = Guid.NewGuid().ToString("N") };

    public Task Send(string playerId, string code, JsonObject data, CancellationToken ct) => push.Push(playerId, Create(code, data), ct);

    public Task SendToAll(string code, JsonObject data, CancellationToken ct) => push.PushToAll(Create(code, data), ct);
}
