/*
 * Fetches the text dictionary over plain HTTP from a service running on the real content, and
 * checks the language served, the fallback for a missing language and the refusal of other
 * configuration types.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmora.Content.Texts;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Content;

public sealed class LocalizationDictionaryTests
{
    private static string Address(string language, string configType = "localization") =>
        $"callback/velmora/config/public?action=fetch&configType={configType}&language={language}&characterEncoding=UTF-8";

    [Theory]
    [InlineData("de", "Abbrechen")]
    [InlineData("en", "Cancel")]
    [InlineData("fr", "Cancel")]      // a language the content lacks: the default one
    public async Task The_dictionary_is_served_at_the_clients_address_in_the_asked_language(string language, string cancel)
    {
        await using var service = await Service.Run(Service.RealContent);
        using var http = new HttpClient { BaseAddress = service.Server.BaseAddress };

        var answer = await http.GetAsync(Address(language));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The body arrives with backslash escapes, which have to be undone before it can be parsed
        // as JSON.
        var texts = JsonNode.Parse(Regex.Unescape(await answer.Content.ReadAsStringAsync()))!["localization"]!.AsObject();
        // Compares the keys as a sequence, so a missing, extra or reordered text fails.
        Assert.Equal(TextKeys.All.Select(k => k.Name), texts.Select(p => p.Key));
        Assert.Equal(cancel, (string?)texts["cancel"]);
    }

    [Fact]
    public async Task Another_kind_of_configuration_is_not_there()
    {
        await using var service = await Service.Run(Service.RealContent);
        using var http = new HttpClient { BaseAddress = service.Server.BaseAddress };

        // Only the configuration type differs from a working address, so the 404 is due to it.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(Address("en", configType: "secrets"))).StatusCode);
    }
}
