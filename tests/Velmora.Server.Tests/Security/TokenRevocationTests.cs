/*
 * Checks that revoked sign-in tokens stop working, both for new handshakes and for sessions
 * already open, on one node and on two that share a database. Tokens are revoked through the
 * operator's command, a logout, TokenService or the store itself. A handshake with a revoked token
 * fails at once, while open sessions elsewhere are signed out only when their node next polls.
 * Tests therefore move the clock with AfterPolls before they expect that, and probe a session with
 * Details.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Operator;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Security;

public class TokenRevocationTests
{
    private const string NotSignedIn = """{"authentication":"NOTAUTHORIZED"}""";

    /// <summary>
    /// A request that needs a sign-in, used as a probe: no error means the session is signed in,
    /// NotSignedIn means it was signed out though its socket is still open.
    /// </summary>
    private static Task<JsonObject> Details(WireClient client) => client.Ask(".AccountDetailsRequest");

    /// <summary>Moves every node's clock past a poll of the operator's switches, then waits for the condition.</summary>
    private static async Task AfterPolls(Func<Task<bool>> condition, params Service[] nodes)
    {
        // The clock is moved only once, but the poll it sets off runs in the background, so the
        // condition is tried repeatedly and not just checked once.
        foreach (var node in nodes) node.Time.Advance(TimeSpan.FromSeconds(2));
        await Eventually.True(condition);
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Revoking_a_player_signs_out_their_sessions_on_every_node_and_their_tokens_resume_nothing(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        await using var first = await database.Start();
        await using var second = await database.Start();
        var name = "kim-" + Guid.NewGuid().ToString("N")[..6];
        var (kim, registration) = await first.NewPlayer(name);
        await using var _k = kim;
        var token = (string)registration["authToken"]!;
        // Resumes kim's session on the second node with the same token, so one token now carries
        // two sessions.
        await using var kimElsewhere = await second.Open(token);
        // A player who is not revoked, to show later that the sign-out reaches kim alone.
        var (other, _) = await second.NewPlayer();
        await using var _o = other;
        Assert.Null((await Details(kimElsewhere)).Error());

        var output = new StringWriter();
        var revoked = await TokenCommand.Run(first.Server.Store, first.Get<Velmora.Server.Settings.ServerSettings>(), ["revoke", name], false,
            TimeProvider.System, output, output, CancellationToken.None);

        Assert.Equal(0, revoked);
        // One token, although two sessions use it: the command counts tokens, not sessions.
        Assert.StartsWith($"revoked 1 token of player {(string)registration["userId"]!}", output.ToString());
        await AfterPolls(async () => (await Details(kim)).Error() == NotSignedIn && (await Details(kimElsewhere)).Error() == NotSignedIn,
            first, second);
        Assert.Null((await Details(other)).Error());
        await using var resumed = await second.Connect();
        // A token that resumes nothing is no error in the handshake; the answer just carries no
        // userId, and the socket can still be used to sign in.
        Assert.Null((await resumed.Handshake(token))["userId"]);
        // signing in again by name and password works: a revocation ends sign-ins, it bars no one
        var again = await resumed.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = name, ["password"] = "secret-1" });
        Assert.Null(again.Error());
        Assert.Null((await Details(resumed)).Error());
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Logging_out_ends_the_sessions_token_on_every_node_and_leaves_the_players_other_sign_ins(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        await using var first = await database.Start();
        await using var second = await database.Start();
        var name = "kim-" + Guid.NewGuid().ToString("N")[..6];
        var (kim, registration) = await first.NewPlayer(name);
        await using var _k = kim;
        var token = (string)registration["authToken"]!;
        // the token read off a shared machine, in use on another node
        await using var copied = await second.Open(token);
        // Kim's own phone signed in with a token of its own
        await using var phone = await second.Open();
        // Signing in by password gives the phone its own token, which the logout of the first one
        // must leave alone.
        Assert.Null((await phone.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = name, ["password"] = "secret-1" })).Error());
        Assert.Null((await Details(copied)).Error());

        var logout = await kim.Ask(".EndSessionRequest");

        Assert.Null(logout.Error());
        Assert.NotNull(logout["sessionDuration"]);
        // No poll is needed here: the session that logs out is signed out by the time its answer
        // arrives.
        Assert.Equal(NotSignedIn, (await Details(kim)).Error());
        await using var resumedHere = await first.Connect();
        await using var resumedThere = await second.Connect();
        // Both handshakes come before the clock is moved, so each node has to refuse the token
        // from what is stored and not from a later poll.
        Assert.Null((await resumedHere.Handshake(token))["userId"]);
        Assert.Null((await resumedThere.Handshake(token))["userId"]);
        // The copy was already signed in on the other node, so it ends only once that node has
        // polled.
        await AfterPolls(async () => (await Details(copied)).Error() == NotSignedIn, first, second);
        Assert.Null((await Details(phone)).Error());
    }

    [Fact]
    public async Task Revoke_all_wants_its_confirmation_and_then_signs_everyone_out()
    {
        // The directory is made here because the running service and the command line must both
        // open the same data by its path.
        var data = Directory.CreateTempSubdirectory("velmora-tokens-").FullName;
        try
        {
            await using var service = await Service.Run(o => o.DataDirectory = data);
            var (ann, _) = await service.NewPlayer();
            var (ben, benRegistration) = await service.NewPlayer();
            await using var _a = ann;
            await using var _b = ben;
            // Ben now has two sessions on one token. With ann that makes three sessions but two
            // tokens, which is the number the command reports.
            await using var benAgain = await service.Open((string)benRegistration["authToken"]!);
            var output = new StringWriter();
            var error = new StringWriter();

            var unconfirmed = await VelmoraServer.RunCommandLine(["tokens", "revoke-all", $"--Store:DataDirectory={data}"], output, error);
            // Moves the service past a poll, so that a sign-out wrongly caused by the unconfirmed
            // command has a chance to show.
            service.Time.Advance(TimeSpan.FromSeconds(2));
            var stillSignedIn = await Details(ann);
            var confirmed = await VelmoraServer.RunCommandLine(["tokens", "revoke-all", "--yes", $"--Store:DataDirectory={data}"], output, error);

            Assert.Equal(2, unconfirmed);
            Assert.Contains("--yes", error.ToString());
            Assert.Null(stillSignedIn.Error());
            Assert.Equal(0, confirmed);
            Assert.StartsWith("revoked 2 tokens of every player", output.ToString());
            await AfterPolls(async () => (await Details(ann)).Error() == NotSignedIn && (await Details(ben)).Error() == NotSignedIn
                                         && (await Details(benAgain)).Error() == NotSignedIn, service);
        }
        finally
        {
            // The service is declared inside the try block, so it is disposed before this runs and
            // no longer uses the directory.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task An_unknown_player_or_a_wrong_command_changes_nothing()
    {
        await using var service = await Service.Run();
        var (ann, _) = await service.NewPlayer();
        await using var _a = ann;
        var settings = service.Get<Velmora.Server.Settings.ServerSettings>();
        var error = new StringWriter();

        // One writer takes both output and errors, so the message is found whichever of the two it
        // is written to.
        var unknown = await TokenCommand.Run(service.Server.Store, settings, ["revoke", "nobody"], false, TimeProvider.System, error, error,
            CancellationToken.None);
        var wrong = await TokenCommand.Run(service.Server.Store, settings, ["revoke"], false, TimeProvider.System, error, error,
            CancellationToken.None);

        // The exit codes differ: 1 for a well-formed command whose player does not exist, 2 for a
        // command that lacks its argument.
        Assert.Equal(1, unknown);
        Assert.Equal(2, wrong);
        Assert.Contains("no player with the id or user name 'nobody'", error.ToString());
        // No flag is stored, so neither failed command announced a revocation to the nodes.
        Assert.Null(await service.Server.Store.Flags.Get(TokenRevocations.FlagName, CancellationToken.None));
        Assert.Null((await Details(ann)).Error());
    }

    [Fact]
    public async Task A_new_sign_in_of_a_signed_out_player_is_not_undone_by_the_next_check()
    {
        await using var service = await Service.Run();
        var name = "ann-" + Guid.NewGuid().ToString("N")[..6];
        var (ann, registration) = await service.NewPlayer(name);
        await using var _a = ann;
        var store = service.Server.Store;
        var playerId = (string)registration["userId"]!;

        // Revokes first and announces second, so that a node that reacts to the announcement finds
        // the tokens already revoked.
        await service.Get<TokenService>().RevokeAll(playerId, CancellationToken.None);
        await TokenRevocations.Announce(store, 1, CancellationToken.None);
        await AfterPolls(async () => (await Details(ann)).Error() == NotSignedIn, service);
        var signedIn = await ann.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = name, ["password"] = "secret-1" });
        // Runs the check directly instead of waiting for a poll. It has to go by the token and not
        // by the player: the session now holds a new token, so the count is 0 although ann's old
        // one is still revoked.
        var signedOutNow = await service.Get<SignIns>().Revocations.SignOutRevoked(CancellationToken.None);

        Assert.Null(signedIn.Error());
        Assert.Equal(0, signedOutNow);
        Assert.Null((await Details(ann)).Error());
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task The_store_names_the_revoked_among_the_hashes_it_is_asked_about(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        await using var service = await database.Start();
        var (ann, a) = await service.NewPlayer();
        var (ben, b) = await service.NewPlayer();
        await using var _a = ann;
        await using var _b = ben;
        var tokens = service.Server.Store.Tokens;
        var annHash = TokenService.Hash((string)a["authToken"]!);
        var benHash = TokenService.Hash((string)b["authToken"]!);
        var none = CancellationToken.None;

        // The hash "unknown" belongs to no token and must not be reported as revoked.
        Assert.Empty(await tokens.RevokedAmong([annHash, benHash, "unknown"], none));
        // The number 10 is the time of the revocation and comes back as RevokedAt at the end.
        Assert.Equal(1, await tokens.RevokeAll((string)a["userId"]!, 10, none));
        Assert.Equal([annHash], await tokens.RevokedAmong([annHash, benHash, "unknown"], none));
        // An empty question gets an empty answer, even though a revoked token exists by now.
        Assert.Empty(await tokens.RevokedAmong([], none));
        // Only tokens not yet revoked are counted: ann's went at 10, so ben's is the one left, and
        // the next call finds none.
        Assert.Equal(1, await tokens.RevokeEveryone(20, none));
        Assert.Equal(0, await tokens.RevokeEveryone(30, none));
        // Both sides are sorted because the order of the store's answer is not part of what is
        // tested.
        Assert.Equal(new[] { annHash, benHash }.Order(), (await tokens.RevokedAmong([annHash, benHash], none)).Order());
        // The first revocation time stands: the later calls at 20 and 30 must not overwrite it.
        Assert.Equal(10, (await tokens.Find(annHash, none))!.RevokedAt);
    }
}
