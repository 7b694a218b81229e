/*
 * Sends a running service frames with broken UTF-8, lone surrogate escapes or too many bytes, and
 * reads what comes back. Most tests take the same path: start a service, make a new player, send
 * one bad frame, take the refusal with NextUnmatched, then ask for GetServerTime on the same
 * socket. A time in that last answer shows that the session outlived the frame. The fragment test
 * uses a bare ClientWebSocket instead, because it has to choose where each fragment ends.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Security;

/// <summary>Frames a hostile client can send: each is answered, and the socket goes on serving.</summary>
public class FrameAbuseTests
{
    /// <summary>
    /// Joins the middle part as raw bytes, since Encoding.UTF8 cannot produce invalid sequences
    /// from a string: it would write a lone surrogate as the replacement character EF BF BD.
    /// </summary>
    private static byte[] Bytes(string before, byte[] middle, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. middle, .. Encoding.UTF8.GetBytes(after)];

    /// <summary>
    /// C3 opens a two-byte sequence, but 28 is no continuation byte; ED A0 80 would encode the
    /// surrogate U+D800, which UTF-8 forbids. The first row spoils the class, while the second
    /// leaves the class readable and spoils only the request id.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenHeaders => new()
    {
        { "class", Bytes("{\"@class\":\"", [0xC3, 0x28], "\",\"requestId\":\"x1\"}") },
        { "request id", Bytes("{\"@class\":\".AccountDetailsRequest\",\"requestId\":\"", [0xED, 0xA0, 0x80], "\"}") },
    };

    // a text frame of invalid UTF-8 ends the socket by the WebSocket rules; a binary frame is
    // refused by what its start says, which must not take the session down with it
    [Theory]
    [MemberData(nameof(BrokenHeaders))]
    public async Task A_binary_frame_with_invalid_UTF_8_in_its_header_is_refused_and_the_socket_stays_usable(string where, byte[] frame)
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        await client.SendBinary(frame);
        // The frame was sent by hand and not through Ask, so its refusal is read with
        // NextUnmatched, before the next request goes out.
        var refusal = await client.NextUnmatched();
        var time = await client.Event("GetServerTime");

        Assert.Equal("""{"frame":"MALFORMED"}""", refusal.Error());
        Assert.True(time["scriptData"]?["currentTime"] is not null, $"invalid UTF-8 in the {where} ended the session");
    }

    /// <summary>
    /// The escapes are plain ASCII on the wire, so each frame is valid UTF-8 and allowed as text.
    /// The trouble starts only when the JSON escape is turned into a string. The rows with "oops"
    /// are broken JSON as well.
    /// </summary>
    [Theory]
    [InlineData("class of a broken frame", """{"@class":"\uD800","requestId":"s1", oops""")]
    [InlineData("class of a whole frame", """{"@class":"\uDC00","requestId":"s2"}""")]
    [InlineData("request id of a broken frame", """{"@class":".AccountDetailsRequest","requestId":"\uD800", oops""")]
    [InlineData("request id", """{"@class":".AccountDetailsRequest","requestId":"\uD800"}""")]
    [InlineData("user name", """{"@class":".AuthenticationRequest","requestId":"s5","userName":"\uD800","password":"x"}""")]
    [InlineData("event attribute", """{"@class":".LogEventRequest","requestId":"s6","eventKey":"GetPlayerScriptData","userIds":["\uD800"]}""")]
    [InlineData("event key", """{"@class":".LogEventRequest","requestId":"s7","eventKey":"\uD800"}""")]
    public async Task A_text_frame_with_a_lone_surrogate_escape_is_answered_and_the_socket_stays_usable(string where, string frame)
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        await client.SendRaw(frame);
        var refusal = await client.NextUnmatched();
        var time = await client.Event("GetServerTime");

        // Any error will do, because the rows go wrong in different places, from the JSON itself
        // to a user name or an event key.
        Assert.NotNull(refusal["error"]);
        Assert.True(time["scriptData"]?["currentTime"] is not null, $"a lone surrogate in the {where} ended the session");
    }

    [Fact]
    public async Task An_oversize_binary_frame_with_invalid_UTF_8_in_its_header_is_refused_and_the_socket_stays_usable()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // The padding alone is 300 * 1024 = 307,200 bytes. The frame is both too large and
        // malformed, and the expected answer is TOO_LARGE, so size has to win over the bad FF byte
        // near the start.
        await client.SendBinary(Bytes("{\"@class\":\"", [0xFF], "\",\"pad\":\"" + new string('x', 300 * 1024) + "\"}"));
        var refusal = await client.NextUnmatched();
        var time = await client.Event("GetServerTime");

        Assert.Equal("""{"frame":"TOO_LARGE"}""", refusal.Error());
        Assert.NotNull(time["scriptData"]?["currentTime"]);
    }

    /// <summary>
    /// The padding alone exceeds the limit in each row: 1500 is just over 1024, 5000 is several
    /// times as much, and 20,000 is far over 3000.
    /// </summary>
    [Theory]
    [InlineData(1024, 1500)]
    [InlineData(1024, 5000)]
    [InlineData(3000, 20_000)]
    public async Task An_oversize_frame_under_a_small_frame_limit_is_refused_and_the_socket_stays_usable(int limit, int size)
    {
        await using var service = await Service.Run(null, ("Limits:MaxFrameBytes", limit.ToString()));
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // JsonObject writes its properties in the order they were added, so the request id comes
        // before the padding and lies within the first 1024 bytes. That lets the refusal name
        // big-1 although the whole frame is too large.
        var frame = new JsonObject
        {
            ["@class"] = ".LogEventRequest", ["requestId"] = "big-1", ["eventKey"] = "GetServerTime", ["pad"] = new string('x', size),
        };
        await client.SendRaw(Encoding.UTF8.GetBytes(frame.ToJsonString()));
        var refusal = await client.NextUnmatched();
        var time = await client.Event("GetServerTime");

        Assert.Equal("""{"frame":"TOO_LARGE"}""", refusal.Error());
        Assert.Equal("big-1", (string?)refusal["requestId"]);
        Assert.NotNull(time["scriptData"]?["currentTime"]);
    }

    [Fact]
    public async Task A_message_in_many_small_fragments_counts_as_one_frame_against_the_limit()
    {
        await using var service = await Service.Run();
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(service.Server.SocketAddress, CancellationToken.None);
        // The head stops inside the open "pad" string; the chunks continue that string, and only
        // the last fragment closes it and the object.
        var head = Encoding.UTF8.GetBytes("{\"@class\":\".AuthenticatedConnectRequest\",\"requestId\":\"frag-1\",\"deviceId\":\"d\",\"os\":\"x\",\"platform\":\"y\",\"pad\":\"");
        await socket.SendAsync(head, WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
        var chunk = Encoding.UTF8.GetBytes(new string('x', 16 * 1024));
        // Twenty chunks of 16 KiB make 327,680 bytes, while no single fragment is larger than 16
        // KiB. A limit checked per fragment would let this message through.
        for (var i = 0; i < 20; i++)
            await socket.SendAsync(chunk, WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
        await socket.SendAsync(Encoding.UTF8.GetBytes("\"}"), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);

        var buffer = new byte[64 * 1024];
        // One receive is taken as the whole answer, which holds while the answer is short. The
        // timeout turns a silent service into a failed test instead of a hang.
        var result = await socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(15));
        var answer = JsonNode.Parse(buffer.AsSpan(0, result.Count))!.AsObject();

        Assert.Equal("""{"frame":"TOO_LARGE"}""", answer.Error());
        Assert.Equal("frag-1", (string?)answer["requestId"]);
    }
}
