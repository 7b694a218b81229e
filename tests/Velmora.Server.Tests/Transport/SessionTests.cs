/*
 * Exercises one web socket session from the client's side: handshake, sign-in, refused frames,
 * order of answers and limits. Each test runs its own service and sends either well-formed
 * requests through the client or raw frames that the client would not build. After a refusal most
 * tests send a good request on the same socket, to show that the session survived. Two event rules
 * registered by the tests steer the server: Gate holds a request open until the test releases it,
 * and Broken throws.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Accounts;
using Velmora.Server.Rules;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Transport;

public class SessionTests
{
    [Fact]
    public async Task The_handshake_names_the_session_and_no_player_without_a_token()
    {
        await using var service = await Service.Run();
        await using var client = await service.Connect();

        var answer = await client.Handshake();

        Assert.Equal(".AuthenticatedConnectResponse", (string?)answer["@class"]);
        Assert.False(string.IsNullOrEmpty((string?)answer["sessionId"]));
        Assert.Null(answer["userId"]);
        Assert.Null(answer["error"]);
    }

    [Fact]
    public async Task Requests_other_than_signing_in_are_refused_before_a_sign_in()
    {
        await using var service = await Service.Run();
        await using var client = await service.Open();

        var serverTime = await client.Event("GetServerTime");
        var details = await client.Ask(".AccountDetailsRequest");

        Assert.Equal("""{"authentication":"NOTAUTHORIZED"}""", serverTime.Error());
        // The refusal still has the response class that belongs to the request, .LogEventRequest
        // giving .LogEventResponse.
        Assert.Equal(".LogEventResponse", (string?)serverTime["@class"]);
        Assert.Equal("""{"authentication":"NOTAUTHORIZED"}""", details.Error());
    }

    [Fact]
    public async Task A_malformed_frame_is_answered_and_the_next_good_frame_still_works()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // The JSON breaks off after eventKey, but requestId stands before the break, and the
        // refusal is expected to carry it.
        await client.SendRaw("""{"@class":".LogEventRequest","requestId":"bad-1","eventKey": oops""");
        // The frame was sent raw, so the client has no pending request for "bad-1" and the refusal
        // is read as an unmatched message.
        var refusal = await client.NextUnmatched();
        var time = await client.Event("GetServerTime");

        Assert.Equal("""{"frame":"MALFORMED"}""", refusal.Error());
        Assert.Equal("bad-1", (string?)refusal["requestId"]);
        Assert.NotNull(time["scriptData"]!["currentTime"]);
    }

    [Fact]
    public async Task A_binary_frame_is_refused_and_the_socket_stays_usable()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // The bytes are a valid request in JSON, so the refusal can only be due to the binary
        // frame type.
        await client.SendBinary(Encoding.UTF8.GetBytes("""{"@class":".AccountDetailsRequest","requestId":"bin-1"}"""));
        var refusal = await client.NextUnmatched();
        var details = await client.Ask(".AccountDetailsRequest");

        Assert.Equal("""{"frame":"MALFORMED"}""", refusal.Error());
        Assert.Null(details["error"]);
    }

    [Fact]
    public async Task A_request_sent_as_a_response_is_no_request()
    {
        await using var service = await Service.Run();
        await using var client = await service.Open();

        // The class name is one the service uses for its answers, so the error is INVALID and not
        // the UNKNOWN that a made-up class gets.
        var answer = await client.Ask(".AuthenticationResponse", new JsonObject { ["userId"] = "me" });

        Assert.Equal("""{"@class":"INVALID"}""", answer.Error());
    }

    [Fact]
    public async Task Unknown_classes_and_missing_fields_are_named_in_the_error()
    {
        await using var service = await Service.Run();
        await using var client = await service.Open();

        var unknown = await client.Ask(".TeleportRequest");
        var missing = await client.Ask(".AuthenticationRequest", new JsonObject { ["password"] = "x" });
        var wrongType = await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = 5, ["password"] = "x" });
        var noClass = await client.Ask(new JsonObject { ["userName"] = "x" });

        Assert.Equal("""{"@class":"UNKNOWN"}""", unknown.Error());
        Assert.Equal(".ErrorResponse", (string?)unknown["@class"]);
        Assert.Equal("""{"userName":"REQUIRED"}""", missing.Error());
        Assert.Equal(".AuthenticationResponse", (string?)missing["@class"]);
        Assert.Equal("""{"userName":"INVALID"}""", wrongType.Error());
        Assert.Equal("""{"@class":"REQUIRED"}""", noClass.Error());
    }

    [Fact]
    public async Task An_oversize_frame_is_refused_and_the_socket_stays_usable()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // The padding alone is 300 * 1024 = 307 200 bytes. The class and requestId come before it,
        // and the refusal is expected to carry both the id and the matching response class.
        var huge = new JsonObject
        {
            ["@class"] = ".LogEventRequest", ["requestId"] = "huge-1", ["eventKey"] = "SetPlayerScriptData",
            ["padding"] = new string('x', 300 * 1024),
        };
        await client.SendRaw(Encoding.UTF8.GetBytes(huge.ToJsonString()));
        var refusal = await client.NextUnmatched();
        var time = await client.Event("GetServerTime");

        Assert.Equal("""{"frame":"TOO_LARGE"}""", refusal.Error());
        Assert.Equal("huge-1", (string?)refusal["requestId"]);
        Assert.Equal(".LogEventResponse", (string?)refusal["@class"]);
        Assert.NotNull(time["scriptData"]!["currentTime"]);
    }

    [Fact]
    public async Task A_frame_just_under_the_limit_is_served()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // 250 * 1024 = 256 000 bytes of padding are served where 307 200 are refused, so the two
        // tests hold the limit between these sizes.
        var answer = await client.Event("GetServerTime", new JsonObject { ["padding"] = new string('x', 250 * 1024) });

        Assert.Null(answer["error"]);
    }

    [Fact]
    public async Task Answers_come_in_the_order_the_requests_were_sent_and_each_sees_the_one_before()
    {
        await using var service = await Service.Run();
        var (client, registration) = await service.NewPlayer();
        await using var _c = client;
        var me = (string)registration["userId"]!;

        // Start does not wait for the answer, so all 20 requests, a write and a read for each of
        // ten levels, are sent without waiting for one another.
        var pending = new List<Task<JsonObject>>();
        for (var level = 1; level <= 10; level++)
        {
            pending.Add(client.Start(Event("SetPlayerScriptData", new JsonObject
            {
                ["userIds"] = Json.Strings(me), ["data"] = new JsonObject { ["playerLevel"] = level },
            })));
            pending.Add(client.Start(Event("GetPlayerScriptData", new JsonObject { ["userIds"] = Json.Strings(me), ["keys"] = Json.Strings("playerLevel") })));
        }
        var answers = await Task.WhenAll(pending);

        Assert.All(answers, a => Assert.Null(a["error"]));
        var sent = answers.Select(a => (string)a["requestId"]!).ToList();
        // WhenAll keeps the order of its tasks, so sent is the order of sending. AnswerOrder is
        // filtered to these ids, because the client has had other answers before, such as the one
        // to the registration.
        Assert.Equal(sent, client.AnswerOrder.Where(sent.Contains));
        // The read for a level is at index level * 2 - 1: 1 for level 1, 19 for level 10. It must
        // show exactly that level; a later one would mean that a following write had run before
        // it.
        for (var level = 1; level <= 10; level++)
            Assert.Equal(level, (int)answers[level * 2 - 1]["scriptData"]![me]!["playerLevel"]!);
    }

    [Fact]
    public async Task Requests_over_the_in_flight_limit_are_refused_while_the_session_is_busy()
    {
        var gate = new Gate();
        await using var service = await Service.Run(o => o.ConfigureServices = s => s.AddSingleton<IEventRule>(gate),
            ("Limits:MaxRequestsInFlight", "2"));
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        var blocked = client.Start(Event("Hold"));
        // The five requests below may only be sent once the rule is running; before that, the held
        // request could itself still be waiting and change the count.
        await gate.Entered.Task.WaitAsync(TimeSpan.FromSeconds(10));
        var queued = Enumerable.Range(0, 5).Select(_ => client.Start(Event("GetServerTime"))).ToList();
        // the refusals come at once, while the first request still holds the session
        await Eventually.True(() => queued.Count(t => t.IsCompleted) == 3);
        // Taken before the release, since afterwards the two waiting requests complete as well and
        // could no longer be told apart by IsCompleted.
        var refusedWhileBusy = queued.Where(t => t.IsCompleted).Select(t => t.Result.Error()).ToList();
        gate.Release.SetResult();
        var answers = await Task.WhenAll(queued);

        Assert.All(refusedWhileBusy, e => Assert.Equal("""{"session":"TOO_MANY_REQUESTS"}""", e));
        Assert.Null((await blocked)["error"]);
        Assert.Equal(2, answers.Count(a => a["error"] is null));
    }

    [Fact]
    public async Task A_failing_rule_answers_an_internal_error_and_the_service_goes_on()
    {
        await using var service = await Service.Run(o => o.ConfigureServices = s => s.AddSingleton<IEventRule>(new Broken()));
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // Broken throws straight from Apply and not through the returned task; the client must get
        // a general error without the exception's text.
        var broken = await client.Event("Broken");
        var time = await client.Event("GetServerTime");

        Assert.Equal("""{"service":"INTERNAL"}""", broken.Error());
        Assert.Null(time["error"]);
    }

    [Fact]
    public async Task Sessions_are_served_in_parallel()
    {
        var gate = new Gate();
        await using var service = await Service.Run(o => o.ConfigureServices = s => s.AddSingleton<IEventRule>(gate));
        var (held, _) = await service.NewPlayer();
        var (free, _) = await service.NewPlayer();
        await using var _h = held;
        await using var _f = free;

        var blocked = held.Start(Event("Hold"));
        await gate.Entered.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Awaited before the release: if sessions shared one queue, this request would wait behind
        // the held one and not be answered.
        var other = await free.Event("GetServerTime");
        gate.Release.SetResult();

        Assert.Null(other["error"]);
        Assert.Null((await blocked)["error"]);
    }

    private static JsonObject Event(string key, JsonObject? attributes = null)
    {
        var request = new JsonObject { ["@class"] = ".LogEventRequest", ["eventKey"] = key };
        foreach (var (k, v) in attributes ?? []) request[k] = v?.DeepClone();
        return request;
    }

    /// <summary>
    /// A rule that lets a test stop a session at a known point: the test sends "Hold", waits for
    /// Entered, does its checks and then sets Release. An answer to "Hold" must not be awaited
    /// before Release is set.
    /// </summary>
    private sealed class Gate : IEventRule
    {
        /// <summary>
        /// Continuations run asynchronously, so setting the result does not run the waiting test's
        /// code inside the rule, or the rule's inside the test.
        /// </summary>
        public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string EventKey => "Hold";

        public async ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct)
        {
            // TrySetResult lets a second "Hold" pass here, where SetResult would throw.
            Entered.TrySetResult();
            await Release.Task;
            return RuleAnswer.Ok();
        }
    }

    private sealed class Broken : IEventRule
    {
        public string EventKey => "Broken";
        public ValueTask<RuleAnswer> Apply(Player player, EventAttributes attributes, CancellationToken ct) =>
            throw new InvalidOperationException("a bug in a rule");
    }
}
