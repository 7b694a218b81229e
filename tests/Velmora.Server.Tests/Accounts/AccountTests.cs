/*
 * Tests accounts against a running service: registering, signing in by password, token or device,
 * changing details, locks after failed sign-ins, and the stored form of passwords and tokens.
 * Nearly all tests start a service of their own, with settings passed as key and value pairs where
 * a limit matters, and send it requests through a client's Ask. NewPlayer registers a player and
 * returns the client together with the registration answer, whose token and user id later steps
 * compare against. Token tests use Connect and then Handshake, so that the token is what signs the
 * socket in. Time is moved by hand through service.Time, so lifetimes and locks run out without
 * waiting.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Accounts;

public class AccountTests
{
    [Fact]
    public async Task A_new_player_gets_a_token_a_promo_code_a_first_login_time_and_an_empty_loadout()
    {
        await using var service = await Service.Run();
        await using var client = await service.Open();

        var answer = await client.Ask(".RegistrationRequest", new JsonObject { ["userName"] = "Ann", ["password"] = "pw", ["displayName"] = "Ann A." });

        Assert.Equal(".RegistrationResponse", (string?)answer["@class"]);
        // 256 bits at 6 bits a character need 43 characters, or 44 with padding, so the bound
        // holds for both spellings.
        Assert.True(((string)answer["authToken"]!).Length >= 43); // 256 bits in base64
        Assert.Equal("Ann A.", (string?)answer["displayName"]);
        Assert.True((bool)answer["newPlayer"]!);
        var data = answer.Data();
        var promo = (string)data["promoCode"]!;
        Assert.Equal(6, promo.Length);
        Assert.All(promo, c => Assert.Contains(c, PromoCodes.Alphabet));
        // The exact comparison works because the service's clock stands still until a test
        // advances it.
        Assert.Equal(Service.Start.ToUnixTimeMilliseconds(), (long)data["firstLoginTimestamp"]!);
        Assert.Empty(data["equippedPowerUps"]!.AsArray());
    }

    /// <summary>
    /// The second registration differs in password as well as letter case, so the name alone must
    /// cause the refusal.
    /// </summary>
    [Fact]
    public async Task A_taken_user_name_is_refused_whatever_its_letter_case()
    {
        await using var service = await Service.Run();
        await service.NewPlayer("Bert");
        await using var client = await service.Open();

        var answer = await client.Ask(".RegistrationRequest", new JsonObject { ["userName"] = "bERT", ["password"] = "other" });

        Assert.Equal("""{"USERNAME":"TAKEN"}""", answer.Error());
    }

    [Fact]
    public async Task Signing_in_answers_the_player_and_a_wrong_password_or_unknown_name_is_unrecognised()
    {
        await using var service = await Service.Run();
        var (_, registration) = await service.NewPlayer("carla", "right");
        await using var client = await service.Open();

        // Registered as "carla" and signed in as "Carla": the letter case of the name does not
        // matter here either.
        var right = await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = "Carla", ["password"] = "right" });
        var wrong = await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = "carla", ["password"] = "wrong" });
        var unknown = await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = "nobody", ["password"] = "right" });

        Assert.Equal(registration["userId"]!.ToString(), (string?)right["userId"]);
        Assert.NotNull(right["authToken"]);
        Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", wrong.Error());
        // The same error as for a wrong password, so the answer does not tell whether a name
        // exists.
        Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", unknown.Error());
    }

    [Fact]
    public async Task A_token_signs_a_new_socket_in_with_the_handshake()
    {
        await using var service = await Service.Run();
        var (first, registration) = await service.NewPlayer("dora");
        // The registering socket is closed first, so the new one can owe its player to nothing but
        // the token.
        await first.DisposeAsync();

        await using var second = await service.Connect();
        var handshake = await second.Handshake((string)registration["authToken"]!);
        // Asks for the account as well, to show that the socket stays signed in after the
        // handshake and did not merely get the user id back.
        var details = await second.Ask(".AccountDetailsRequest");

        Assert.Equal((string?)registration["userId"], (string?)handshake["userId"]);
        Assert.Equal((string?)registration["userId"], (string?)details["userId"]);
    }

    [Fact]
    public async Task An_unknown_or_expired_token_signs_nobody_in()
    {
        await using var service = await Service.Run(null, ("Accounts:TokenLifetimeDays", "10"));
        var (_, registration) = await service.NewPlayer("emil");
        var token = (string)registration["authToken"]!;

        await using var forged = await service.Connect();
        // A refused handshake is still answered; the missing user id is what shows that nobody was
        // signed in.
        Assert.Null((await forged.Handshake("not-a-token"))["userId"]);

        // Half a day past the lifetime of 10 days set above, with no use of the token in between
        // that could have renewed it.
        service.Time.Advance(TimeSpan.FromDays(10.5));
        await using var late = await service.Connect();
        Assert.Null((await late.Handshake(token))["userId"]);
    }

    /// <summary>
    /// Uses the token on day 7 and again on day 14. With a lifetime of 10 days it would have ended
    /// on day 10, so the second handshake succeeds only if the first one moved the end on by at
    /// least 4 days.
    /// </summary>
    [Fact]
    public async Task A_token_in_use_keeps_living_past_its_first_lifetime()
    {
        await using var service = await Service.Run(null, ("Accounts:TokenLifetimeDays", "10"));
        var (_, registration) = await service.NewPlayer("fritz");
        var token = (string)registration["authToken"]!;

        service.Time.Advance(TimeSpan.FromDays(7));
        // This handshake is the use that renews the token; without it the last assertion would
        // fail.
        await using (var c = await service.Connect()) Assert.NotNull((await c.Handshake(token))["userId"]);
        service.Time.Advance(TimeSpan.FromDays(7));
        await using var again = await service.Connect();

        Assert.NotNull((await again.Handshake(token))["userId"]);
    }

    [Fact]
    public async Task A_revoked_token_signs_nobody_in()
    {
        await using var service = await Service.Run();
        var (_, registration) = await service.NewPlayer("gina");

        // Calls the token service directly instead of sending a request. It takes the user id, not
        // a token, so it covers whatever tokens that player holds.
        await service.Get<TokenService>().RevokeAll((string)registration["userId"]!, CancellationToken.None);
        await using var client = await service.Connect();

        Assert.Null((await client.Handshake((string)registration["authToken"]!))["userId"]);
    }

    [Fact]
    public async Task Account_details_carry_the_whole_player_data()
    {
        await using var service = await Service.Run();
        var (client, registration) = await service.NewPlayer("hugo");
        await using var _c = client;

        var details = await client.Ask(".AccountDetailsRequest");

        Assert.Equal(".AccountDetailsResponse", (string?)details["@class"]);
        Assert.Equal("hugo", (string?)details["displayName"]);
        // The promo code is made at registration, so finding the same one here shows that stored
        // data is returned rather than made anew.
        Assert.Equal((string?)registration["scriptData"]!["promoCode"], (string?)details["scriptData"]!["promoCode"]);
    }

    /// <summary>
    /// Sends a good change and then a bad one, and reads the account last, so the final values also
    /// show that the refused request changed nothing: the language is still "de".
    /// </summary>
    [Fact]
    public async Task Changing_details_renames_the_player_and_refuses_a_language_that_is_no_code()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer("ida");
        await using var _c = client;

        var renamed = await client.Ask(".ChangeUserDetailsRequest", new JsonObject { ["displayName"] = "Ida the Great", ["language"] = "de" });
        var badLanguage = await client.Ask(".ChangeUserDetailsRequest", new JsonObject { ["language"] = "German" });
        var details = await client.Ask(".AccountDetailsRequest");

        Assert.Null(renamed["error"]);
        Assert.Equal("""{"language":"INVALID"}""", badLanguage.Error());
        Assert.Equal("Ida the Great", (string?)details["displayName"]);
        Assert.Equal("de", (string?)details["language"]);
    }

    [Fact]
    public async Task A_device_signs_in_with_its_own_account_created_once()
    {
        await using var service = await Service.Run();
        await using var first = await service.Open();
        await using var second = await service.Open();

        var created = await first.Ask(".DeviceAuthenticationRequest", new JsonObject { ["deviceId"] = "dev-42", ["deviceOS"] = "LINUX" });
        // Leaves out the operating system, so the device id alone must lead back to the account
        // created by the first socket.
        var again = await second.Ask(".DeviceAuthenticationRequest", new JsonObject { ["deviceId"] = "dev-42" });

        Assert.True((bool)created["newPlayer"]!);
        Assert.False((bool)again["newPlayer"]!);
        Assert.Equal((string?)created["userId"], (string?)again["userId"]);
        Assert.NotNull(again["authToken"]);
    }

    /// <summary>
    /// The request carries no device id. The socket already has a player from the handshake, and
    /// the answer must name that player instead of creating a new one.
    /// </summary>
    [Fact]
    public async Task A_bare_device_sign_in_after_a_token_resume_keeps_the_player()
    {
        await using var service = await Service.Run();
        var (_, registration) = await service.NewPlayer("jon");
        await using var client = await service.Connect();
        await client.Handshake((string)registration["authToken"]!);

        var device = await client.Ask(".DeviceAuthenticationRequest");

        Assert.Equal((string?)registration["userId"], (string?)device["userId"]);
        Assert.False((bool)device["newPlayer"]!);
    }

    [Fact]
    public async Task Too_many_wrong_passwords_lock_the_name_until_the_window_has_passed()
    {
        await using var service = await Service.Run(null, ("Accounts:MaxFailedLoginsPerName", "3"), ("Accounts:LockMinutes", "15"));
        await service.NewPlayer("kim", "right");
        await using var client = await service.Open();
        JsonObject SignIn(string password) => new() { ["userName"] = "kim", ["password"] = password };

        // The three failures that use up the limit are still answered as unrecognised; the lock
        // shows from the next attempt on.
        for (var i = 0; i < 3; i++)
            Assert.Equal("""{"DETAILS":"UNRECOGNISED"}""", (await client.Ask(".AuthenticationRequest", SignIn("wrong"))).Error());
        // Uses the right password on purpose: while the name is locked, even that must not get in.
        var locked = await client.Ask(".AuthenticationRequest", SignIn("right"));
        // Just past the 15 minutes set above, so the same right password works again.
        service.Time.Advance(TimeSpan.FromMinutes(15.1));
        var later = await client.Ask(".AuthenticationRequest", SignIn("right"));

        Assert.Equal("""{"DETAILS":"LOCKED"}""", locked.Error());
        Assert.Null(later["error"]);
    }

    [Fact]
    public async Task Too_many_failures_from_one_address_lock_it_for_every_name()
    {
        await using var service = await Service.Run(null, ("Accounts:MaxFailedLoginsPerAddress", "4"));
        await service.NewPlayer("lena", "right");
        await using var client = await service.Open();

        // Each guess uses another name, and none of them is "lena", so the lock she meets cannot
        // come from failures counted against her own name.
        for (var i = 0; i < 4; i++)
            await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = $"guess{i}", ["password"] = "x" });
        var locked = await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = "lena", ["password"] = "right" });

        Assert.Equal("""{"DETAILS":"LOCKED"}""", locked.Error());
    }

    /// <summary>
    /// Hashing the same password twice must give different texts, as each hash gets its own salt,
    /// yet Verify still accepts the password because the salt is kept inside the hash.
    /// </summary>
    [Fact]
    public void Passwords_are_stored_as_salted_slow_hashes()
    {
        var hashing = new PasswordHashing(new Velmora.Server.Settings.AccountSettings());

        var first = hashing.Hash("same");
        var second = hashing.Hash("same");

        Assert.NotEqual(first, second);
        Assert.DoesNotContain("same", first);
        Assert.True(hashing.Verify(first, "same").Matches);
        Assert.False(hashing.Verify(first, "other").Matches);
        // ASP.NET Core Identity's v3 format: PBKDF2, iteration count in bytes 5..8
        var bytes = Convert.FromBase64String(first);
        Assert.Equal(0x01, bytes[0]);
        // Puts the count together with the highest byte first: 00 01 86 A0 is 65,536 + 34,304 +
        // 160 = 100,000. A changed default iteration count makes this fail.
        Assert.Equal(100_000, (bytes[5] << 24) | (bytes[6] << 16) | (bytes[7] << 8) | bytes[8]);
    }

    [Fact]
    public async Task Tokens_are_stored_only_as_their_hash()
    {
        await using var service = await Service.Run();
        var (_, registration) = await service.NewPlayer("mona");
        var token = (string)registration["authToken"]!;

        // Looking up the token as the client holds it finds nothing; the store's key is the result
        // of TokenService.Hash, as the next line shows.
        Assert.Null(await service.Server.Store.Tokens.Find(token, CancellationToken.None));
        Assert.NotNull(await service.Server.Store.Tokens.Find(TokenService.Hash(token), CancellationToken.None));
    }
}
