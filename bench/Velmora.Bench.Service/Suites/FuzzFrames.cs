/*
 * Produces one test frame per call of Next, which rolls a kind by weight and passes the work to
 * the builder for it. Template supplies a request with the client's shape, with Event filling in
 * the game events; some kinds send it as it is, others swap its values or damage its bytes. The
 * remaining kinds are written as raw text or bytes, because a JsonObject could not hold them. The
 * builders share one Random, so a frame depends on the draws made before it, and an instance
 * should be used by one caller at a time.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Velmora.Bench.Service.Suites;

/// <summary>
/// The frames the protocol fuzzer sends: every request the client knows, filled with plausible values, then most of
/// them broken in one of many ways (a value of the wrong kind, flipped or cut bytes, deep nesting, long texts, escapes
/// of lone surrogates, frames over the size limit, binary frames, plain garbage), and a few text frames that are no
/// UTF-8, which the WebSocket protocol answers by failing the connection. Deterministic for a seed.
/// </summary>
public sealed class FuzzFrames(int seed, int maxFrameBytes)
{
    /// <summary>
    /// Sequences repeat only for the same seed, size limit and request ids, asked for in the same
    /// order. Adding or removing a single draw anywhere changes the frames that follow.
    /// </summary>
    private readonly Random random = new(seed);

    /// <summary>
    /// What a frame is: its bytes, whether it goes as a binary frame, the kind of damage done to it, and whether it
    /// ends the connection instead of being answered (a text frame that is no UTF-8: RFC 6455 fails the connection).
    /// </summary>
    public readonly record struct Frame(byte[] Bytes, bool Binary, string Kind, bool EndsConnection = false);

    /// <summary>
    /// Names with fields of their own have a case in Event, and the two must be spelled alike. A
    /// name without a case goes out with the common fields only.
    /// </summary>
    private static readonly string[] EventKeys =
    [
        "AvatarSelected", "CanStartAnotherChallenge", "ChangeLoadout", "CheckPromoCode", "GetAvailableLanguages", "GetConfig",
        "GetFullLeaderboardShortCode", "GetPlayerScriptData", "GetQuestionsForRound", "GetServerTime", "GetTopicDescriptions",
        "GetXPThresholds", "InviteAcceptedSeen", "PowerUpUnlockedSeen", "RegisterChosenAnswersForRound", "RequestSeen", "ResultsSeen",
        "SetPlayerScriptData", "XPEarned", "NoSuchEvent",
    ];

    /// <summary>
    /// Some entries are legal elsewhere, such as a leaderboard name, an access type or a state.
    /// Swapped in at random, they put a known word into a field where it does not belong.
    /// </summary>
    private static readonly string[] Weird =
    [
        "", " ", "NaN", "Infinity", "-1", "0", "1e400", "\u202Eevil", "\u200B", "\uFEFF", "\u0000", "'; DROP TABLE accounts; --", "../../etc/passwd",
        "%00", "\\", "\"", "{}", "[]", "null", "💣", "\U000E0041", "a\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301", "T1", "PlayersOverall",
        "Velmora", "PUBLIC", "PRIVATE", "RUNNING",
    ];

    /// <summary>The next frame; <paramref name="requestId"/> goes into it wherever it stays readable.</summary>
    public Frame Next(string requestId)
    {
        // The bounds below are running totals out of 1000, so a kind's share is its bound minus
        // the one before: "wrong values" gets 420 - 150 = 270, or 27%, and "oversized" only 5, or
        // 0.5%. A new kind has to take its share from a neighbour, and the order of the bounds
        // must keep rising.
        var roll = random.Next(1000);
        return roll switch
        {
            < 150 => Text(Template(requestId).ToJsonString(), "valid"),
            < 420 => Text(SwapValues(Template(requestId)).ToJsonString(), "wrong values"),
            < 640 => new Frame(Bytes(Encoding.UTF8.GetBytes(Template(requestId).ToJsonString())), false, "damaged bytes"),
            < 700 => Text(Nested(requestId), "deep nesting"),
            < 710 => Text(LongText(requestId), "long text"),
            < 715 => new Frame(Oversized(requestId), false, "oversized"),
            < 735 => new Frame(Encoding.UTF8.GetBytes(Template(requestId).ToJsonString()), true, "binary"),
            < 780 => Text(LoneSurrogates(requestId), "lone surrogates"),
            < 800 => new Frame(NotUtf8(requestId), false, "not UTF-8", EndsConnection: true),
            < 840 => new Frame(AsciiGarbage(), false, "garbage"),
            < 860 => new Frame(Garbage(), true, "binary garbage"),
            < 930 => Text(WrongShape(requestId), "wrong shape"),
            _ => Text(Numbers(requestId), "odd numbers"),
        };
    }

    /// <summary>
    /// Encoding.UTF8 writes a replacement character for half a surrogate pair, so frames made here
    /// are valid UTF-8 whatever the text holds. Lone surrogates therefore have to be sent as JSON
    /// escapes.
    /// </summary>
    private static Frame Text(string text, string kind) => new(Encoding.UTF8.GetBytes(text), false, kind);

    private JsonObject Template(string requestId)
    {
        // Battle ids run from c1 to c49, so a frame may name a battle that does not exist or that
        // belongs to other players.
        var id = $"c{random.Next(1, 50)}";
        // Cases 0 to 22 are named and 23 falls to the last arm. Four of the 24 go to Event, a
        // sixth of the templates. Logging out needs another one in ten, so it comes up once in
        // 240.
        JsonObject request = random.Next(24) switch
        {
            0 => new() { ["@class"] = ".AuthenticatedConnectRequest", ["os"] = "windowsphone", ["platform"] = "LinuxPlayer", ["deviceId"] = $"fuzz-{random.Next(100)}" },
            1 => new() { ["@class"] = ".RegistrationRequest", ["userName"] = $"fuzz-{random.Next(100000)}", ["password"] = "pw", ["displayName"] = Pick(Weird) },
            2 => new() { ["@class"] = ".AuthenticationRequest", ["userName"] = $"fuzz-{random.Next(1000)}", ["password"] = "guess" },
            3 => new() { ["@class"] = ".DeviceAuthenticationRequest", ["deviceId"] = $"fuzz-device-{random.Next(200)}" },
            4 => new() { ["@class"] = ".ChangeUserDetailsRequest", ["displayName"] = "Fuzz " + random.Next(100), ["language"] = "de" },
            5 => new() { ["@class"] = ".AccountDetailsRequest" },
            6 or 7 or 8 or 9 => Event(),
            10 => new() { ["@class"] = ".CreateChallengeRequest", ["challengeShortCode"] = "Velmora", ["accessType"] = random.Next(2) == 0 ? "PUBLIC" : "PRIVATE",
                ["usersToChallenge"] = new JsonArray("bot-ada"), ["minPlayers"] = 2, ["maxPlayers"] = 2, ["endTime"] = "2056-03-01T12:00:00Z",
                ["scriptData"] = new JsonObject { ["inviteType"] = "standard", ["chosenAnswers"] = new JsonArray() } },
            11 => new() { ["@class"] = ".FindChallengeRequest", ["accessType"] = "PUBLIC", ["count"] = random.Next(-5, 100), ["shortCode"] = new JsonArray("Velmora") },
            12 => new() { ["@class"] = ".JoinChallengeRequest", ["challengeInstanceId"] = id },
            13 => new() { ["@class"] = ".AcceptChallengeRequest", ["challengeInstanceId"] = id },
            14 => new() { ["@class"] = ".DeclineChallengeRequest", ["challengeInstanceId"] = id },
            15 => new() { ["@class"] = ".GetChallengeRequest", ["challengeInstanceId"] = id },
            16 => new() { ["@class"] = ".ListChallengeRequest", ["shortCode"] = "Velmora", ["states"] = new JsonArray("RUNNING", "ISSUED") },
            17 => new() { ["@class"] = ".LeaderboardDataRequest", ["leaderboardShortCode"] = Pick(["PlayersOverall", "XPByCategory.topicId.space", "T1Overall", "x"]), ["entryCount"] = random.Next(-1, 200) },
            18 => new() { ["@class"] = ".AroundMeLeaderboardRequest", ["leaderboardShortCode"] = "PlayersOverall", ["entryCount"] = random.Next(-1, 200) },
            19 => new() { ["@class"] = ".GetLeaderboardEntriesRequest", ["leaderboards"] = new JsonArray("PlayersOverall", "GemScore") },
            20 => new() { ["@class"] = ".GetUploadUrlRequest", ["uploadData"] = new JsonObject { ["fileName"] = "a.png" } },
            21 => new() { ["@class"] = Pick([".GetUploadedRequest", ".GetDownloadableRequest"]), ["uploadId"] = "U1", ["shortCode"] = "space-1" },
            22 => new() { ["@class"] = Pick([".PushRegistrationRequest", ".AnalyticsRequest"]), ["deviceOS"] = "FCM", ["pushId"] = "p", ["key"] = "k", ["data"] = new JsonObject() },
            // logging out is rare: it ends the sign-in the other frames of the socket use
            _ => random.Next(10) == 0 ? new() { ["@class"] = ".EndSessionRequest" } : new() { ["@class"] = ".AccountDetailsRequest" },
        };
        // Set last and for every case, so that no arm can forget it. SwapValues and Bytes may
        // still spoil it afterwards.
        request["requestId"] = requestId;
        return request;
    }

    private JsonObject Event()
    {
        var key = Pick(EventKeys);
        var e = new JsonObject
        {
            ["@class"] = ".LogEventRequest", ["eventKey"] = key, ["challengeInstanceId"] = $"c{random.Next(1, 50)}",
            ["clientInfo"] = new JsonObject { ["os"] = "windowsphone", ["platform"] = "LinuxPlayer", ["version"] = "1.0.0", ["language"] = "en" },
        };
        switch (key)
        {
            case "GetQuestionsForRound":
                e["roundNumber"] = random.Next(0, 12);
                // A third of these ask without a battle, as a player does who is about to publish
                // one. The clone is needed because a JsonNode that already has a parent cannot be
                // assigned again.
                e["challengeInstanceId"] = random.Next(3) == 0 ? "" : e["challengeInstanceId"]!.DeepClone();
                break;
            case "RegisterChosenAnswersForRound":
                e["roundNumber"] = random.Next(0, 12);
                e["chosenAnswers"] = new JsonArray(new JsonObject { ["questionId"] = "space-1", ["answerId"] = "space-1-a", ["score"] = 99, ["elapsedTime"] = 10, ["usedPowerup"] = "" });
                e["usedPowerUps"] = new JsonArray("Flash");
                break;
            case "SetPlayerScriptData" or "GetPlayerScriptData":
                e["userIds"] = new JsonArray("bot-ada");
                e["data"] = new JsonObject { ["playerLevel"] = random.Next(-5, 50), ["rankingScore"] = 1_000_000 };
                e["keys"] = new JsonArray("playerLevel", "promoCode");
                break;
            case "XPEarned":
                e["XP"] = random.Next(-10, 10_000);
                e["topicId"] = "space";
                e["roundNumber"] = 1;
                break;
            case "CanStartAnotherChallenge":
                // Both signs, up to about 4.6e18, far beyond any real offset in milliseconds but
                // still within a long.
                e["offsetUtcInMillis"] = random.NextInt64(long.MinValue / 2, long.MaxValue / 2);
                break;
            case "ResultsSeen":
                e["latestRoundSeen"] = random.Next(-3, 20);
                break;
            case "CheckPromoCode":
                e["promoCode"] = Pick(Weird);
                break;
            case "ChangeLoadout":
                e["equippedPowerUps"] = new JsonArray("Flash", "Flash", "Teleport", "FiftyFifty");
                break;
            case "AvatarSelected":
                e["avatarFileId"] = Pick(["U1", "", "../x"]);
                break;
        }
        return e;
    }

    // every leaf value, with a chance each, becomes a value of another kind
    private JsonObject SwapValues(JsonObject request)
    {
        // Changes the tree in place. The keys are copied to a list first, since the object is
        // modified while they are walked.
        void Walk(JsonNode? node)
        {
            if (node is JsonObject o)
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    // Three times in four the request id is left alone, and otherwise it is
                    // replaced with a chance of one in three. It is thus lost in one frame of
                    // twelve, and most answers can still be matched to their request.
                    if (key == "requestId" && random.Next(4) != 0) continue;
                    // Two nested values in three are walked into. The third falls through to the
                    // next test and is replaced whole one time in three, so one in nine. A leaf
                    // goes straight to that test.
                    if (o[key] is JsonObject or JsonArray && random.Next(3) != 0) Walk(o[key]);
                    else if (random.Next(3) == 0) o[key] = RandomValue(2);
                }
            else if (node is JsonArray a)
                for (var i = 0; i < a.Count; i++)
                    if (random.Next(3) == 0) a[i] = RandomValue(2);
                    else Walk(a[i]);
        }
        Walk(request);
        return request;
    }

    /// <summary>
    /// Cases 8 to 10 are the containers and can only be drawn while depth is above 0. Starting from
    /// 2, a value holds at most two containers inside each other before a plain one ends the
    /// recursion.
    /// </summary>
    private JsonNode? RandomValue(int depth) => random.Next(depth > 0 ? 11 : 8) switch
    {
        0 => null,
        1 => random.Next(2) == 0,
        2 => random.Next(),
        3 => random.NextDouble() * Math.Pow(10, random.Next(-10, 300)) * (random.Next(2) == 0 ? -1 : 1),
        4 => long.MinValue,
        5 => Pick(Weird),
        6 => new string((char)random.Next(32, 0xD7FF), random.Next(0, 300)),
        7 => "",
        8 => new JsonArray(Enumerable.Range(0, random.Next(0, 5)).Select(_ => RandomValue(depth - 1)).ToArray()),
        9 => new JsonObject { ["x"] = RandomValue(depth - 1), ["@class"] = ".AccountDetailsRequest" },
        _ => new JsonArray(),
    };

    private byte[] Bytes(byte[] text)
    {
        var list = text.ToList();
        // One to five edits, ending early once nothing is left. A cut at position 0 leaves an
        // empty frame, and a changed letter inside a text may leave the JSON readable, so these
        // frames are not certain to be refused.
        var edits = random.Next(1, 6);
        for (var n = 0; n < edits && list.Count > 0; n++)
        {
            var at = random.Next(list.Count);
            // text frames stay UTF-8 (the templates are ASCII, JSON escapes the rest): what breaks is the JSON
            switch (random.Next(4))
            {
                case 0: list[at] = (byte)random.Next(128); break;
                case 1: list.Insert(at, (byte)random.Next(128)); break;
                case 2: list.RemoveAt(at); break;
                default: list.RemoveRange(at, list.Count - at); break;
            }
        }
        return list.ToArray();
    }

    private string Nested(string requestId)
    {
        // Half the frames have 10 to 79 levels, which straddles the default depth limit of 64 in
        // System.Text.Json, and half have 500 to 19,999. With arrays, depth 2 gives [[1]]. The
        // object form takes 6 bytes a level, so it can reach about 120,000 bytes; maxFrameBytes is
        // not applied here.
        var depth = random.Next(2) == 0 ? random.Next(10, 80) : random.Next(500, 20_000);
        var open = random.Next(2) == 0 ? "[" : "{\"a\":";
        var close = open == "[" ? "]" : "}";
        var inner = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
        return $$"""{"@class":".LogEventRequest","requestId":"{{requestId}}","eventKey":"SetPlayerScriptData","data":{{inner}}}""";
    }

    private string LongText(string requestId)
    {
        // Powers of two from 256 to 131,072 characters. The 200 bytes held back are for the JSON
        // around the text, so the frame stays under the limit with a short request id. It needs a
        // maxFrameBytes of at least 200, as a negative length makes the string constructor throw.
        var length = Math.Min(maxFrameBytes - 200, (int)Math.Pow(2, random.Next(8, 18)));
        return $$"""{"@class":".ChangeUserDetailsRequest","requestId":"{{requestId}}","displayName":"{{new string('w', length)}}"}""";
    }

    /// <summary>
    /// The key alone is 1 to 39,999 characters longer than the limit, so the frame is over it
    /// however short the rest is.
    /// </summary>
    private byte[] Oversized(string requestId) =>
        Encoding.UTF8.GetBytes($$"""{"@class":".AnalyticsRequest","requestId":"{{requestId}}","key":"{{new string('z', maxFrameBytes + random.Next(1, 40_000))}}"}""");

    private byte[] NotUtf8(string requestId)
    {
        // The head stops inside an open text. The bad bytes follow, then the closing quote and
        // brace, so that apart from those bytes the frame is a complete request.
        var head = Encoding.UTF8.GetBytes($$"""{"@class":".ChangeUserDetailsRequest","requestId":"{{requestId}}","displayName":"x""");
        byte[][] bad = [[0xC3], [0xFF, 0xFE], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF]];
        return [.. head, .. Pick(bad), (byte)'"', (byte)'}'];
    }

    // UTF-8 all through, but the JSON text names half a surrogate pair: no string can hold it
    private string LoneSurrogates(string requestId) =>
        $$"""{"@class":".ChangeUserDetailsRequest","requestId":"{{requestId}}","displayName":"{{Pick([@"\uD800", @"\uDFFFx", @"a\uDBFF", @"\uDC00\uD800"])}}"}""";

    // any bytes at all in a binary frame; in a text frame, any ASCII (a text frame must be UTF-8)
    private byte[] Garbage()
    {
        // The length may be 0, which gives an empty frame.
        var bytes = new byte[random.Next(0, 2000)];
        random.NextBytes(bytes);
        return bytes;
    }

    private byte[] AsciiGarbage()
    {
        var bytes = Garbage();
        // Clears the top bit, so 0xC3 becomes 0x43, and each byte on its own is then valid UTF-8.
        // Without this the frame could end the connection, though its kind promises that it does
        // not.
        for (var i = 0; i < bytes.Length; i++) bytes[i] &= 0x7F;
        return bytes;
    }

    /// <summary>
    /// Written as text because a JsonObject refuses a repeated name. Some shapes carry no request
    /// id, or a number in its place, so the caller cannot count on finding its id in the answer.
    /// </summary>
    private string WrongShape(string requestId) => random.Next(8) switch
    {
        0 => $$"""{"@class":".LogEventRequest","requestId":"{{requestId}}","requestId":"dup","eventKey":"GetServerTime","eventKey":"XPEarned"}""",
        1 => $$"""{"@class":"{{Pick([".NoSuchRequest", "LogEventRequest", ".ScriptMessage", ".LogEventResponse", "", ".Request"])}}","requestId":"{{requestId}}"}""",
        2 => $$"""{"requestId":"{{requestId}}","eventKey":"GetServerTime"}""",
        3 => $$"""[{"@class":".AccountDetailsRequest","requestId":"{{requestId}}"}]""",
        4 => "\"just a string\"",
        5 => $$"""{"@class":null,"requestId":{{random.Next()}}}""",
        6 => $$"""{"@class":".LogEventRequest","requestId":"{{requestId}}","eventKey":{"nested":true},"clientInfo":"none"}""",
        _ => "",
    };

    /// <summary>
    /// The numbers are pasted in as literals, since several fit no .NET number type: 1e400 is
    /// beyond a double, and 9007199254740993 is 2^53 + 1, which a double cannot hold exactly. NaN
    /// is no JSON at all, so about a third of these frames fail to parse. All four fields are sent
    /// whichever event is picked.
    /// </summary>
    private string Numbers(string requestId) =>
        $$"""{"@class":".LogEventRequest","requestId":"{{requestId}}","eventKey":"{{Pick(["GetQuestionsForRound", "ResultsSeen", "XPEarned", "CanStartAnotherChallenge"])}}","roundNumber":{{Pick(["1e400", "-0", "2.5", "9007199254740993", "-2147483649", "1E-400", "0.0000001"])}},"XP":{{Pick(["1e308", "-1", "3.3"])}},"latestRoundSeen":{{Pick(["1e9", "-1e9", "4.2"])}},"offsetUtcInMillis":{{Pick(["1e20", "-1e20", "NaN"])}}}""";

    /// <summary>
    /// Gives each item the same chance and uses one draw; the list must not be empty.
    /// </summary>
    private T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];
}
