using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Protocol.Messages;
using Velmora.Server.Tests.Support;
using Velmora.Server.Transport;

namespace Velmora.Server.Tests.Security;

/// <summary>A client that stops reading its socket must not hold up whoever sends to it.</summary>
public class StalledClientTests
{
    private static async Task<JsonObject> Exchange(ClientWebSocket socket, JsonObject request)
    {
        await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        var buffer = new byte[64 * 1024];
        var result = await socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(15));
        return JsonNode.Parse(buffer.AsSpan(0, result.Count))!.AsObject();
    }

    [Fact]
    public async Task Messages_to_a_client_that_stopped_reading_give_up_and_drop_its_socket()
    {
        // the wait is on the real clock: it is about the network, not the game's time
        await using var service = await Service.Run(null, ("Limits:SendTimeoutSeconds", "0.5"));
        using var stalled = new ClientWebSocket();
        await stalled.ConnectAsync(service.Server.SocketAddress, CancellationToken.None);
        await Exchange(stalled, new JsonObject { ["@class"] = ".AuthenticatedConnectRequest", ["requestId"] = "h", ["deviceId"] = "d" });
        var registration = await Exchange(stalled, new JsonObject
        {
            ["@class"] = ".RegistrationRequest", ["requestId"] = "r", ["userName"] = "stalled", ["password"] = "secret-1", ["displayName"] = "S",
        });
        var playerId = (string)registration["userId"]!;
        // from here on the client reads nothing: the service's buffers and the socket's fill up
        var push = service.Get<IMessagePush>();
        var big = new JsonObject { ["pad"] = new string('x', 1024 * 1024) };
        var pushing = Task.Run(async () =>
        {
            for (var i = 0; i < 64; i++)
                await push.Push(playerId, new ScriptMessage { ExtCode = "developerMessage", Data = big }, CancellationToken.None);
        });

        await Eventually.True(() => pushing.IsCompleted, seconds: 30);
        await pushing;
        await Eventually.True(() => service.Get<SessionRegistry>().SessionsOf(playerId).Count == 0);
    }
}
