/*
 * Holds the behaviour that a store must show whatever database is behind it: accounts, tokens,
 * player data, transactions, battles, flags and question history. A subclass supplies OpenStore
 * and, if it has something to clean up, CloseStore. xUnit calls InitializeAsync before each test
 * and DisposeAsync after it, on a new instance each time, so tests share no Store. Account and
 * TwoPlayers prepare the rows that tests start from, and Stored turns a battle into text so that
 * two can be compared.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Challenges;
using Velmora.Server.Store;

namespace Velmora.Server.Tests.Store;

/// <summary>The cases every store must pass; one subclass per database runs them.</summary>
public abstract class StoreContract : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, so a subclass must not use it in a constructor or field
    /// initializer.
    /// </summary>
    protected IStore Store { get; private set; } = null!;
    private static readonly CancellationToken None = CancellationToken.None;

    protected abstract Task<IStore> OpenStore();
    protected virtual Task CloseStore() => Task.CompletedTask;

    public async Task InitializeAsync() => Store = await OpenStore();

    /// <summary>
    /// The store goes first, because CloseStore removes the database or folder that it still has
    /// open.
    /// </summary>
    public async Task DisposeAsync()
    {
        await Store.DisposeAsync();
        await CloseStore();
    }

    /// <summary>
    /// Without a user name this makes a device account, which has no password hash. The id and,
    /// unless given, the promo code are random, so two accounts clash only in what a test sets on
    /// purpose.
    /// </summary>
    private static AccountRecord Account(string? userName = null, string? deviceId = null, string? promo = null) => new()
    {
        Id = Guid.NewGuid().ToString("N"), UserName = userName, DisplayName = userName ?? "device player",
        PasswordHash = userName is null ? null : "hash", DeviceId = deviceId,
        PromoCode = promo ?? Guid.NewGuid().ToString("N")[..6].ToUpperInvariant(), CreatedAt = 1_700_000_000_000,
    };

    [Fact]
    public async Task An_account_is_found_by_id_by_name_in_any_case_by_device_and_by_promo_code()
    {
        var account = Account("Nora", "dev-1", "ABCDEF");
        // Create takes the player's first data document along with the account and stores both.
        await Store.Accounts.Create(account, """{"promoCode":"ABCDEF"}""", None);

        Assert.Equal("Nora", (await Store.Accounts.FindById(account.Id, None))?.UserName);
        Assert.Equal(account.Id, (await Store.Accounts.FindByUserName("nORA", None))?.Id);
        Assert.Equal(account.Id, (await Store.Accounts.FindByDeviceId("dev-1", None))?.Id);
        Assert.Equal(account.Id, (await Store.Accounts.FindByPromoCode("ABCDEF", None))?.Id);
        Assert.Null(await Store.Accounts.FindByUserName("nobody", None));
        Assert.Equal(1_700_000_000_000, (await Store.Accounts.FindById(account.Id, None))!.CreatedAt);
    }

    [Fact]
    public async Task A_taken_name_device_or_promo_code_is_a_conflict_and_writes_nothing()
    {
        await Store.Accounts.Create(Account("Otto", "dev-2", "QQQQQQ"), "{}", None);

        // Each attempt repeats just one unique value of the first account: the name in another
        // case, then the device, then the promo code.
        var sameName = Account("OTTO");
        await Assert.ThrowsAsync<StoreConflictException>(() => Store.Accounts.Create(sameName, "{}", None));
        await Assert.ThrowsAsync<StoreConflictException>(() => Store.Accounts.Create(Account(deviceId: "dev-2"), "{}", None));
        await Assert.ThrowsAsync<StoreConflictException>(() => Store.Accounts.Create(Account("other", promo: "QQQQQQ"), "{}", None));
        // The refused account must leave no player data behind either, so both writes stand or
        // fall together.
        Assert.Null(await Store.PlayerData.Get(sameName.Id, None));
    }

    [Fact]
    public async Task Several_device_accounts_have_no_user_name()
    {
        // Both accounts have a null user name, which the uniqueness rule must not treat as a
        // duplicate.
        await Store.Accounts.Create(Account(deviceId: "a"), "{}", None);
        await Store.Accounts.Create(Account(deviceId: "b"), "{}", None);

        Assert.NotNull(await Store.Accounts.FindByDeviceId("b", None));
    }

    [Fact]
    public async Task Details_change_only_where_given()
    {
        var account = Account("Paula");
        await Store.Accounts.Create(account, "{}", None);

        // Null means leave as it is. The second call passes no language, so the "de" from the
        // first must survive it.
        await Store.Accounts.UpdateDetails(account.Id, null, "de", None);
        await Store.Accounts.UpdateDetails(account.Id, "Paula P.", null, None);

        var stored = await Store.Accounts.FindById(account.Id, None);
        Assert.Equal(("Paula P.", "de"), (stored!.DisplayName, stored.Language));
        // An unknown id is reported as false, not as an exception.
        Assert.False(await Store.Accounts.UpdateDetails("missing", "x", null, None));
    }

    [Fact]
    public async Task Several_accounts_are_read_at_once()
    {
        var a = Account("q1");
        var b = Account("q2");
        await Store.Accounts.Create(a, "{}", None);
        await Store.Accounts.Create(b, "{}", None);

        // An unknown id is left out of the result. Both sides are sorted below because the order
        // of the rows is not part of the contract.
        var found = await Store.Accounts.FindByIds([a.Id, b.Id, "missing"], None);

        Assert.Equal(new[] { a.Id, b.Id }.Order(), found.Select(f => f.Id).Order());
    }

    [Fact]
    public async Task Tokens_are_found_extended_and_revoked()
    {
        var account = Account("Rita");
        await Store.Accounts.Create(account, "{}", None);
        await Store.Tokens.Add(new TokenRecord { TokenHash = "h1", PlayerId = account.Id, CreatedAt = 1, ExpiresAt = 100 }, None);
        await Store.Tokens.Add(new TokenRecord { TokenHash = "h2", PlayerId = account.Id, CreatedAt = 1, ExpiresAt = 100 }, None);

        await Store.Tokens.Extend("h1", 500, None);
        Assert.Equal(500, (await Store.Tokens.Find("h1", None))!.ExpiresAt);
        // Revoking succeeds once. The second call returns false and must not move the time from 50
        // to 60.
        Assert.True(await Store.Tokens.Revoke("h1", 50, None));
        Assert.False(await Store.Tokens.Revoke("h1", 60, None));
        Assert.Equal(50, (await Store.Tokens.Find("h1", None))!.RevokedAt);
        // Counts only tokens it newly revokes: h1 is revoked already, which leaves h2.
        Assert.Equal(1, await Store.Tokens.RevokeAll(account.Id, 70, None));
        // By 1000 both tokens have been revoked and have expired, h1 at 500 and h2 at 100, so two
        // rows go.
        Assert.Equal(2, await Store.Tokens.DeleteStale(1000, None));
        Assert.Null(await Store.Tokens.Find("h2", None));
    }

    [Fact]
    public async Task Player_data_is_replaced_only_from_the_version_that_was_read()
    {
        var account = Account("Sven");
        await Store.Accounts.Create(account, """{"promoCode":"X"}""", None);
        var read = (await Store.PlayerData.Get(account.Id, None))!;

        // Both calls pass the version that was read. The first raises the stored version by one,
        // so the second no longer matches, returns false and leaves playerLevel at 1.
        Assert.True(await Store.PlayerData.TryReplace(account.Id, new JsonObject { ["playerLevel"] = 1 }, read.Version, None));
        Assert.False(await Store.PlayerData.TryReplace(account.Id, new JsonObject { ["playerLevel"] = 2 }, read.Version, None));
        var now = (await Store.PlayerData.Get(account.Id, None))!;
        Assert.Equal(1, (int)now.Data["playerLevel"]!);
        Assert.Equal(read.Version + 1, now.Version);
    }

    [Fact]
    public async Task Concurrent_updates_of_one_players_data_lose_nothing()
    {
        var account = Account("Tara");
        await Store.Accounts.Create(account, """{"count":0}""", None);

        // Task.Run lets the updates overlap. If two of them read the same count and both wrote it
        // plus one, an increment would be lost and the total would end below 20.
        await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() =>
            Store.PlayerData.Update(account.Id, d => d["count"] = (int)d["count"]! + 1, None))));

        Assert.Equal(20, (int)(await Store.PlayerData.Get(account.Id, None))!.Data["count"]!);
    }

    [Fact]
    public async Task Several_players_data_are_read_at_once()
    {
        var a = Account("u1");
        var b = Account("u2");
        await Store.Accounts.Create(a, """{"n":1}""", None);
        await Store.Accounts.Create(b, """{"n":2}""", None);

        var found = await Store.PlayerData.GetMany([a.Id, b.Id], None);

        // The sum 1 + 2 holds in whatever order the two documents come back.
        Assert.Equal(3, found.Sum(f => (int)f.Data["n"]!));
    }

    [Fact]
    public async Task A_transaction_commits_all_or_nothing()
    {
        var kept = Account("Vera");
        var dropped = Account("Willi");

        // Work inside a transaction must go through the scope it is handed. The returned 0 is
        // there only because InTransaction yields a result.
        await Store.InTransaction(async (scope, ct) =>
        {
            await scope.Accounts.Create(kept, "{}", ct);
            await scope.Flags.Set("f", "1", 1, ct);
            return 0;
        }, None);
        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // result type to infer.
        await Assert.ThrowsAsync<InvalidOperationException>(() => Store.InTransaction<int>(async (scope, ct) =>
        {
            await scope.Accounts.Create(dropped, "{}", ct);
            throw new InvalidOperationException("changed my mind");
        }, None));

        Assert.NotNull(await Store.Accounts.FindById(kept.Id, None));
        Assert.Equal("1", await Store.Flags.Get("f", None));
        Assert.Null(await Store.Accounts.FindById(dropped.Id, None));
    }

    [Fact]
    public async Task A_conflict_inside_a_transaction_rolls_it_back()
    {
        await Store.Accounts.Create(Account("Xaver"), "{}", None);
        var first = Account("Yvonne");

        await Assert.ThrowsAsync<StoreConflictException>(() => Store.InTransaction(async (scope, ct) =>
        {
            // This insert succeeds by itself. The next one clashes with Xaver, differing only in
            // case, and must take this one down with it.
            await scope.Accounts.Create(first, "{}", ct);
            await scope.Accounts.Create(Account("xaver"), "{}", ct);
            return 0;
        }, None));

        Assert.Null(await Store.Accounts.FindById(first.Id, None));
    }

    [Fact]
    public async Task Open_and_running_battles_are_listed_before_any_number_of_more_recently_changed_finished_ones()
    {
        const int Count = 100;                        // what the hub gets: the client asks without a count
        var (ann, ben) = await TwoPlayers();
        // Ann has accepted each of these battles, so they belong in her list whatever their state.
        BattleRecord Battle(string state) => new()
        {
            Id = Guid.NewGuid().ToString("N"), AccessType = "PUBLIC", ChallengerId = ann.Id, AcceptedIds = [ann.Id, ben.Id], State = state,
        };
        var running = Battle(ChallengeState.Running);
        // No state is set, so the record's default applies. Ann is only challenged here and has
        // not accepted, yet the request must show up in her list.
        var request = new BattleRecord
        {
            Id = Guid.NewGuid().ToString("N"), AccessType = "PRIVATE", ChallengerId = ben.Id, AcceptedIds = [ben.Id], ChallengedIds = [ann.Id],
            ScriptData = new JsonObject { ["inviteType"] = "standard" },
        };
        await Store.Challenges.Insert(running, 1, None);
        await Store.Challenges.Insert(request, 2, None);
        var finished = new List<string>();
        // Runs to Count inclusive and so makes 101 finished battles, one more than a page holds.
        // Their change times, 100 to 200, are later than the 1 and 2 of the open ones, so sorting
        // by time alone would push those off the first page.
        for (var i = 0; i <= Count; i++)
        {
            var battle = Battle(i % 2 == 0 ? ChallengeState.Complete : ChallengeState.Declined);
            await Store.Challenges.Insert(battle, 100 + i, None);
            finished.Add(battle.Id);
        }
        string[] states = [ChallengeState.Issued, ChallengeState.Running, ChallengeState.Complete, ChallengeState.Declined, ChallengeState.Expired];

        // The first page holds the request, the running battle and the 98 newest finished ones;
        // the second, starting at offset 100, holds the remaining three.
        var listed = (await Store.Challenges.ListOf(ann.Id, states, Count, 0, None)).Select(b => b.Id).ToList();
        var rest = (await Store.Challenges.ListOf(ann.Id, states, Count, Count, None)).Select(b => b.Id).ToList();

        // Among the unfinished the later change comes first: the request at 2, then the running
        // battle at 1.
        Assert.Equal([request.Id, running.Id], listed.Take(2));
        // Finished battles follow newest first, and joining the pages shows that none is repeated
        // or skipped at the boundary.
        Assert.Equal(Enumerable.Reverse(finished), listed.Skip(2).Concat(rest));
    }

    [Fact]
    public async Task Service_flags_are_set_replaced_and_removed()
    {
        await Store.Flags.Set("maintenance", "on", 1, None);
        await Store.Flags.Set("maintenance", "still on", 2, None);
        Assert.Equal("still on", await Store.Flags.Get("maintenance", None));

        // Setting null removes the flag, and reading a missing flag gives null.
        await Store.Flags.Set("maintenance", null, 3, None);
        Assert.Null(await Store.Flags.Get("maintenance", None));
    }

    [Fact]
    public async Task Values_with_quotes_and_unicode_are_kept_as_written()
    {
        // The name would end a quoted SQL string if it were pasted into a statement. It passes
        // through both the insert and the lookup, so both must treat it purely as data.
        var account = Account("Zoë'); DROP TABLE accounts;--");
        await Store.Accounts.Create(account, """{"name":"Zoë \"Z\""}""", None);

        Assert.Equal(account.UserName, (await Store.Accounts.FindByUserName(account.UserName!, None))?.UserName);
        Assert.Equal("Zoë \"Z\"", (string?)(await Store.PlayerData.Get(account.Id, None))!.Data["name"]);
    }

    [Fact]
    public async Task A_battle_reads_back_as_it_was_written_after_insert_and_update()
    {
        var (ann, ben) = await TwoPlayers();
        var battle = new BattleRecord
        {
            Id = Guid.NewGuid().ToString("N"), AccessType = "PUBLIC", ChallengerId = ann.Id, AcceptedIds = [ann.Id, ben.Id],
            State = ChallengeState.Running, StartDate = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000),
            EndDate = DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000),
            ScriptData = new JsonObject { ["roundNumber"] = 2, ["nextPlayerId"] = ben.Id, ["note"] = "Zoë \"Z\"" },
        };
        await Store.Challenges.Insert(battle, 1, None);
        // Served rounds, deal times and the warning are added after the insert, so they can only
        // be read back if the update writes them too.
        battle.ServedRounds[1] = new ServedRound("history", [new ServedQuestion("history-001", "b", ["a", "b", "c", "d"], 12.5, 3)]);
        battle.NoteDealt(1, ann.Id, 1_700_000_000_500);
        battle.NoteDealt(1, ben.Id, 1_700_000_000_900);
        battle.WarnedTurnAt = 1_700_000_000_700;
        Assert.True(await Store.Challenges.TryUpdate(battle, 2, None));

        var read = (await Store.Challenges.Get(battle.Id, None))!;

        Assert.Equal(Stored(battle), Stored(read));
        // TryUpdate must leave the version in the passed object equal to the stored one, or the
        // caller's next update would start from an outdated version.
        Assert.Equal(battle.Version, read.Version);
    }

    [Fact]
    public async Task Recently_served_questions_are_each_players_newest_read_together()
    {
        var (ann, ben) = await TwoPlayers();
        await Store.BattleHistory.NoteServed(ann.Id, ["q1", "q2"], 1, None);
        await Store.BattleHistory.NoteServed(ann.Id, ["q3", "q4"], 2, None);
        await Store.BattleHistory.NoteServed(ben.Id, ["q5", "q1"], 3, None);

        // The limit of 2 counts questions, not calls, and Ann's newest two are those noted at time
        // 2.
        Assert.Equal(["q3", "q4"], (await Store.BattleHistory.RecentlyServed(ann.Id, 2, None)).Order());
        // The limit applies to each player separately: q3 and q4 from Ann, q5 and q1 from Ben.
        // Here q1 comes from Ben, since Ann's own is too old to count.
        Assert.Equal(["q1", "q3", "q4", "q5"], (await Store.BattleHistory.RecentlyServed([ann.Id, ben.Id], 2, None)).Order());
        // An empty list of players must give an empty result, not an error.
        Assert.Empty(await Store.BattleHistory.RecentlyServed([], 2, None));
    }

    /// <summary>
    /// Creates real accounts, so the ids used in battles and question history belong to stored
    /// players. The fixed names mean it can be called once per test.
    /// </summary>
    private async Task<(AccountRecord, AccountRecord)> TwoPlayers()
    {
        var (ann, ben) = (Account("Anja"), Account("Bodo"));
        await Store.Accounts.Create(ann, "{}", None);
        await Store.Accounts.Create(ben, "{}", None);
        return (ann, ben);
    }

    // everything a battle keeps, as one comparable text
    private static string Stored(BattleRecord b) =>
        string.Join("|", b.Id, b.ShortCode, b.AccessType, b.ChallengerId, string.Join(",", b.AcceptedIds), string.Join(",", b.ChallengedIds),
            b.State, b.StartDate.ToUnixTimeMilliseconds(), b.EndDate.ToUnixTimeMilliseconds(), b.ScriptData.ToJsonString(), b.WarnedTurnAt,
            string.Join(";", b.ServedRounds.Select(r => $"{r.Key}:{r.Value.TopicId}:{string.Join(",", r.Value.Questions.Select(q =>
                $"{q.Id}/{q.CorrectAnswerId}/{string.Join(".", q.AnswerIds)}/{q.AnswerTime}/{q.QuestionTime}"))}")),
            string.Join(";", b.DealtAt.Select(d => $"{d.Key}:{string.Join(",", d.Value.Select(p => $"{p.Key}={p.Value}"))}")));
}
