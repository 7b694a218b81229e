/*
 * Tests which names players may take, in what form a name is kept, and when two user names count
 * as one. Names go in through the same requests a client sends, and the results are read from the
 * answers, the account details or the store. Three rules meet here: names with hiding characters
 * are refused, accepted ones are kept trimmed and composed, and user names are compared by a key
 * that ignores case and letter width. The last test also writes an old key into the store and
 * restarts the service on the same data folder.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Accounts;

public class NameTests
{
    /// <summary>
    /// The value of the error; its key is the field that was refused, so the tests can tell a bad
    /// user name from a bad display name.
    /// </summary>
    private const string Refused = "INVALID_CHARACTERS";

    /// <summary>Names that would let one player pass for another, or hide what they say.</summary>
    public static TheoryData<string, string> Disguised => new()
    {
        { "right-to-left override", "Kim\u202Eelgoog" },
        { "zero-width space", "Ki\u200Bm" },
        { "zero-width joiner", "Ki\u200Dm" },
        { "line separator", "Kim\u2028Lee" },
        { "paragraph separator", "Kim\u2029Lee" },
        { "leading byte-order mark", "\uFEFFKim" },
        { "tag characters", "Kim\U000E0041\U000E0042" },
        { "stacked combining marks", "Kim" + new string('\u0301', 30) },
        { "blank letter", "Kim\u3164" },
        { "no-break space", "Kim\u00A0Lee" },
        { "control character", "Kim\u0007" },
    };

    /// <summary>
    /// Tries the name in the three places it can be given: as user name, as display name at
    /// registration, and as a later new display name. The first parameter merely labels the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Disguised))]
    public async Task A_name_with_a_hiding_or_disguising_character_is_refused_wherever_it_is_given(string _, string name)
    {
        await using var service = await Service.Run();
        var (player, _) = await service.NewPlayer();
        await using var _p = player;
        await using var client = await service.Open();
        // An acceptable user name, so that the second registration can fail for its display name
        // alone; the random part keeps it from being taken.
        var plain = "plain-" + Guid.NewGuid().ToString("N")[..6];

        var asUserName = await client.Ask(".RegistrationRequest", new JsonObject { ["userName"] = name, ["password"] = "pw" });
        var asDisplayName = await client.Ask(".RegistrationRequest", new JsonObject { ["userName"] = plain, ["password"] = "pw", ["displayName"] = name });
        var asNewName = await player.Ask(".ChangeUserDetailsRequest", new JsonObject { ["displayName"] = name });

        Assert.Equal($$"""{"userName":"{{Refused}}"}""", asUserName.Error());
        Assert.Equal($$"""{"displayName":"{{Refused}}"}""", asDisplayName.Error());
        Assert.Equal($$"""{"displayName":"{{Refused}}"}""", asNewName.Error());
        // A refused display name must stop the whole registration, leaving no account behind under
        // the acceptable user name.
        Assert.Null(await service.Server.Store.Accounts.FindByUserName(plain, CancellationToken.None));
        // The refused rename must leave the name the player had from NewPlayer.
        Assert.Equal("Someone", (string?)(await player.Ask(".AccountDetailsRequest"))["displayName"]);
    }

    /// <summary>
    /// The escapes make the difference visible: "e" followed by U+0308 goes in as two characters
    /// and comes back as the single U+00EB. Outer spaces are cut off, and a name already composed
    /// returns unchanged.
    /// </summary>
    [Theory]
    [InlineData("Zoe\u0308", "Zo\u00EB")]                 // decomposed: kept composed
    [InlineData("Nguye\u0302\u0303n", "Nguy\u1EC5n")]      // two stacked accents are writing, not a tower
    [InlineData("  Kim 🦊 ", "Kim 🦊")]
    [InlineData("Ωμέγα", "Ωμέγα")]
    public async Task A_plain_name_is_kept_in_its_composed_form(string given, string kept)
    {
        await using var service = await Service.Run();
        var (player, _) = await service.NewPlayer();
        await using var _p = player;

        Assert.Null((await player.Ask(".ChangeUserDetailsRequest", new JsonObject { ["displayName"] = given })).Error());

        Assert.Equal(kept, (string?)(await player.Ask(".AccountDetailsRequest"))["displayName"]);
    }

    [Theory]
    [InlineData("KIM-{0}")]
    [InlineData("ｋｉｍ-{0}")]          // full-width letters
    [InlineData("Ｋim-{0}")]
    [InlineData("kim-{0}\u200B")]       // refused outright, and never a second "kim"
    public async Task Two_user_names_that_differ_only_by_case_width_or_invisible_characters_are_one_name(string other)
    {
        await using var service = await Service.Run();
        var run = Guid.NewGuid().ToString("N")[..6];
        var (_, kim) = await service.NewPlayer($"kim-{run}", "kims-password");
        await using var client = await service.Open();

        var second = await client.Ask(".RegistrationRequest", new JsonObject { ["userName"] = string.Format(other, run), ["password"] = "pw" });

        // Both refusals are accepted because the rows differ: the variants in case or width are
        // taken, while the one with the zero-width space is an invalid name.
        Assert.Contains(second.Error(), new[] { """{"USERNAME":"TAKEN"}""", $$"""{"userName":"{{Refused}}"}""" });
        var signIn = await client.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = string.Format(other, run), ["password"] = "kims-password" });
        // Signing in under the variant must reach the first player, even for the spelling that
        // registration refuses, so the comparison key has to drop the invisible character too.
        Assert.Equal((string?)kim["userId"], (string?)signIn["userId"]);
    }

    [Fact]
    public async Task A_user_name_stored_under_an_earlier_comparison_still_signs_in_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-names-").FullName;
        try
        {
            string id;
            // The block ends the first service before the second one starts on the same folder.
            await using (var service = await Service.Run(o => o.DataDirectory = folder))
            {
                var (client, registration) = await service.NewPlayer("Ｗide", "pw");
                await client.DisposeAsync();
                id = (string)registration["userId"]!;
                // as the earlier rule stored it: the name trimmed and in lower case, nothing more
                await service.Server.Store.Accounts.SetUserNameKey(id, "ｗide", CancellationToken.None);
                // Clears the mark for the user name keys, so the next start treats them as not yet
                // converted. Otherwise the full-width key would stay and "wide" would not find the
                // account.
                await service.Server.Store.Flags.Set("user-name-keys", null, 0, CancellationToken.None);
            }

            await using var restarted = await Service.Run(o => o.DataDirectory = folder);
            await using var again = await restarted.Open();
            var signIn = await again.Ask(".AuthenticationRequest", new JsonObject { ["userName"] = "wide", ["password"] = "pw" });

            Assert.Equal(id, (string?)signIn["userId"]);
            // Pins the present rule: the key is in lower case and in normal width, where the
            // stored old key was only in lower case.
            Assert.Equal("wide", PlayerTexts.Key("Ｗide"));
        }
        finally
        {
            // Runs after the restarted service and its client are disposed, as they are declared
            // inside the try block.
            Directory.Delete(folder, recursive: true);
        }
    }
}
