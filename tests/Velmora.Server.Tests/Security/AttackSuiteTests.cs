/*
 * Plays forbidden or dishonest requests against a running service and checks the refusal, or that
 * the trick gains nothing. Set builds the common scene: three signed-in players and a battle
 * between Ann and Ben, while Cid stays outside it. Each entry of Attacks sets up its own scene, so
 * entries do not affect one another, and the theory runs them by name. Where a request is accepted
 * but made harmless, the entry reads the battle back to see what was stored.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Accounts.Oidc;
using Velmora.Server.Tests.Files;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Security;

/// <summary>
/// The service tried as an attacker would: one row per attack, each refused (or made harmless) while the battle and
/// the accounts it aims at stay as they were. Run alone: dotnet test tests/Velmora.Server.Tests --filter Suite=Attacks.
/// </summary>
[Trait("Suite", "Attacks")]
public class AttackSuiteTests
{
    /// <summary>Ann published a battle with three right answers; Ben joined and is on turn for round 1, its questions in hand.</summary>
    private sealed record Scene(Service Service, Gamer Ann, Gamer Ben, Gamer Cid, string Battle, JsonObject BensQuestions) : IAsyncDisposable
    {
        /// <summary>
        /// The players' connections close before the service they are connected to.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await Ann.DisposeAsync();
            await Ben.DisposeAsync();
            await Cid.DisposeAsync();
            await Service.DisposeAsync();
        }

        /// <summary>
        /// Reads the battle through Ann's connection, after what Ben or others have sent. The list
        /// counts from 0, so round 1 is at index 0.
        /// </summary>
        public async Task<JsonArray> Rounds() => (await Ann.Challenge(Battle))["scriptData"]!["battleStatus"]!["rounds"]!.AsArray();
    }

    /// <summary>
    /// The order is fixed: Ann must publish before Ben can join, and Ben's questions for round 1
    /// are fetched last, which leaves him ready to answer. The settings let an entry tighten limits
    /// or add an identity provider.
    /// </summary>
    private static async Task<Scene> Set(params (string Key, string Value)[] settings)
    {
        var service = await Service.Run(BattleContentFixture.Use, settings);
        var ann = await service.NewGamer("ann");
        var ben = await service.NewGamer("ben");
        var cid = await service.NewGamer("cid");
        var id = await ann.PublishBattle(right: 3);
        Assert.Null((await ben.Join(id)).Error());
        return new Scene(service, ann, ben, cid, id, await ben.Questions(id, 1));
    }

    /// <summary>
    /// The key is both the name shown for the test and the way to find its code. A new entry is
    /// picked up by Names without further changes.
    /// </summary>
    private static readonly Dictionary<string, Func<Task>> Attacks = new()
    {
        ["forged gems"] = async () =>
        {
            await using var s = await Set();
            // The submission itself is accepted, but with no right answer the claimed 99 must not
            // count, so the stored scores add up to 0.
            Assert.Null((await s.Ben.Submit(s.Battle, 1, BattleSteps.Answers(s.BensQuestions, right: 0, claimedScore: 99))).Error());
            Assert.Equal(0, (await s.Rounds())[0]![s.Ben.Id]!["chosenAnswers"]!.AsArray().Sum(a => (int)a!["score"]!));
        },
        ["a round handed in at once, claiming the whole clock left"] = async () =>
        {
            await using var s = await Set();
            // All three answers are right and claim 10 seconds left, but no time has passed on the
            // service's side, so the scores still add up to 0.
            Assert.Null((await s.Ben.SubmitAtOnce(s.Battle, 1, BattleSteps.Answers(s.BensQuestions, right: 3, secondsLeft: 10))).Error());
            Assert.Equal(0, (await s.Rounds())[0]![s.Ben.Id]!["chosenAnswers"]!.AsArray().Sum(a => (int)a!["score"]!));
        },
        ["out-of-turn submission"] = async () =>
        {
            await using var s = await Set();
            // other answers than those of Ann's own round 1 (the same ones again would be a resend of it)
            Assert.Equal("""{"challengeInstanceId":"NOT_YOUR_TURN"}""",
                (await s.Ann.Submit(s.Battle, 1, BattleSteps.Answers(s.BensQuestions, right: 2))).Error());
        },
        ["double submission"] = async () =>
        {
            await using var s = await Set();
            Assert.Null((await s.Ben.Submit(s.Battle, 1, BattleSteps.Answers(s.BensQuestions, right: 2))).Error());
            // the same round sent again is a resend, answered and changing nothing; other answers for it are a second claim
            Assert.Equal("""{"roundNumber":"NOT_CURRENT"}""", (await s.Ben.Submit(s.Battle, 1, BattleSteps.Answers(s.BensQuestions, right: 3))).Error());
            // Two answers keep a score above 0, which is the first submission; the second, with
            // three right, has changed nothing.
            Assert.Equal(2, (await s.Rounds())[0]![s.Ben.Id]!["chosenAnswers"]!.AsArray().Count(a => (int)a!["score"]! > 0));
        },
        ["a submission to someone else's battle"] = async () =>
        {
            await using var s = await Set();
            // Cid sends valid answers for the current round, so the one thing wrong is that he
            // does not belong to the battle. The code is INVALID, not the NOT_YOUR_TURN that Ann
            // gets as a participant.
            Assert.Equal("""{"challengeInstanceId":"INVALID"}""",
                (await s.Cid.Submit(s.Battle, 1, BattleSteps.Answers(s.BensQuestions, right: 3))).Error());
        },
        ["a fractional or non-numeric round"] = async () =>
        {
            await using var s = await Set();
            // One value is a number with a fraction and the other is a string. Both must be
            // refused with the same code, and the first refusal must leave round 1 open for the
            // second try.
            foreach (var round in new JsonNode[] { 1.5, "NaN" })
                Assert.Equal("""{"roundNumber":"INVALID"}""", (await s.Ben.Client.Event("RegisterChosenAnswersForRound", new JsonObject
                {
                    ["challengeInstanceId"] = s.Battle, ["roundNumber"] = round.DeepClone(), ["chosenAnswers"] = BattleSteps.Answers(s.BensQuestions, 1),
                })).Error());
        },
        ["reading the next round before one's turn"] = async () =>
        {
            await using var s = await Set();
            Assert.Null((await s.Ben.Submit(s.Battle, 1, BattleSteps.Answers(s.BensQuestions, right: 3))).Error());
            Assert.Null((await s.Ben.Questions(s.Battle, 2)).Error());            // Ben opens round 2
            // Ben has opened round 2 and is still playing it, so Ann cannot fetch its questions
            // yet.
            Assert.Equal("""{"roundNumber":"NOT_CURRENT"}""", (await s.Ann.Questions(s.Battle, 2)).Error());
        },
        ["reading the opener's answers before playing them"] = async () =>
        {
            await using var s = await Set();
            var seen = (await s.Ben.Challenge(s.Battle))["scriptData"]!["battleStatus"]!["rounds"]![0]![s.Ann.Id]!["chosenAnswers"]!.AsArray();
            // Ann answered three questions right, yet Ben is shown empty answer ids and zero
            // scores, because he has not handed in round 1 himself.
            Assert.All(seen, a => Assert.Equal(("", 0), ((string?)a!["answerId"], (int)a["score"]!)));
        },
        ["another player's private data"] = async () =>
        {
            await using var s = await Set();
            var write = await s.Cid.Client.Event("SetPlayerScriptData", new JsonObject
            {
                ["userIds"] = Json.Strings(s.Ann.Id), ["data"] = new JsonObject { ["playerLevel"] = 99 },
            });
            // Unlike the write, the read is answered without an error and simply leaves the
            // private key out.
            var read = await s.Cid.Client.Event("GetPlayerScriptData", new JsonObject
            {
                ["userIds"] = Json.Strings(s.Ann.Id), ["keys"] = Json.Strings("promoCode", "playerLevel"),
            });
            Assert.Equal("""{"userIds":"NOTAUTHORIZED"}""", write.Error());
            Assert.False(read.Data()[s.Ann.Id]!.AsObject().ContainsKey("promoCode"));
        },
        ["service-owned player data written by the client"] = async () =>
        {
            await using var s = await Set();
            // Ann writes to her own record here, so it is the key that is refused, not the user
            // id.
            var write = await s.Ann.Client.Event("SetPlayerScriptData", new JsonObject
            {
                ["userIds"] = Json.Strings(s.Ann.Id), ["data"] = new JsonObject { ["rankingScore"] = 9999 },
            });
            Assert.Equal("""{"rankingScore":"NOTAUTHORIZED"}""", write.Error());
        },
        ["joining one's own battle"] = async () =>
        {
            await using var s = await Set();
            // Cid publishes a new battle, as the one in the scene belongs to Ann and already has
            // its second player.
            var own = await s.Cid.PublishBattle();
            Assert.Equal("""{"challengeInstanceId":"OWN_CHALLENGE"}""", (await s.Cid.Join(own)).Error());
        },
        ["a token reused after logout"] = async () =>
        {
            await using var s = await Set();
            Assert.Null((await s.Cid.Client.Ask(".EndSessionRequest")).Error());
            await using var thief = await s.Service.Connect();
            // The handshake is answered, but without a user id: the token no longer signs anybody
            // in once its session has ended.
            Assert.Null((await thief.Handshake(s.Cid.Token))["userId"]);
        },
        ["password guessing"] = async () =>
        {
            // The limit is lowered to 3, so three wrong guesses are enough. The fourth try uses
            // the right password and must still be told LOCKED, or guessing on would pay off.
            await using var s = await Set(("Accounts:MaxFailedLoginsPerName", "3"));
            var name = "kim-" + Guid.NewGuid().ToString("N")[..6];
            await s.Service.NewPlayer(name, "right");
            await using var guesser = await s.Service.Open();
            for (var i = 0; i < 3; i++) await guesser.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = name, ["password"] = $"guess{i}" });
            Assert.Equal("""{"DETAILS":"LOCKED"}""",
                (await guesser.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = name, ["password"] = "right" })).Error());
        },
        ["a new address per guess through X-Forwarded-For"] = async () =>
        {
            // Forwarded headers are switched on, but for one known proxy address. The limit of 2
            // failures per address makes the third try the one that decides.
            await using var s = await Set(("Limits:TrustForwardedHeaders", "true"), ("Limits:KnownProxies:0", "192.0.2.1"),
                ("Accounts:MaxFailedLoginsPerAddress", "2"));
            var answers = new List<string?>();
            for (var i = 0; i < 3; i++)
            {
                await using var c = await WireClient.Connect(s.Service.Server.SocketAddress, $"198.51.100.{i + 1}");
                await c.Handshake();
                answers.Add((await c.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = $"x{i}", ["password"] = "y" })).Error());
            }
            Assert.Equal("""{"DETAILS":"LOCKED"}""", answers[2]);
        },
        ["a forged ID token"] = async () =>
        {
            await using var provider = new TestIdentityProvider();
            // The service gets the provider's settings with its keys taken from a file, so it
            // knows which keys are genuine.
            await using var s = await Set(provider.Settings(byKeysFile: true));
            // This key is not among the provider's, so the token is well formed and current but
            // carries a signature that must not verify.
            using var otherKey = RSA.Create(2048);
            var subject = "sub-" + Guid.NewGuid().ToString("N")[..8];
            await using var c = await s.Service.Open();
            var answer = await c.Ask(".RegistrationRequest", new JsonObject
            {
                ["userName"] = subject, ["password"] = "", ["displayName"] = "Forger",
                ["scriptData"] = new JsonObject { ["idToken"] = provider.Token(subject, s.Service.Time.GetUtcNow(), signWith: otherKey) },
            });
            Assert.Equal("""{"idToken":"INVALID"}""", answer.Error());
        },
        ["a fake upload"] = async () =>
        {
            await using var s = await Set();
            var address = await s.Ann.UploadAddress();
            // The file name says PNG while the bytes are a script, so the refusal shows that the
            // content decides, not the name.
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, await UploadSteps.Post(address, Encoding.UTF8.GetBytes("<?php echo 'hi'; ?>"), "avatar.png"));
            // Counting from time 0 takes in the player's whole history, so 0 means that the
            // refused file left no record.
            Assert.Equal(0, await s.Service.Server.Store.Uploads.CountSince(s.Ann.Id, 0, CancellationToken.None));
        },
        ["a name that passes for another player's"] = async () =>
        {
            await using var s = await Set();
            // The name holds a zero-width space between An and n. It would look like Ann on screen
            // while being a different string, so a plain comparison of names would not catch it.
            Assert.Equal("""{"displayName":"INVALID_CHARACTERS"}""",
                (await s.Cid.Client.Ask(".ChangeUserDetailsRequest", new JsonObject { ["displayName"] = "An\u200Bn" })).Error());
        },
        ["a request before signing in"] = async () =>
        {
            await using var s = await Set();
            // This connection is open but has not authenticated, and the battle id is a real one,
            // so the missing sign-in is what gets refused.
            await using var stranger = await s.Service.Open();
            Assert.Equal("""{"authentication":"NOTAUTHORIZED"}""",
                (await stranger.Ask(".GetChallengeRequest", new JsonObject { ["challengeInstanceId"] = s.Battle })).Error());
        },
        ["an oversized frame"] = async () =>
        {
            await using var s = await Set();
            // Written out by hand so that the frame carries the known request id "big". The event
            // key alone is 300,000 characters long.
            await s.Ben.Client.SendRaw($$"""{"@class":".LogEventRequest","requestId":"big","eventKey":"{{new string('x', 300_000)}}"}""");
            // The error arrives under the same request id, which is how it is picked out from
            // other messages to Ben.
            Assert.Equal("""{"frame":"TOO_LARGE"}""", (await s.Ben.Pushed(m => (string?)m["requestId"] == "big")).Error());
            // The connection must survive the refusal: an ordinary request on it is still
            // answered.
            Assert.Null((await s.Ben.Client.Event("GetServerTime")).Error());
        },
    };

    /// <summary>
    /// Hands over just the names, as the test runner can display strings but not the functions
    /// behind them.
    /// </summary>
    public static TheoryData<string> Names() => new(Attacks.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public Task Each_attack_is_refused(string attack) => Attacks[attack]();
}
