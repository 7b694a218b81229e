/*
 * Plays battles against a service process while a parallel task kills and restarts it, then
 * compares what was answered with what is stored. The static Run signs up two seats per pair and
 * starts one task per pair beside Killer. Each pair task loops over Battle, which publishes,
 * joins, then reads the battle, checks it and plays one turn until it is complete. Once signed up,
 * seats send their requests through Ask, which reconnects after a kill. The tasks share the
 * counters, the answered set and the violation queue, and MissingRounds reads the set only after
 * players and Killer have ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Velmora.Bench.Service.Suites;

/// <summary>How many battles to play, how often to kill the service meanwhile, and the setting that names its store.</summary>
public sealed record FaultOptions(int Battles, int Kills, int Seed, string StoreSetting)
{
    /// <summary>Pairs of players playing at once; each pair plays its battles one after the other.</summary>
    public int Pairs { get; init; } = 16;

    /// <summary>
    /// Covers sign-up, playing and the waits of Killer. When it runs out, the unfinished battles
    /// stay uncounted, so the report comes out as not held instead of the run throwing from the
    /// playing tasks.
    /// </summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromMinutes(10);
}

/// <summary>What a fault run saw.</summary>
public sealed record FaultReport(
    int Battles, int Finished, long RoundsAcknowledged, long RoundsMissing, int Kills, long UnknownOutcomes, long UnknownButStored,
    IReadOnlyList<string> Violations, TimeSpan Elapsed, string Store)
{
    /// <summary>
    /// Kills and cut-off requests are not weighed here: a run whose battles ended before the last
    /// threshold was reached can hold with fewer kills than the options asked for.
    /// </summary>
    public bool Held => Finished == Battles && RoundsMissing == 0 && Violations.Count == 0;

    public IEnumerable<string> Lines()
    {
        yield return $"store            {Store}";
        yield return $"battles          {Finished:N0} of {Battles:N0} played to the end in {Elapsed.TotalSeconds:N1} s";
        yield return $"kills            {Kills:N0} (SIGKILL, then a restart on the same data)";
        yield return $"rounds answered  {RoundsAcknowledged:N0}, of which missing afterwards: {RoundsMissing:N0}";
        yield return $"cut off          {UnknownOutcomes:N0} requests lost their answer to a kill; {UnknownButStored:N0} of those rounds had been stored";
        yield return $"impossible states {Violations.Count:N0}";
        // Ten at most are printed; the count on the line before still covers the whole list.
        foreach (var violation in Violations.Take(10)) yield return "  " + violation;
        yield return Held ? "held: every answered round present, no battle in an impossible state, every battle finished" : "NOT HELD";
    }
}

/// <summary>
/// Plays many battles between simulated players against the service in a process of its own, and kills that process
/// with SIGKILL at random moments (spread over the rounds being played), starting it again on the same data each time.
/// Every round the service answered must be stored afterwards, no battle may ever be seen in a state the rules do not
/// allow, and every battle must still be playable to its end. A request cut off by a kill is retried as a client
/// would: from the battle as the service then shows it.
/// </summary>
public sealed class FaultSuite
{
    private readonly FaultOptions options;
    private readonly ServiceProcess service;
    /// <summary>
    /// Used as a set, the value is not read. A key is a round that must be found in the store at
    /// the end. Writing a key twice leaves one entry, so pair tasks can add to it without a lock.
    /// </summary>
    private readonly ConcurrentDictionary<(string Battle, int Round, string Player), bool> answered = new();
    /// <summary>
    /// Holds more than broken battle states: refused rounds, failed publications and missing rounds
    /// land here too, and a single entry is enough to make Held false.
    /// </summary>
    private readonly ConcurrentQueue<string> violations = new();
    /// <summary>
    /// Random is not made for concurrent use. Run draws the thresholds from it before Killer
    /// starts, and from then on only Killer uses it; the battles get a Random each.
    /// </summary>
    private readonly Random random;
    /// <summary>
    /// Changed by several pair tasks at once, hence Interlocked throughout. The kills counter below
    /// needs none, as only Killer writes it and Run reads it after awaiting that task.
    /// </summary>
    private long acknowledged, unknown, unknownButStored;
    private int kills;
    /// <summary>
    /// Set by Killer and polled by seats in Ask on other threads; volatile makes them see the
    /// change.
    /// </summary>
    private volatile bool restarting;

    private FaultSuite(FaultOptions options)
    {
        this.options = options;
        random = new Random(options.Seed);
        // SQLite's FULL mode syncs to disk when committing. The longer logging category overrides
        // the Warning default, so the host's lifetime messages still come out at Information.
        service = new ServiceProcess(options.StoreSetting, "--Accounts:PasswordHashIterations=1000", "--Bots:Enabled=false",
            "--Store:SqliteSynchronous=FULL", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information");
    }

    /// <summary>
    /// The suite's process is disposed when the run ends, also when it ends by an exception.
    /// </summary>
    public static async Task<FaultReport> Run(FaultOptions options, CancellationToken ct = default)
    {
        var suite = new FaultSuite(options);
        await using (suite.service) return await suite.Run(ct);
    }

    /// <summary>
    /// Id and Token come from sign-up and outlive every kill; Client is only the present
    /// connection. Ask sets it to null when the connection breaks and fills it again by signing in
    /// with the token. The battles of a pair run one after the other, so a seat is not used by two
    /// tasks at once.
    /// </summary>
    private sealed record Seat(string Id, string Token)
    {
        public SuiteClient? Client { get; set; }
    }

    private async Task<FaultReport> Run(CancellationToken ct)
    {
        var clock = Stopwatch.StartNew();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        stop.CancelAfter(options.TimeLimit);
        await service.Start();
        // No more pairs than battles, so each pair has at least one to play and no seats are
        // signed up for nothing.
        var pairs = Math.Min(options.Pairs, options.Battles);
        var seats = new List<Seat>();
        for (var i = 0; i < pairs * 2; i++) seats.Add(await SignUp(i, stop.Token));

        // the kills come as the rounds are played: spread over the rounds the battles need (20 each, at most)
        var expected = options.Battles * 20L;
        // Each threshold lies between 5% and 90% of the expected rounds. For 100 battles that is
        // 2,000 rounds, so the kills fall between 100 and 1,800 acknowledged rounds. Killer walks
        // the list from front to back, so it must be sorted.
        var thresholds = Enumerable.Range(0, options.Kills).Select(_ => (long)(expected * (0.05 + 0.85 * random.NextDouble()))).Order().ToList();
        var finished = 0;
        // CancellationToken.None keeps the task itself from ending as cancelled, which would make
        // the await below throw. Killer gets the stop token as an argument and returns normally.
        var killing = Task.Run(() => Killer(thresholds, stop.Token), CancellationToken.None);
        var playing = Enumerable.Range(0, pairs).Select(p => Task.Run(async () =>
        {
            // Spreads the remainder over the first pairs: 100 battles over 16 pairs give 6 each,
            // and pairs 0 to 3 play a seventh, which makes 96 + 4.
            var count = options.Battles / pairs + (p < options.Battles % pairs ? 1 : 0);
            var (a, b) = (seats[2 * p], seats[2 * p + 1]);
            for (var n = 0; n < count && !stop.IsCancellationRequested; n++)
            {
                // the pair takes turns at opening
                var (creator, joiner) = n % 2 == 0 ? (a, b) : (b, a);
                try
                {
                    // Each battle has its own seed, so its dice do not depend on how the pair
                    // tasks interleave. Retries after a kill still draw extra numbers, so a seed
                    // does not repeat a run exactly.
                    if (await Battle(creator, joiner, new Random(options.Seed * 1000 + p * 100 + n), stop.Token)) Interlocked.Increment(ref finished);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                }
            }
            foreach (var seat in new[] { a, b })
                if (seat.Client is { } c) await c.DisposeAsync();
        }, CancellationToken.None)).ToList();
        await Task.WhenAll(playing);
        // Releases Killer if it still waits for a threshold that the finished battles will not
        // reach. Awaiting it next matters: a kill already under way runs on to its restart, so the
        // service is up again when MissingRounds asks it.
        await stop.CancelAsync();
        await killing;
        var missing = await MissingRounds(seats);
        return new FaultReport(options.Battles, finished, Interlocked.Read(ref acknowledged), missing, kills, Interlocked.Read(ref unknown),
            Interlocked.Read(ref unknownButStored), [.. violations], clock.Elapsed, options.StoreSetting.Contains("Postgres") ? "postgres" : "sqlite");
    }

    private async Task Killer(List<long> thresholds, CancellationToken ct)
    {
        foreach (var at in thresholds)
        {
            // Polls the shared counter every 5 ms. Cancellation is looked at only in this wait;
            // past it, kill and restart run through without the token, so the service is not left
            // down.
            while (Interlocked.Read(ref acknowledged) < at)
            {
                if (ct.IsCancellationRequested) return;
                await Task.Delay(5, CancellationToken.None);
            }
            // anywhere within the next moments: mid-request, mid-transaction, between two rounds
            await Task.Delay(random.Next(0, 40), CancellationToken.None);
            // Raised before the kill and lowered only after Start has returned. A seat that loses
            // its connection in between then waits in Ask instead of connecting to the address of
            // the dying process.
            restarting = true;
            await service.Kill();
            kills++;
            await Task.Delay(random.Next(0, 200), CancellationToken.None);
            await service.Start();
            restarting = false;
        }
    }

    private async Task<Seat> SignUp(int index, CancellationToken ct)
    {
        // A connection for sign-up only, closed on return. It bypasses the retries of Ask, which
        // it can do because Killer is started after the last seat is signed up.
        await using var client = await SuiteClient.Connect(service.SocketAddress!, ct);
        await client.Ask(".AuthenticatedConnectRequest", new JsonObject { ["os"] = "suite", ["platform"] = "suite" }, ct);
        // The random part keeps names apart when the same seed is run again on a store that
        // already holds its accounts.
        var name = $"fault-{options.Seed}-{index}-{Guid.NewGuid().ToString("N")[..6]}";
        var answer = await client.Ask(".RegistrationRequest", new JsonObject { ["userName"] = name, ["password"] = "pw", ["displayName"] = name }, ct);
        return new Seat((string)answer["userId"]!, (string)answer["authToken"]!);
    }

    /// <summary>Runs a request of the seat, reconnecting and asking again while the service is being killed and started.</summary>
    private async Task<JsonObject> Ask(Seat seat, Func<SuiteClient, Task<JsonObject>> request, CancellationToken ct, Action? cutOff = null)
    {
        // Only ServiceGone leads to another try. A refusal by the service comes back as a normal
        // object with an error, and the caller must judge it, knowing that an earlier try may have
        // been stored.
        while (true)
        {
            ct.ThrowIfCancellationRequested();
            try
            {
                if (seat.Client is null)
                {
                    while (restarting || service.SocketAddress is null) await Task.Delay(20, ct);
                    var client = await SuiteClient.Connect(service.SocketAddress, ct);
                    var resumed = await client.Ask(".AuthenticatedConnectRequest",
                        new JsonObject { ["os"] = "suite", ["platform"] = "suite", ["authToken"] = seat.Token }, ct);
                    // The account and its token must survive a restart too. Another user id ends
                    // the run with an exception, and the client is kept in the seat only once the
                    // sign-in has been confirmed.
                    if ((string?)resumed["userId"] != seat.Id) throw new InvalidOperationException("the token no longer signs the player in");
                    seat.Client = client;
                }
                return await request(seat.Client);
            }
            catch (SuiteClient.ServiceGone)
            {
                if (seat.Client is { } broken) await broken.DisposeAsync();
                seat.Client = null;
                // Runs for each ServiceGone caught in this loop, before the next try. Callers use
                // it to count the cut and to remember that the outcome of the earlier try is
                // unknown.
                cutOff?.Invoke();
                await Task.Delay(20, ct);
            }
        }
    }

    private Task<JsonObject> Challenge(Seat seat, string id, CancellationToken ct) =>
        Ask(seat, c => c.Ask(".GetChallengeRequest", new JsonObject { ["challengeInstanceId"] = id }, ct), ct);

    /// <summary>One battle from its first round to its end; false when it could not be finished.</summary>
    private async Task<bool> Battle(Seat creator, Seat joiner, Random dice, CancellationToken ct)
    {
        var id = await Publish(creator, dice, ct);
        if (id is null) return false;
        var joined = await Ask(joiner, c => c.Ask(".JoinChallengeRequest", new JsonObject { ["challengeInstanceId"] = id }, ct), ct,
            () => Interlocked.Increment(ref unknown));
        if (joined["error"] is not null)
        {
            // a join cut off by a kill may have been stored: then the battle runs with the joiner in it
            var seen = (await Challenge(joiner, id, ct))["challenge"];
            if ((string?)seen?["state"] != "RUNNING") return Violation(id, "the join was refused: " + joined["error"]!.ToJsonString());
        }
        var seats = new Dictionary<string, Seat> { [creator.Id] = creator, [joiner.Id] = joiner };
        // Ten rounds with two sides make 20 turns, and publishing already plays the first, which
        // leaves 19. The limit of 60 leaves room for turns that were refused or cut and ends a
        // battle that makes no progress.
        for (var step = 0; step < 60; step++)
        {
            // The battle is read afresh for each turn, so after a cut or refused round the play
            // goes on from what is stored, not from what this side believes.
            var challenge = (await Challenge(creator, id, ct))["challenge"] as JsonObject;
            if (challenge is null) return Violation(id, "the battle cannot be read");
            Check(challenge, creator.Id, joiner.Id);
            if ((string?)challenge["state"] == "COMPLETE") return true;
            if ((string?)challenge["scriptData"]?["nextPlayerId"] is not { } next || !seats.TryGetValue(next, out var onTurn))
                return Violation(id, "running with nobody of the battle on turn");
            await PlayRound(onTurn, id, (int?)challenge["scriptData"]!["roundNumber"] ?? 1, dice, ct);
        }
        return Violation(id, "not finished after 60 turns");
    }

    private async Task<string?> Publish(Seat creator, Random dice, CancellationToken ct)
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            // a publication cut off by a kill may have been stored: the creator's battle still running is it
            if (attempt > 0 && await OpenBattleOf(creator, ct) is { } kept) return kept;
            var questions = await Ask(creator, c => c.Event("GetQuestionsForRound", new JsonObject { ["challengeInstanceId"] = "", ["roundNumber"] = 1 }, ct), ct);
            if (questions["error"] is not null) return NoBattle("round 1 was not dealt: " + questions["error"]!.ToJsonString());
            var data = questions["scriptData"]!;
            // The body is built inside the lambda, so each try gets new nodes and new dice rolls.
            // The topic is cloned because a JsonNode can have only one parent. The creator's
            // answers to round 1 travel with the creation, which is why a returned id counts as an
            // acknowledged round.
            var created = await Ask(creator, c => c.Ask(".CreateChallengeRequest", new JsonObject
            {
                ["challengeShortCode"] = "Velmora", ["accessType"] = "PUBLIC", ["minPlayers"] = 2, ["maxPlayers"] = 2,
                ["endTime"] = "2056-03-01T12:00:00Z",
                ["scriptData"] = new JsonObject
                {
                    ["chosenAnswers"] = Answers(data, dice),
                    ["firstRoundQuestionList"] = new JsonObject
                    {
                        ["questionIds"] = new JsonArray(data["questions"]!.AsArray().Select(q => (JsonNode)(string)q!["ID"]!).ToArray()),
                        ["topicId"] = data["topicId"]!.DeepClone(),
                    },
                    ["usedPowerUps"] = new JsonArray(), ["type"] = "standard",
                },
            }, ct), ct, () => Interlocked.Increment(ref unknown));
            if ((string?)created["challengeInstanceId"] is { } id)
            {
                answered[(id, 1, creator.Id)] = true;
                Interlocked.Increment(ref acknowledged);
                return id;
            }
        }
        return NoBattle("could not publish a battle");
    }

    private async Task<string?> OpenBattleOf(Seat seat, CancellationToken ct)
    {
        var list = await Ask(seat, c => c.Ask(".ListChallengeRequest", new JsonObject
        {
            ["shortCode"] = "Velmora", ["states"] = new JsonArray("ISSUED", "RUNNING"),
        }, ct), ct);
        // ISSUED means that nobody has joined yet. Running battles are in the list as well but are
        // passed over, since the joiner of this battle has not been asked in yet.
        var open = list["challengeInstances"]?.AsArray().FirstOrDefault(c => (string?)c?["challenger"]?["id"] == seat.Id && (string?)c?["state"] == "ISSUED");
        if (open is null) return null;
        Interlocked.Increment(ref unknownButStored);
        var id = (string)open["challengeId"]!;
        // No answer was received for this round, so it is left out of the acknowledged count. The
        // store has shown it, though, and from here on it may not disappear.
        answered[(id, 1, seat.Id)] = true;
        return id;
    }

    private async Task PlayRound(Seat seat, string id, int round, Random dice, CancellationToken ct)
    {
        var questions = await Ask(seat, c => c.Event("GetQuestionsForRound", new JsonObject { ["challengeInstanceId"] = id, ["roundNumber"] = round }, ct), ct);
        if (questions["error"] is not null)
        {
            Violation(id, $"round {round} was not dealt to the player on turn: {questions["error"]!.ToJsonString()}");
            return;
        }
        var cut = false;
        var submitted = await Ask(seat, c => c.Event("RegisterChosenAnswersForRound", new JsonObject
        {
            ["challengeInstanceId"] = id, ["roundNumber"] = round, ["chosenAnswers"] = Answers(questions["scriptData"]!, dice), ["usedPowerUps"] = new JsonArray(),
        }, ct), ct, () =>
        {
            cut = true;
            Interlocked.Increment(ref unknown);
        });
        if (submitted["error"] is null)
        {
            // Recorded only once an answer without an error has arrived. A round found stored
            // through the refusal of a retry, below, is counted as stored but not added to the
            // set.
            answered[(id, round, seat.Id)] = true;
            Interlocked.Increment(ref acknowledged);
        }
        // asked again after a kill cut the first answer off: the round may have been stored by the first one
        else if (cut && submitted["error"]!.ToJsonString() is var error && (error.Contains("NOT_CURRENT") || error.Contains("NOT_YOUR_TURN") || error.Contains("NOT_RUNNING")))
            Interlocked.Increment(ref unknownButStored);
        else Violation(id, $"round {round} was refused: {submitted["error"]!.ToJsonString()}");
    }

    // right or wrong at random, with any part of the clock left (the service makes time-ups of what came too soon)
    internal static JsonArray Answers(JsonNode roundData, Random dice) =>
        new(roundData["questions"]!.AsArray().Select(q =>
        {
            var answers = q!["Answers"]!.AsArray();
            // Half the time the right answer is taken, otherwise any of them, the right one
            // included. With four answers that makes 1/2 + 1/2 × 1/4, or 5 in 8, right.
            var chosen = dice.Next(2) == 0 ? answers.First(a => (bool)a!["Correct"]!) : answers[dice.Next(answers.Count)]!;
            return (JsonNode)new JsonObject
            {
                ["questionId"] = (string)q["ID"]!, ["answerId"] = (string)chosen!["ID"]!, ["score"] = 0,
                ["elapsedTime"] = Math.Round(dice.NextDouble() * (double)q["AnswerTime"]!, 2), ["usedPowerup"] = "",
            };
        }).ToArray());

    /// <summary>What the rules allow a battle to look like, from the creator's side.</summary>
    private void Check(JsonObject challenge, string creator, string joiner)
    {
        var id = (string)challenge["challengeId"]!;
        var state = (string?)challenge["state"];
        var data = challenge["scriptData"]!;
        var round = (int?)data["roundNumber"] ?? 0;
        var rounds = data["battleStatus"]?["rounds"]?.AsArray() ?? [];
        var players = new[] { creator, joiner };
        if (state is not ("RUNNING" or "COMPLETE")) Violation(id, $"state {state} after the join");
        if (round is < 1 or > 10) Violation(id, $"round {round}");
        // Round 4 may have 3 stored records, when nobody has played it yet, or 4, when one side
        // has. Check reports and reads on, so one reading of a battle can add several violations.
        if (rounds.Count > round || rounds.Count < round - 1) Violation(id, $"{rounds.Count} rounds stored in round {round}");
        for (var r = 1; r <= rounds.Count; r++)
        {
            var record = rounds[r - 1] as JsonObject ?? [];
            var played = players.Where(p => record[p] is JsonObject).ToList();
            if (record.Any(p => !players.Contains(p.Key))) Violation(id, $"round {r} holds a player of no side");
            if (r < round && played.Count != 2) Violation(id, $"round {r} is behind the current one with {played.Count} side(s) played");
            // The most gems for one answer grow with the round: r / 2 is a whole-number division,
            // so round 1 allows 3, rounds 2 and 3 allow 4, and from round 4 on the cap of 5 holds.
            // A missing score is a violation as well.
            foreach (var p in played)
            foreach (var answer in record[p]!["chosenAnswers"]?.AsArray() ?? [])
                if ((int?)answer?["score"] is not { } gems || gems < 0 || gems > Math.Min(r / 2 + 3, 5))
                    Violation(id, $"round {r}: {answer?["score"]?.ToJsonString() ?? "no"} gems for one answer");
        }
        if (state == "RUNNING")
        {
            var next = (string?)data["nextPlayerId"];
            // Empty when nobody has played the current round yet; then either player may be on
            // turn, and only a stranger or nobody is reported.
            var current = rounds.Count >= round ? rounds[round - 1] as JsonObject ?? [] : [];
            var played = players.Where(p => current[p] is JsonObject).ToList();
            // whoever completes a round opens the next one; the creator opens round 1
            if (played.Count == 2) Violation(id, $"round {round} played by both and still current");
            else if (played.Count == 1 && next == played[0]) Violation(id, $"the player who played round {round} is on turn again");
            else if (!players.Contains(next)) Violation(id, "nobody of the battle on turn");
        }
        else if (state == "COMPLETE" && (!players.Contains((string?)data["winnerId"]) || data["nextPlayerId"] is not null))
            Violation(id, "finished without one winner of the battle, or with a player on turn");
    }

    /// <summary>Every round the service answered, looked up in the battles as stored now.</summary>
    private async Task<long> MissingRounds(List<Seat> seats)
    {
        var byId = seats.ToDictionary(s => s.Id);
        long missing = 0;
        // A limit of its own, because the run's token has already been cancelled by now.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        foreach (var battle in answered.Keys.GroupBy(k => k.Battle))
        {
            var reader = byId[battle.First().Player];
            var challenge = (await Challenge(reader, battle.Key, stop.Token))["challenge"];
            var rounds = challenge?["scriptData"]?["battleStatus"]?["rounds"]?.AsArray() ?? [];
            // Round 3 needs at least three records, with an object for the player in the one at
            // index 2. A battle that cannot be read yields an empty list, so all its answered
            // rounds count as missing.
            foreach (var (_, round, player) in battle)
                if (rounds.Count < round || rounds[round - 1]?[player] is not JsonObject)
                {
                    missing++;
                    Violation(battle.Key, $"round {round} of a player was answered and is gone");
                }
        }
        foreach (var seat in seats)
            if (seat.Client is { } c) await c.DisposeAsync();
        return missing;
    }

    /// <summary>
    /// Returns false so that Battle can record the reason and give up in one statement; NoBattle
    /// does the same for Publish with null.
    /// </summary>
    private bool Violation(string battle, string what)
    {
        violations.Enqueue($"{battle}: {what}");
        return false;
    }

    private string? NoBattle(string what)
    {
        violations.Enqueue(what);
        return null;
    }
}
