/*
 * Checks the script events a client sends over its connection: server time, configuration,
 * languages, and the reading and writing of player data. Each test starts a service of its own and
 * registers the players it needs, so no state passes between tests. A refusal is compared as the
 * exact JSON text of its error, which names the offending attribute or key and a code. The player
 * data tests together draw the line between keys that a client may write, keys that others may
 * read, and keys that stay with the service or the owner.
 */
using System.Text.Json.Nodes;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Rules;

public class EventTests
{
    [Fact]
    public async Task The_server_time_is_the_service_clock_in_milliseconds()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        // The client comes out of a tuple, which await using cannot declare directly, so this
        // second variable exists to dispose it. Being declared after the service, it is closed
        // before the service stops.
        await using var _c = client;
        service.Time.Advance(TimeSpan.FromSeconds(90));

        var answer = await client.Event("GetServerTime");

        Assert.Equal(".LogEventResponse", (string?)answer["@class"]);
        // The test moves the clock by 90 seconds, so the answer must be the start time plus 90,000
        // ms exactly. An exact comparison works because the clock stands still unless it is
        // advanced.
        Assert.Equal(Service.Start.AddSeconds(90).ToUnixTimeMilliseconds(), (long)answer["scriptData"]!["currentTime"]!);
    }

    [Fact]
    public async Task The_config_is_the_remote_configuration_of_the_content_folder()
    {
        await using var service = await Service.Run(Service.RealContent);
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        var config = (await client.Event("GetConfig")).Data()["config"]!.AsObject();

        Assert.True((int)config["maxOpenChallenges"]! > 0);
        Assert.NotNull(config["challengeForfeitTimeInHours"]);
        Assert.NotNull(config["leaderboards"]!["defaultLeaderboardShortCode"]);
        // The placeholder has to reach the client unfilled; the braces are literal here, since
        // this is not an interpolated string.
        Assert.Contains("{{promo_code}}", (string)config["inviteOthersShareMessage"]!["messageText"]!);
    }

    [Fact]
    public async Task The_config_speaks_the_players_language()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;
        // The language is stored with the player first, because the GetConfig event below carries
        // no language of its own.
        await client.Ask(".ChangeUserDetailsRequest", new JsonObject { ["language"] = "de" });

        var config = (await client.Event("GetConfig")).Data()["config"]!;

        Assert.StartsWith("Spiel mit!", (string?)config["inviteOthersShareMessage"]!["messageText"]);
    }

    [Fact]
    public async Task The_available_languages_start_with_the_fallback()
    {
        await using var service = await Service.Run(Service.RealContent);
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        var languages = (await client.Event("GetAvailableLanguages")).Data()["availableLanguages"]!.AsArray();

        // The order matters for the first entry alone; for the rest, the count and the two-letter
        // length are compared.
        Assert.Equal(service.Get<Velmora.Content.ContentLibrary>().DefaultLanguage, (string?)languages[0]);
        Assert.Equal(service.Get<Velmora.Content.ContentLibrary>().Languages.Count, languages.Count);
        Assert.All(languages, l => Assert.Equal(2, ((string)l!).Length));
    }

    [Fact]
    public async Task An_unknown_event_key_is_refused()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        Assert.Equal("""{"eventKey":"INVALID"}""", (await client.Event("FlyToTheMoon")).Error());
    }

    [Fact]
    public async Task A_player_writes_the_client_keys_of_their_own_data_and_reads_them_back()
    {
        await using var service = await Service.Run();
        var (client, registration) = await service.NewPlayer();
        await using var _c = client;
        var me = (string)registration["userId"]!;

        var write = await client.Event("SetPlayerScriptData", new JsonObject
        {
            ["userIds"] = Json.Strings(me),
            ["data"] = new JsonObject { ["playerLevel"] = 4, ["prevProgressionLevels"] = new JsonArray(1, 2, 3) },
        });
        // Asks for promoCode as well, which the client did not write, to show that owners can read
        // a key the service filled in.
        var read = await client.Event("GetPlayerScriptData", new JsonObject
        {
            ["userIds"] = Json.Strings(me), ["keys"] = Json.Strings("playerLevel", "prevProgressionLevels", "promoCode"),
        });

        Assert.Null(write["error"]);
        var mine = read.Data()[me]!;
        Assert.Equal(4, (int)mine["playerLevel"]!);
        // Compared as JSON text, because two JsonArray objects with the same numbers are not equal
        // to each other.
        Assert.Equal("[1,2,3]", mine["prevProgressionLevels"]!.ToJsonString());
        // The registration answer already told the player this code, so it serves as the expected
        // value.
        Assert.Equal((string?)registration["scriptData"]!["promoCode"], (string?)mine["promoCode"]);
    }

    [Fact]
    public async Task Writing_another_players_data_is_refused()
    {
        await using var service = await Service.Run();
        var (mallory, _) = await service.NewPlayer();
        var (_, victim) = await service.NewPlayer();
        await using var _m = mallory;
        var victimId = (string)victim["userId"]!;

        var answer = await mallory.Event("SetPlayerScriptData", new JsonObject
        {
            ["userIds"] = Json.Strings(victimId), ["data"] = new JsonObject { ["playerLevel"] = 99 },
        });
        // Read straight from the store, because the refusal alone would not show that nothing was
        // written.
        var stored = await service.Server.Store.PlayerData.Get(victimId, CancellationToken.None);

        Assert.Equal("""{"userIds":"NOTAUTHORIZED"}""", answer.Error());
        Assert.False(stored!.Data.ContainsKey("playerLevel"));
    }

    /// <summary>
    /// The values are JSON text, so that one string parameter can carry a number, a string or an
    /// array. The players write to their own data here, so the refusal comes from the key and not
    /// from the user id.
    /// </summary>
    [Theory]
    [InlineData("rankingScore", "1000")]
    [InlineData("promoCode", "\"AAAAAA\"")]
    [InlineData("unlockedPowerUps", "[\"Flash\"]")]
    public async Task Keys_the_service_owns_cannot_be_written_by_the_client(string key, string value)
    {
        await using var service = await Service.Run();
        var (client, registration) = await service.NewPlayer();
        await using var _c = client;

        var answer = await client.Event("SetPlayerScriptData", new JsonObject
        {
            ["userIds"] = Json.Strings((string)registration["userId"]!), ["data"] = new JsonObject { [key] = JsonNode.Parse(value) },
        });

        // With two dollar signs, the double braces insert the key and single braces stay literal:
        // rankingScore gives {"rankingScore":"NOTAUTHORIZED"}.
        Assert.Equal($$"""{"{{key}}":"NOTAUTHORIZED"}""", answer.Error());
    }

    [Fact]
    public async Task A_client_key_of_the_wrong_shape_is_refused()
    {
        await using var service = await Service.Run();
        var (client, registration) = await service.NewPlayer();
        await using var _c = client;

        // The key playerLevel may be written by its owner, but as a number; the text "high" is
        // therefore answered with INVALID and not with NOTAUTHORIZED.
        var answer = await client.Event("SetPlayerScriptData", new JsonObject
        {
            ["userIds"] = Json.Strings((string)registration["userId"]!), ["data"] = new JsonObject { ["playerLevel"] = "high" },
        });

        Assert.Equal("""{"playerLevel":"INVALID"}""", answer.Error());
    }

    [Fact]
    public async Task Another_players_data_shows_only_its_public_keys()
    {
        await using var service = await Service.Run();
        var (owner, ownerRegistration) = await service.NewPlayer();
        var (reader, _) = await service.NewPlayer();
        await using var _o = owner;
        await using var _r = reader;
        var ownerId = (string)ownerRegistration["userId"]!;
        // Both keys are given values first, so that the missing prevProgressionLevels below means
        // it was held back, not that it was never set.
        await owner.Event("SetPlayerScriptData", new JsonObject
        {
            ["userIds"] = Json.Strings(ownerId), ["data"] = new JsonObject { ["playerLevel"] = 7, ["prevProgressionLevels"] = new JsonArray(5) },
        });

        var answer = await reader.Event("GetPlayerScriptData", new JsonObject
        {
            ["userIds"] = Json.Strings(ownerId), ["keys"] = Json.Strings("playerLevel", "promoCode", "prevProgressionLevels", "equippedPowerUps"),
        });
        // Without a "keys" list the request names no particular key, and this way must not reveal
        // private ones either.
        var all = await reader.Event("GetPlayerScriptData", new JsonObject { ["userIds"] = Json.Strings(ownerId) });

        var theirs = answer.Data()[ownerId]!.AsObject();
        Assert.Equal(7, (int)theirs["playerLevel"]!);
        Assert.NotNull(theirs["equippedPowerUps"]);
        // A private key is left out of the answer silently; the public keys asked for in the same
        // request still arrive.
        Assert.False(theirs.ContainsKey("promoCode"));
        Assert.False(theirs.ContainsKey("prevProgressionLevels"));
        Assert.False(all.Data()[ownerId]!.AsObject().ContainsKey("firstLoginTimestamp"));
    }

    [Fact]
    public async Task A_missing_attribute_is_named()
    {
        await using var service = await Service.Run();
        var (client, _) = await service.NewPlayer();
        await using var _c = client;

        // The event is sent with no attributes, and the error names the missing one.
        Assert.Equal("""{"userIds":"REQUIRED"}""", (await client.Event("GetPlayerScriptData")).Error());
    }
}
