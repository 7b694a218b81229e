/*
 * Pins down how JSON changes on its way to the service and back. Outgoing event data becomes typed
 * attributes, which the tests read both as records and as wire JSON; incoming records become
 * JsonValue trees. The first tests build requests directly, while those for whole answers and
 * messages play the service by hand through Session, Answered and Pushed. The client is reached
 * through static singletons, so the class belongs to the collection that keeps such tests from
 * running side by side.
 */
using System.Text.Json.Nodes;
using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Tests.Support;
using Velmora.Client.Util;
using LogEventResponse = Velmora.Protocol.Events.LogEventResponse;
using Velmora.Protocol.Messages;
using Velmora.Protocol.Session;
using JsonValue = Velmora.Client.Util.JsonValue;

namespace Velmora.Client.Tests.Backend;

[Collection(ClientSingletons.Name)]
public sealed class EventConversionTests
{
    /// <summary>
    /// Numbers are cut toward zero and then reduced to 32 bits: -2.7 gives -2, and 4294967297,
    /// which is 2^32 + 1, gives 1. A null becomes an empty list. An array takes its type from its
    /// elements, and one that is mixed, nested or holds null yields no attribute. A boolean is
    /// accepted inside an object that sits in a nested array, as the rows case shows.
    /// </summary>
    [Theory]
    [InlineData("""{"n":1.0}""", "n", "1", typeof(int))]
    [InlineData("""{"n":-2.7}""", "n", "-2", typeof(int))]
    [InlineData("""{"n":2.9}""", "n", "2", typeof(int))]
    [InlineData("""{"n":4294967297}""", "n", "1", typeof(int))]
    [InlineData("""{"s":"text"}""", "s", "\"text\"", typeof(string))]
    [InlineData("""{"o":{"k":2.9,"l":["a"],"e":[],"z":null}}""", "o", """{"k":2,"l":["a"],"e":[],"z":[]}""", typeof(GSData))]
    [InlineData("""{"o":{"ids":[1.5,7]}}""", "o", """{"ids":[1,7]}""", typeof(GSData))]
    [InlineData("""{"o":{"rows":[{"on":true}]}}""", "o", """{"rows":[{"on":true}]}""", typeof(GSData))]
    [InlineData("""{"z":null}""", "z", "[]", typeof(List<GSData>))]
    [InlineData("""{"a":[]}""", "a", "[]", typeof(List<int>))]
    [InlineData("""{"a":[1.9,2]}""", "a", "[1,2]", typeof(List<int>))]
    [InlineData("""{"a":["x","y"]}""", "a", """["x","y"]""", typeof(List<string>))]
    [InlineData("""{"a":[{"k":1}]}""", "a", """[{"k":1}]""", typeof(List<GSData>))]
    [InlineData("""{"a":[true,1]}""", "a", null, null)]
    [InlineData("""{"a":[null]}""", "a", null, null)]
    [InlineData("""{"a":[[1]]}""", "a", null, null)]
    public void Event_data_becomes_typed_attributes(string data, string key, string? wire, Type? recordType)
    {
        using var client = new ClientHarness();
        var prepared = new LogEventRequest(new GameSparksEvent("Probe", JsonValue.Parse(data)));

        Assert.Equal(recordType, prepared.attributes.Get(key)?.GetType());
        Assert.Equal(wire, prepared.request.Attributes?[key]?.ToJsonString());
        // The arrays that yield no attribute do so silently, unlike the top-level boolean in the
        // next test.
        Assert.Empty(client.Log.Errors);
    }

    [Fact]
    public void A_top_level_boolean_sends_nothing_and_logs_two_lines()
    {
        using var client = new ClientHarness();
        var prepared = new LogEventRequest(new GameSparksEvent("Probe", JsonValue.Parse("""{"flag":true,"n":1}""")));

        Assert.False(prepared.attributes.ContainsKey("flag"));
        // A refused boolean leaves two error lines, a general one and one with the value, and the
        // constructor still returns a request.
        Assert.Equal(["Unusable data found in GameSparksEvent", "Unusable data: true"], client.Log.Errors);
    }

    /// <summary>
    /// Below the top level the same kinds of value throw instead of being dropped. The message
    /// names the field that holds the value, such as deep or flag, and not the outer attribute o.
    /// </summary>
    [Theory]
    [InlineData("""{"o":{"deep":[[1]]}}""", "Nested arrays are not supported yet: array found in array deep")]
    [InlineData("""{"o":{"flag":true}}""", "Incompatible type for LogEventRequest: flag is of BOOL type")]
    [InlineData("""{"o":{"list":[true]}}""", "Incompatible type for LogEventRequest: BOOL found in array list")]
    [InlineData("""{"o":{"list":[null]}}""", "Incompatible type for LogEventRequest: NULL found in array list")]
    public void A_nested_value_the_service_cannot_take_fails_before_anything_is_sent(string data, string message)
    {
        using var client = new ClientHarness();
        var ev = new GameSparksEvent("Probe", JsonValue.Parse(data));

        var error = Assert.ThrowsAny<Exception>(() => ev.Send());

        Assert.Equal(message, error.Message);
        // Nothing is waiting, so the exception came before the request was queued and leaves no
        // half-sent event behind.
        Assert.Equal(0, client.Backend.WaitingRequests);
    }

    [Fact]
    public void Baked_text_at_the_top_is_refused_as_an_argument()
    {
        using var client = new ClientHarness();
        // The data itself is an object; the baked field inside it is what trips the check,
        // although the message speaks of the whole argument.
        var data = JsonValue.Object().SetField("raw", JsonValue.Baked("""{"x":1}"""));

        var error = Assert.Throws<ArgumentException>(() => new LogEventRequest(new GameSparksEvent("Probe", data)));

        Assert.Equal("data argument must be either null or a JSONObject of OBJECT type", error.Message);
    }

    [Fact]
    public void Every_event_carries_a_fresh_client_information_record_and_a_challenge_event_its_id()
    {
        using var client = new ClientHarness(device: new FakeDevice { Platform = "Android", Version = "2.0.1", Language = "DE" });
        var request = new LogEventRequest("c-17", new GameSparksEvent("ResultsSeen")).request;

        // Os is derived from the platform and the language is lower-cased, DE to de, while
        // platform and version pass through unchanged.
        Assert.Equal(("android", "Android", "2.0.1", "de"),
            (request.ClientInfo!.Os, request.ClientInfo.Platform, request.ClientInfo.Version, request.ClientInfo.Language));
        Assert.Equal("c-17", request.ChallengeInstanceId);
        // A missing challenge id is sent as empty text, not as null.
        Assert.Equal("", new LogEventRequest(null, new GameSparksEvent("RequestSeen")).request.ChallengeInstanceId);
    }

    /// <summary>
    /// LinuxPlayer is sent as windowsphone, so that value does not prove a Windows device.
    /// </summary>
    [Theory]
    [InlineData("IPhonePlayer", "ios")]
    [InlineData("Android", "android")]
    [InlineData("WebGLPlayer", "webgl")]
    [InlineData("LinuxPlayer", "windowsphone")]
    public void The_os_follows_the_platform(string platform, string os) => Assert.Equal(os, ClientPlatform.OsOf(platform));

    /// <summary>
    /// Incoming numbers are not cut as outgoing ones are: 2.5 stays 2.5, and 1735689600123 keeps
    /// its value although it is beyond 32 bits. Nulls vanish from objects and arrays alike, so
    /// later array elements move up.
    /// </summary>
    [Theory]
    [InlineData("""{"gone":null,"kept":1}""", """{"kept":1}""")]
    [InlineData("""{"n":2.0,"f":2.5}""", """{"n":2,"f":2.5}""")]
    [InlineData("""{"l":[1,null,"x",{"a":null}]}""", """{"l":[1,"x",{}]}""")]
    [InlineData("""{"at":1735689600123}""", """{"at":1735689600123}""")]
    public void An_answer_becomes_json_with_whole_numbers_integral_and_nulls_left_out(string record, string json)
    {
        var converted = JSONGSDataConverter.JSONObject(GSData.Parse(record));
        Assert.Equal(json, converted.ToString());
        // The printed text alone does not show whether a number is flagged as whole, so the flag
        // is compared with that of the expected JSON parsed afresh. Rows without n pass on the
        // first half of the condition.
        Assert.True(JsonValue.Parse(json)["n"] is not { } n || converted["n"]!.IsIntegral == n.IsIntegral);
    }

    /// <summary>
    /// Crosses two routes with four records into eight cases. The numbers in the records have to be
    /// whole, because the test that uses them demands IsIntegral of each; a 2.5 would fail it.
    /// </summary>
    public static TheoryData<string, string, string> WholeRecords()
    {
        (string data, string json)[] records =
        [
            ("""{"gone":null,"kept":"x"}""", """{"kept":"x"}"""),
            ("""{"n":1.0}""", """{"n":1}"""),
            ("""{"o":{"n":2.0,"gone":null,"s":"y"}}""", """{"o":{"n":2,"s":"y"}}"""),
            ("""{"l":[1.0,null,{"gone":null,"k":"v"}]}""", """{"l":[1,{"k":"v"}]}"""),
        ];
        var cases = new TheoryData<string, string, string>();
        foreach (var route in new[] { "challenge event answer", "script message" })
            foreach (var (data, json) in records) cases.Add(route, data, json);
        return cases;
    }

    [Theory]
    [MemberData(nameof(WholeRecords))]
    public void A_whole_answer_or_message_is_converted_like_an_answers_script_data(string route, string data, string json)
    {
        using var world = new BattleWorld();
        var sent = JsonNode.Parse(data)!.AsObject();

        // The two routes put the same record under different fields: a script message under data,
        // an event's answer under scriptData.
        var converted = route == "script message"
            ? Pushed(world, new ScriptMessage { ExtCode = "probe", Data = sent }).GetField("data")!
            : Answered(world, sent).GetField("scriptData")!;

        Assert.Equal(json, converted.ToString());
        Assert.All(Numbers(converted), n => Assert.True(n.IsIntegral, n + " is a whole number"));
    }

    /// <summary>The service's side of a session, played by hand: frames arrive as the socket hands them over.</summary>
    private static ISocketEvents Session(BattleWorld world)
    {
        ISocketEvents socket = world.Client.Backend;
        // Answered and Pushed hand their frames over with the same 1 that is used to connect here.
        socket.Connected(1, new AuthenticatedConnectResponse { SessionId = "s1" });
        return socket;
    }

    /// <summary>
    /// Sends a challenge event and returns what its promise resolves to. The session has to be open
    /// first, and the answer's RequestId has to be the one the event was sent under, r1 in a fresh
    /// world.
    /// </summary>
    private static JsonValue Answered(BattleWorld world, JsonObject scriptData)
    {
        var socket = Session(world);
        var answer = new Challenge(null, BattleWorld.Details(id: "c1")).SendEvent(new GameSparksEvent("RequestSeen"));
        socket.Received(1, new LogEventResponse { RequestId = "r1", ScriptData = scriptData });
        // The promise is read only after the pump has run the work that the answer queued.
        world.Client.Pump();
        return answer.Value;
    }

    /// <summary>
    /// Returns the one message the game's handler received. Ready has to come before the frame, as
    /// messages are held until start-up ends. No pump is needed, since the handler has run by the
    /// time Received returns.
    /// </summary>
    private static JsonValue Pushed(BattleWorld world, ScriptMessage message)
    {
        var delivered = new List<JsonValue>();
        ServerManager.Adapter.scriptMessageReceived = delivered.Add;
        ServerManager.Adapter.Ready();
        Session(world).Received(1, message);
        return Assert.Single(delivered);
    }

    /// <summary>
    /// Walks objects and arrays to any depth and yields the numbers in them: {"l":[1,{"k":"v"}]}
    /// gives just 1. Other kinds yield nothing.
    /// </summary>
    private static IEnumerable<JsonValue> Numbers(JsonValue value) =>
        value.IsNumber ? [value]
        : value.IsObject ? value.Fields.SelectMany(f => Numbers(f.Value))
        : value.IsArray ? value.Elements.SelectMany(Numbers)
        : [];

    [Fact]
    public void No_record_is_an_empty_value_and_an_unknown_type_is_an_error()
    {
        Assert.Equal(JsonKind.Null, JSONGSDataConverter.JSONObject(null).Kind);
        var error = Assert.Throws<NotSupportedException>(() => JSONGSDataConverter.ObjectToJSON(Guid.Empty));
        Assert.Equal("Unhandler GSData conversion type: System.Guid", error.Message);
    }
}
