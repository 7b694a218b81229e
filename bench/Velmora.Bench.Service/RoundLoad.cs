using System.Diagnostics;
using System.Text.Json.Nodes;
using Velmora.Bench.Service.Suites;

namespace Velmora.Bench.Service;

/// <summary>
/// Whole rounds as clients play them: pairs of players, each pair in one battle at a time, each player on a socket of
/// its own. A round is one hand-in: the player on turn gets the round's questions and submits the answers (the
/// creator's round 1 is the questions and the publication). A battle that ends is followed by the next one. With two
/// nodes, each pair's creator is signed in on the first and its joiner on the second, so every message crosses.
/// </summary>
internal sealed class RoundLoad : IAsyncDisposable
{
    // the daily limit on battle starts: a pair takes turns with other pairs of players on the same slot
    private const int PairsPerSlot = 4;
    private readonly List<(Player Creator, Player Joiner)[]> slots;

    private RoundLoad(List<(Player, Player)[]> slots) => this.slots = slots;

    private sealed record Player(string Id, SuiteClient Client);

    public static async Task<RoundLoad> Prepare(IReadOnlyList<Uri> nodes, int battles, string tag)
    {
        var slots = new List<(Player, Player)[]>();
        for (var b = 0; b < battles; b++)
        {
            var pairs = await Task.WhenAll(Enumerable.Range(0, PairsPerSlot).Select(async p =>
                (await SignIn(nodes[0], $"{tag}-{b}-{p}-c"), await SignIn(nodes[^1], $"{tag}-{b}-{p}-j"))));
            slots.Add(pairs);
        }
        return new RoundLoad(slots);
    }

    private static async Task<Player> SignIn(Uri node, string device)
    {
        var client = await SuiteClient.Connect(node, CancellationToken.None);
        await client.Ask(".AuthenticatedConnectRequest", new JsonObject { ["os"] = "bench", ["platform"] = "bench" }, CancellationToken.None);
        var answer = await client.Ask(".DeviceAuthenticationRequest", new JsonObject { ["deviceId"] = device + "-" + Guid.NewGuid().ToString("N")[..8] },
            CancellationToken.None);
        return new Player((string?)answer["userId"] ?? throw new InvalidOperationException("sign-in failed: " + answer.ToJsonString()), client);
    }

    private sealed class Tally
    {
        public volatile bool Measuring;
        public volatile bool Stop;
        public long Rounds;
        public long Failures;
        public string? FirstFailure;
        public readonly List<double>[] Submits;

        public Tally(int slots) => Submits = Enumerable.Range(0, slots).Select(_ => new List<double>()).ToArray();

        public void Fail(string what)
        {
            Interlocked.Increment(ref Failures);
            Interlocked.CompareExchange(ref FirstFailure, what, null);
        }
    }

    /// <summary>Rounds handed in per second over the window, and the submission's latency.</summary>
    public async Task<(Measured Result, string? FirstFailure)> Run(TimeSpan warmUp, TimeSpan window)
    {
        var tally = new Tally(slots.Count);
        var loops = slots.Select((pairs, slot) => Task.Run(async () =>
        {
            for (var n = 0; !tally.Stop; n++)
            {
                var (creator, joiner) = pairs[n % pairs.Length];
                try
                {
                    await Battle(creator, joiner, slot, tally, new Random(slot * 7919 + n));
                }
                catch (SuiteClient.ServiceGone e)
                {
                    tally.Fail(e.Message);
                    return;
                }
            }
        })).ToArray();
        await Task.Delay(warmUp);
        var clock = Stopwatch.StartNew();
        var before = Interlocked.Read(ref tally.Rounds);
        tally.Measuring = true;
        await Task.Delay(window);
        tally.Measuring = false;
        var done = Interlocked.Read(ref tally.Rounds) - before;
        var elapsed = clock.Elapsed;
        tally.Stop = true;
        await Task.WhenAll(loops);
        return (Measured.From(done, elapsed, tally.Submits.SelectMany(s => s).ToList(), Interlocked.Read(ref tally.Failures)), tally.FirstFailure);
    }

    private static async Task Battle(Player creator, Player joiner, int slot, Tally tally, Random dice)
    {
        var ct = CancellationToken.None;
        var first = await creator.Client.Event("GetQuestionsForRound", new JsonObject { ["challengeInstanceId"] = "", ["roundNumber"] = 1 }, ct);
        if (first["error"] is not null)
        {
            tally.Fail("round 1 not dealt: " + first["error"]!.ToJsonString());
            return;
        }
        var data = first["scriptData"]!;
        var created = await creator.Client.Ask(".CreateChallengeRequest", new JsonObject
        {
            ["challengeShortCode"] = "Velmora", ["accessType"] = "PUBLIC", ["minPlayers"] = 2, ["maxPlayers"] = 2, ["endTime"] = "2056-03-01T12:00:00Z",
            ["scriptData"] = new JsonObject
            {
                ["chosenAnswers"] = FaultSuite.Answers(data, dice),
                ["firstRoundQuestionList"] = new JsonObject
                {
                    ["questionIds"] = new JsonArray(data["questions"]!.AsArray().Select(q => (JsonNode)(string)q!["ID"]!).ToArray()),
                    ["topicId"] = data["topicId"]!.DeepClone(),
                },
                ["usedPowerUps"] = new JsonArray(), ["type"] = "standard",
            },
        }, ct);
        if ((string?)created["challengeInstanceId"] is not { } id)
        {
            tally.Fail("not published: " + created.ToJsonString());
            return;
        }
        if (tally.Measuring) Interlocked.Increment(ref tally.Rounds);
        var joined = await joiner.Client.Ask(".JoinChallengeRequest", new JsonObject { ["challengeInstanceId"] = id }, ct);
        if (joined["error"] is not null)
        {
            tally.Fail("not joined: " + joined["error"]!.ToJsonString());
            return;
        }

        // the joiner plays round 1; whoever completes a round opens the next one
        var onTurn = joiner;
        var round = 1;
        var playedThisRound = 1;
        while (!tally.Stop && round <= 10)
        {
            var questions = await onTurn.Client.Event("GetQuestionsForRound", new JsonObject { ["challengeInstanceId"] = id, ["roundNumber"] = round }, ct);
            // the battle was decided by the last round: the next one is no one's
            if (questions["error"] is not null) return;
            var sent = Stopwatch.GetTimestamp();
            var submitted = await onTurn.Client.Event("RegisterChosenAnswersForRound", new JsonObject
            {
                ["challengeInstanceId"] = id, ["roundNumber"] = round, ["chosenAnswers"] = FaultSuite.Answers(questions["scriptData"]!, dice),
                ["usedPowerUps"] = new JsonArray(),
            }, ct);
            var took = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            if (submitted["error"] is not null)
            {
                tally.Fail($"round {round} refused: " + submitted["error"]!.ToJsonString());
                return;
            }
            if (tally.Measuring)
            {
                Interlocked.Increment(ref tally.Rounds);
                tally.Submits[slot].Add(took);
            }
            if (++playedThisRound == 2)
            {
                round++;
                playedThisRound = 0;
            }
            else onTurn = onTurn == creator ? joiner : creator;
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var (creator, joiner) in slots.SelectMany(s => s))
        {
            await creator.Client.DisposeAsync();
            await joiner.Client.DisposeAsync();
        }
    }
}
