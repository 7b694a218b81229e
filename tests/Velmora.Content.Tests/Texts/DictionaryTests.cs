/*
 * Checks the texts and the remote configuration as the client receives them. Dictionary bodies go
 * through AsTheClientReadsIt, which repeats the client's decoding, so the tests judge what arrives
 * there and not the raw body. The escaping test edits a ContentFolder and must do so before
 * loading it; the others share the one library of ShippedSettings and only read from it.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmora.Content.Tests.Fixtures;
using Velmora.Content.Texts;

namespace Velmora.Content.Tests.Texts;

public class DictionaryTests
{
    /// <summary>What the client does with the body: decode backslash escapes, then parse, then take "localization".</summary>
    static JsonObject AsTheClientReadsIt(string body) =>
        JsonNode.Parse(Regex.Unescape(body))!["localization"]!.AsObject();

    [Fact]
    public void The_body_survives_the_clients_escape_decoding_with_quotes_and_line_breaks_intact()
    {
        using var folder = new ContentFolder();
        folder.Edit("texts/de.json", t =>
        {
            // Quotes and line breaks are the hard case. The client unescapes before it parses, so
            // a quote escaped just once would become a bare quote and end the JSON string early.
            // The body therefore has to carry a second layer of escaping.
            t["agreement_popup_body"] = "Erste Zeile\nZweite Zeile mit \"Anführungszeichen\"";
            t["you_won"] = "Gewonnen – großartig!";
        });
        var library = ContentLibrary.Load(folder.Path);

        var read = AsTheClientReadsIt(library.LocalizationDictionaryBody("de"));

        Assert.Equal("Erste Zeile\nZweite Zeile mit \"Anführungszeichen\"", read["agreement_popup_body"]!.GetValue<string>());
        Assert.Equal("Gewonnen – großartig!", read["you_won"]!.GetValue<string>());
        // Compares the names as a sequence: a missing, an additional or a moved key fails.
        Assert.Equal(TextKeys.All.Select(k => k.Name), read.Select(p => p.Key));
    }

    /// <summary>
    /// The language code is matched without regard to case ("DE" gives German), and a code that is
    /// not offered, here "iw", gets English.
    /// </summary>
    [Theory]
    [InlineData("de", "Abbrechen")]
    [InlineData("DE", "Abbrechen")]
    [InlineData("en", "Cancel")]
    [InlineData("iw", "Cancel")]
    public void The_dictionary_is_in_the_asked_language_or_else_english(string language, string cancel)
    {
        var library = ShippedSettings.Library;
        Assert.Equal(cancel, AsTheClientReadsIt(library.LocalizationDictionaryBody(language))["cancel"]!.GetValue<string>());
    }

    [Fact]
    public void Players_share_the_invite_text_of_their_language_with_the_code_placeholder()
    {
        var library = ShippedSettings.Library;

        var de = library.RemoteConfigFor("de")["inviteOthersShareMessage"]!["messageText"]!.GetValue<string>();
        var en = library.RemoteConfig["inviteOthersShareMessage"]!["messageText"]!.GetValue<string>();

        Assert.Contains("{{promo_code}}", de);
        Assert.Contains("{{promo_code}}", en);
        Assert.NotEqual(en, de);
        // The configuration and InviteShareMessage must give the same German text, so a player
        // sees one wording whichever of the two supplies it.
        Assert.Equal(library.InviteShareMessage("de"), de);
    }

    [Fact]
    public void The_remote_configuration_has_every_key_the_client_reads()
    {
        var config = ShippedSettings.Library.RemoteConfig;

        Assert.True(config["maxOpenChallenges"]!.GetValue<double>() >= 1);
        Assert.True(config["challengeForfeitTimeInHours"]!.GetValue<double>() > 0);
        // The list must match exactly and in this order, so adding a power-up type to the shipped
        // configuration means changing this line too.
        Assert.Equal(["FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip"], config["powerUps"]!["types"]!.AsArray().Select(t => t!.GetValue<string>()));
        var boards = config["leaderboards"]!;
        var codes = boards["configurations"]!.AsArray().Select(c => c!["shortCode"]!.GetValue<string>()).ToList();
        // The default board is named by its short code, which must be among the configured boards.
        Assert.Contains(boards["defaultLeaderboardShortCode"]!.GetValue<string>(), codes);
        // a board the client shows must have its two title texts
        var texts = ShippedSettings.Library.Texts("en");
        foreach (var code in codes)
        {
            Assert.True(texts.ContainsKey($"leaderboard_{code}_title"), code);
            Assert.True(texts.ContainsKey($"leaderboard_{code}_subtitle"), code);
        }
    }
}
