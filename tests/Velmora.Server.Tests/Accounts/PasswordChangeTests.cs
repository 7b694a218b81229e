/*
 * Runs password changes and sign-ins against a live service over client connections, checking both
 * the answer and what the account accepts afterwards. NewPlayer registers an account and hands
 * back its signed-in client with the registration answer; SignInError then probes from a separate
 * connection, so the session under test is left as it was. Answers are compared as exact JSON
 * text, where null means the request succeeded. The service's clock moves only where a test
 * advances it, and names are random so that runs against a shared database do not collide.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmora.Server.Accounts;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Accounts;

/// <summary>A player's own password change, and the operator's switch that closes the old clients' shared password.</summary>
public class PasswordChangeTests
{
    /// <summary>
    /// The same answer serves a wrong password, an account without one and a refused shared
    /// password, so a caller cannot tell these cases apart.
    /// </summary>
    private const string Unrecognised = """{"DETAILS":"UNRECOGNISED"}""";
    private const string NotSignedIn = """{"authentication":"NOTAUTHORIZED"}""";
    private const string SharedPassword = "quizplay";

    private static string NewName() => "pat-" + Guid.NewGuid().ToString("N")[..8];

    private static JsonObject Credentials(string name, string password) => new() { ["userName"] = name, ["password"] = password };

    private static Task<JsonObject> SignIn(WireClient client, string name, string password) =>
        client.Ask(".AuthenticationRequest", Credentials(name, password));

    /// <summary>
    /// A null argument still puts its key in the request, with a JSON null as the value. That is
    /// how the REQUIRED case for oldPassword is produced, and how a change without a new display
    /// name is sent.
    /// </summary>
    private static Task<JsonObject> ChangePassword(WireClient client, string? oldPassword, string newPassword, string? displayName = null) =>
        client.Ask(".ChangeUserDetailsRequest", new JsonObject
        {
            ["oldPassword"] = oldPassword, ["newPassword"] = newPassword, ["displayName"] = displayName,
        });

    /// <summary>
    /// Returns null when the sign-in succeeds. The connection is its own and is closed on return,
    /// so a successful probe does not replace the session of a client the test still holds.
    /// </summary>
    private static async Task<string?> SignInError(Service service, string name, string password)
    {
        await using var client = await service.Open();
        return (await SignIn(client, name, password)).Error();
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task After_a_change_only_the_new_password_signs_in_and_whoever_signed_in_with_the_old_one_is_signed_out(string kind)
    {
        await using var database = await ServiceDatabase.Create(kind);
        await using var service = await database.Start();
        var name = NewName();
        var (owner, registration) = await service.NewPlayer(name, "old-password");
        await using var _o = owner;
        await using var intruder = await service.Open();
        // The second session must exist before the change, otherwise there would be nothing for
        // the change to sign out.
        Assert.Null((await SignIn(intruder, name, "old-password")).Error());

        var changed = await ChangePassword(owner, "old-password", "new-password");

        Assert.Null(changed.Error());
        Assert.Equal(Unrecognised, await SignInError(service, name, "old-password"));
        Assert.Null(await SignInError(service, name, "new-password"));
        // The other session is not expected to end at once: the service's clock moves two seconds
        // on, then the request is repeated until it is answered with NOTAUTHORIZED.
        service.Time.Advance(TimeSpan.FromSeconds(2));
        await Eventually.True(async () => (await intruder.Ask(".AccountDetailsRequest")).Error() == NotSignedIn);
        // the owner's session goes on with the token the change handed it; the registration's is over
        Assert.Null((await owner.Ask(".AccountDetailsRequest")).Error());
        // Resuming by token happens in the handshake: the token from the change's answer must lead
        // to the same userId that the registration returned.
        await using (var resumed = await service.Connect())
            Assert.Equal((string?)registration["userId"], (string?)(await resumed.Handshake((string)changed["authToken"]!))["userId"]);
        // An ended token does not make the handshake fail; the answer just carries no userId, and
        // the connection stays signed out.
        await using (var stale = await service.Connect())
            Assert.Null((await stale.Handshake((string)registration["authToken"]!))["userId"]);
    }

    /// <summary>
    /// Each row breaks one thing only. The last one sends the correct old password, so the empty
    /// new one is the sole reason for its refusal.
    /// </summary>
    [Theory]
    [InlineData("wrong", "new-password", Unrecognised)]
    [InlineData(null, "new-password", """{"oldPassword":"REQUIRED"}""")]
    [InlineData("old-password", "", """{"newPassword":"INVALID"}""")]
    public async Task A_refused_change_changes_nothing_not_even_the_name_sent_with_it(string? oldPassword, string newPassword, string error)
    {
        await using var service = await Service.Run();
        var name = NewName();
        var (owner, _) = await service.NewPlayer(name, "old-password");
        await using var _o = owner;

        var answer = await ChangePassword(owner, oldPassword, newPassword, displayName: "Renamed");

        Assert.Equal(error, answer.Error());
        Assert.Null(answer["authToken"]);
        // The account starts with its user name as display name, so finding that name here shows
        // "Renamed" was not stored although it came in the same request as the refused password.
        Assert.Equal(name, (string?)(await owner.Ask(".AccountDetailsRequest"))["displayName"]);
        Assert.Null(await SignInError(service, name, "old-password"));
    }

    [Fact]
    public async Task Only_a_signed_in_session_changes_a_password_and_only_its_own_accounts()
    {
        await using var service = await Service.Run();
        var bo = NewName();
        var (boClient, _) = await service.NewPlayer(bo, "bos-password");
        await using var _b = boClient;
        var (ada, _) = await service.NewPlayer(NewName(), "adas-password");
        await using var _a = ada;
        await using var signedOut = await service.Open();
        await using var device = await service.Open();
        await device.Ask(".DeviceAuthenticationRequest", new JsonObject { ["deviceId"] = "dev-" + Guid.NewGuid().ToString("N")[..6] });

        Assert.Equal(NotSignedIn, (await ChangePassword(signedOut, "bos-password", "taken")).Error());
        // Ada sends Bo's real password. It is checked against the account of the session that
        // asks, so being right for somebody else does not help.
        Assert.Equal(Unrecognised, (await ChangePassword(ada, "bos-password", "taken")).Error());
        // a device account has no password, so there is none to replace
        Assert.Equal(Unrecognised, (await ChangePassword(device, "", "taken")).Error());
        Assert.Null(await SignInError(service, bo, "bos-password"));
    }

    [Fact]
    public async Task Guessing_the_current_password_through_an_open_session_locks_the_name_as_failed_sign_ins_do()
    {
        // A limit of three keeps the loop short: guess0, guess1 and guess2 are still answered as
        // wrong passwords, and the attempt after them meets the lock.
        await using var service = await Service.Run(null, ("Accounts:MaxFailedLoginsPerName", "3"));
        var name = NewName();
        var (owner, _) = await service.NewPlayer(name, "right");
        await using var _o = owner;

        for (var i = 0; i < 3; i++)
            Assert.Equal(Unrecognised, (await ChangePassword(owner, "guess" + i, "mine now")).Error());

        // The password is correct this time, so LOCKED shows that the lock is looked at before a
        // right password can succeed.
        Assert.Equal("""{"DETAILS":"LOCKED"}""", (await ChangePassword(owner, "right", "mine now")).Error());
        // The sign-in comes from a new connection, which shows that the lock belongs to the name
        // and not to the session that guessed.
        Assert.Equal("""{"DETAILS":"LOCKED"}""", await SignInError(service, name, "right"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_operators_switch_refuses_the_shared_password_for_every_use_and_leaves_it_alone_while_off(bool refused)
    {
        await using var service = await Service.Run(null,
            ("Accounts:DefaultAccountPassword", SharedPassword), ("Accounts:RefuseDefaultAccountPassword", refused ? "true" : "false"));
        // an account made by an old client, still on the shared password
        var legacyName = NewName();
        // Registration refuses the shared password while the switch is on, so the account is made
        // with another one and its hash is replaced in the store afterwards.
        var (legacy, registration) = await service.NewPlayer(legacyName, "placeholder");
        await using var _l = legacy;
        // The hash comes from the service's own PasswordHashing, so that sign-in can verify it
        // like one made by registration.
        await service.Server.Store.Accounts.UpdatePasswordHash((string)registration["userId"]!,
            service.Get<PasswordHashing>().Hash(SharedPassword), CancellationToken.None);
        var (other, _) = await service.NewPlayer(NewName(), "own-password");
        await using var _p = other;
        await using var newcomer = await service.Open();

        // All four uses run before anything is asserted, and their order matters: with the switch
        // off, movingOff replaces the legacy password, so the sign-in with the shared one has to
        // come first.
        var signIn = await SignInError(service, legacyName, SharedPassword);
        var registering = await newcomer.Ask(".RegistrationRequest", Credentials(NewName(), SharedPassword));
        var movingOff = await ChangePassword(legacy, SharedPassword, "device-secret");
        var movingOnto = await ChangePassword(other, "own-password", SharedPassword);

        // The error depends on the role of the shared password. Given as the current one it is
        // answered like a wrong password; given as the one to be set it is named as an invalid
        // field.
        if (refused)
        {
            Assert.Equal(Unrecognised, signIn);
            Assert.Equal("""{"password":"INVALID"}""", registering.Error());
            Assert.Equal(Unrecognised, movingOff.Error());
            Assert.Equal("""{"newPassword":"INVALID"}""", movingOnto.Error());
        }
        else
        {
            Assert.Null(signIn);
            Assert.Null(registering.Error());
            Assert.Null(movingOff.Error());
            Assert.Null(movingOnto.Error());
        }
    }

    [Fact]
    public async Task Passwords_old_and_new_never_reach_the_log()
    {
        // Verbose logging is switched on along with the capture, so the check covers the more
        // talkative setting as well.
        var logs = new CapturedLogs();
        await using var service = await Service.Run(o =>
        {
            o.VerboseLogging = true;
            o.ConfigureServices = s => s.AddSingleton<ILoggerProvider>(logs);
        });
        var name = NewName();
        var (owner, _) = await service.NewPlayer(name, "Old-Pa55word");
        await using var _o = owner;

        // The three passwords share the fragment "Pa55word", so one search finds any of them. The
        // calls cover a failed change, a successful one and a sign-in with the replaced password.
        await ChangePassword(owner, "Wrong-Pa55word", "New-Pa55word");
        await ChangePassword(owner, "Old-Pa55word", "New-Pa55word");
        await SignInError(service, name, "Old-Pa55word");

        // Without this line the next check would also pass if nothing had been captured at all.
        Assert.Contains(logs.Lines, l => l.Contains("failed password change"));
        Assert.DoesNotContain(logs.Lines, l => l.Contains("Pa55word"));
    }
}
