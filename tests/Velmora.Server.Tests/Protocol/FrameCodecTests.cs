/*
 * Pins the JSON text that FrameCodec writes for requests, responses and pushed messages, and what
 * it makes of text it reads. Writing is compared with whole strings where key order and omitted
 * fields matter; reading goes through the Read helper, whose result holds either a frame or an
 * error with the request id that could be saved. LogEventRequest and GetLeaderboardEntriesResponse
 * get tests of their own because they spread a JSON object over the top level of the frame. A
 * change in these strings is a change for every client on the wire.
 */
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Protocol.Accounts;
using Velmora.Protocol.Challenges;
using Velmora.Protocol.Events;
using Velmora.Protocol.Frames;
using Velmora.Protocol.Messages;
using Velmora.Protocol.Session;

namespace Velmora.Server.Tests.Protocol;

public class FrameCodecTests
{
    /// <summary>
    /// Takes the same route as incoming bytes: a bad frame comes back as a result with Error set,
    /// not as an exception, which the theory below relies on.
    /// </summary>
    private static FrameReadResult Read(string json) => FrameCodec.Read(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void A_request_is_written_with_its_class_first_and_camel_case_names()
    {
        // The whole string is compared, so key order counts: the class, the frame's own fields,
        // then requestId. Fields left unset, such as scriptData, must be absent and not written as
        // null.
        var json = FrameCodec.SerializeToString(new AuthenticationRequest { RequestId = "7", UserName = "ann", Password = "pw" });
        Assert.Equal("""{"@class":".AuthenticationRequest","userName":"ann","password":"pw","requestId":"7"}""", json);
    }

    [Fact]
    public void Event_attributes_are_top_level_keys_beside_the_event_key()
    {
        // The attributes are flattened on writing, so userIds and data stand beside eventKey and
        // not under a key of their own.
        var request = LogEventRequest.Create("SetPlayerScriptData",
            new JsonObject { ["userIds"] = new JsonArray("p1"), ["data"] = new JsonObject { ["playerLevel"] = 3 } },
            new ClientInfo { Os = "windowsphone", Version = "1.0" }, requestId: "r1");
        var json = JsonNode.Parse(FrameCodec.SerializeToString(request))!.AsObject();
        Assert.Equal(".LogEventRequest", (string?)json["@class"]);
        Assert.Equal("p1", (string?)json["userIds"]![0]);
        Assert.Equal("1.0", (string?)json["clientInfo"]!["version"]);

        var back = Assert.IsType<LogEventRequest>(Read(json.ToJsonString()).Frame);
        Assert.Equal("SetPlayerScriptData", back.EventKey);
        Assert.Equal(3, (int)back.Attributes!["data"]!["playerLevel"]!);
        Assert.False(back.Attributes.ContainsKey("@class"));
        Assert.False(back.Attributes.ContainsKey("clientInfo"));
        Assert.Equal("1.0", back.ClientInfo!.Version);
    }

    [Fact]
    public void A_class_after_other_keys_is_still_read()
    {
        // JSON objects have no fixed key order, so the codec has to find the class wherever it
        // stands. A reader that demanded it first would refuse this frame.
        var frame = Read("""{"requestId":"1","userName":"a","password":"b","@class":".AuthenticationRequest"}""").Frame;
        Assert.Equal("a", Assert.IsType<AuthenticationRequest>(frame).UserName);
    }

    [Fact]
    public void An_error_answer_is_an_object_of_field_and_code()
    {
        var json = FrameCodec.SerializeToString(new AuthenticationResponse
        {
            RequestId = "9", Error = new() { [ErrorFields.Details] = ErrorCodes.Unrecognised },
        });
        // The error is a map from field to code, so one answer can name several fields. The unset
        // authToken, userId and displayName are left out.
        Assert.Equal("""{"@class":".AuthenticationResponse","requestId":"9","error":{"DETAILS":"UNRECOGNISED"}}""", json);
    }

    /// <summary>
    /// Each row gives the text, the field blamed, the code and the request id to answer with. A
    /// missing and a null userName are both REQUIRED, while a number in its place is INVALID. The
    /// last row breaks off inside an array, yet the id "5" read before the break is still reported,
    /// so the sender can match the error to its request.
    /// </summary>
    [Theory]
    [InlineData("{not json", "frame", "MALFORMED", null)]
    [InlineData("[1,2]", "frame", "MALFORMED", null)]
    [InlineData("""{"requestId":"5"}""", "@class", "REQUIRED", "5")]
    [InlineData("""{"@class":".NoSuchRequest","requestId":"5"}""", "@class", "UNKNOWN", "5")]
    [InlineData("""{"@class":".AuthenticationRequest","requestId":"5","password":"x"}""", "userName", "REQUIRED", "5")]
    [InlineData("""{"@class":".AuthenticationRequest","requestId":"5","userName":null,"password":"x"}""", "userName", "REQUIRED", "5")]
    [InlineData("""{"@class":".AuthenticationRequest","requestId":"5","userName":3,"password":"x"}""", "userName", "INVALID", "5")]
    [InlineData("""{"@class":".JoinChallengeRequest","requestId":"5","challengeInstanceId":"c","extra":[1,""", "frame", "MALFORMED", "5")]
    public void A_frame_that_is_no_request_says_why(string json, string field, string code, string? requestId)
    {
        var result = Read(json);
        Assert.Null(result.Frame);
        Assert.Equal(code, result.Error![field]);
        Assert.Equal(requestId, result.RequestId);
    }

    [Fact]
    public void Every_request_type_names_its_response_type()
    {
        // A null request type stands for a frame whose class could not be told, and is answered
        // with ErrorResponse. The loop then takes each request type in FrameTypes.All, so a newly
        // added one that maps to ErrorResponse fails here.
        Assert.Equal(typeof(AuthenticationResponse), FrameTypes.ResponseTypeOf(typeof(AuthenticationRequest)));
        Assert.Equal(typeof(LogEventResponse), FrameTypes.ResponseTypeOf(typeof(LogEventRequest)));
        Assert.Equal(typeof(ErrorResponse), FrameTypes.ResponseTypeOf(null));
        foreach (var type in FrameTypes.All.Where(t => t.IsSubclassOf(typeof(Request))))
            Assert.NotEqual(typeof(ErrorResponse), FrameTypes.ResponseTypeOf(type));
    }

    [Fact]
    public void Pushed_messages_round_trip()
    {
        var won = new ChallengeWonMessage { Challenge = new ChallengeObject { ChallengeId = "c1", State = ChallengeStates.Complete }, Who = "Ann" };
        var json = FrameCodec.SerializeToString(won);
        // Only the start is compared, since the challenge goes on with its state and other fields
        // after the id.
        Assert.StartsWith("""{"@class":".ChallengeWonMessage","challenge":{"challengeId":"c1""", json);
        // The challenge read back is another instance, so this holds only if ChallengeObject
        // compares by content and not by reference.
        Assert.Equal(won.Challenge, Assert.IsType<ChallengeWonMessage>(FrameCodec.Deserialize(json)).Challenge);

        var script = FrameCodec.SerializeToString(new ScriptMessage { ExtCode = "battleTurnChanged", Data = new JsonObject { ["nextPlayerId"] = "p2" } });
        Assert.Equal("""{"@class":".ScriptMessage","extCode":"battleTurnChanged","data":{"nextPlayerId":"p2"}}""", script);

        var upload = FrameCodec.SerializeToString(new UploadCompleteMessage { UploadId = "u1", UploadData = new() { FileName = "f", PlayerId = "p", OrigFileName = "a.png" } });
        Assert.Equal("""{"@class":".UploadCompleteMessage","uploadId":"u1","uploadData":{"fileName":"f","playerId":"p","origFileName":"a.png"}}""", upload);
    }

    [Fact]
    public void Device_fields_keep_the_wire_spelling()
    {
        var json = FrameCodec.SerializeToString(new DeviceAuthenticationRequest { DeviceId = "d", DeviceOS = "LINUX" });
        // The comparison is case-sensitive: "deviceOs" would fail, as it would for a client that
        // matches names exactly.
        Assert.Contains("\"deviceOS\":\"LINUX\"", json);
    }

    [Fact]
    public void Unknown_top_level_keys_of_other_requests_are_ignored()
    {
        // Contrast with LogEventRequest, where such a key becomes an attribute. Here it is
        // skipped, even with an object as its value, and the frame is still accepted.
        var frame = Read("""{"@class":".AccountDetailsRequest","requestId":"1","whatever":{"a":1}}""").Frame;
        Assert.IsType<AccountDetailsRequest>(frame);
    }

    [Fact]
    public void Own_entries_answer_keeps_one_top_level_field_per_short_code()
    {
        var response = new Velmora.Protocol.Leaderboards.GetLeaderboardEntriesResponse
        {
            RequestId = "1", Entries = new JsonObject { ["XPByCategory.topicId.history"] = new JsonObject { ["rank"] = 2 } },
        };
        var json = FrameCodec.SerializeToString(response);
        // The short code is data, not a property name: it keeps its dots and its capitals. A camel
        // case policy applied to it would turn XPByCategory into xpByCategory, and the client
        // would not find its entry.
        Assert.Equal("""{"@class":".GetLeaderboardEntriesResponse","requestId":"1","XPByCategory.topicId.history":{"rank":2}}""", json);
        var back = Assert.IsType<Velmora.Protocol.Leaderboards.GetLeaderboardEntriesResponse>(FrameCodec.Deserialize(json));
        Assert.Equal(2, (int)back.Entries!["XPByCategory.topicId.history"]!["rank"]!);
    }
}
