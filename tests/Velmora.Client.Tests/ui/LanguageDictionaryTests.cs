/*
 * Follows the game's texts from download to lookup: unescaping the body, missing keys, waiting
 * lookups, retries, and the language codes and number formats. The dictionary gets a download
 * function that only records each request, so a test decides when and how each one is answered, by
 * its index in the list. Lookups such as LocalizationStrings.cancel.Value() go through the static
 * LocalizationStringsExt.texts, which the Dictionary helper sets. That static and the server
 * adapter are shared by all tests in the process, hence the common collection, whose tests xUnit
 * doesn't run in parallel.
 */
using System.Text.Json;
using GameSparksKovel;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Engine.Services.Http;

namespace Velmora.Client.Tests.Localisation;

[Collection(ClientSingletons.Name)]
public sealed class LanguageDictionaryTests(ServiceFixture service) : IDisposable
{
    private readonly ClientHarness client = new(device: new FakeDevice { Language = "he" });
    private readonly List<(string Url, Action<HttpResult> Answer)> downloads = [];

    public void Dispose() => client.Dispose();

    [Theory]
    [InlineData(@"Zeile 1\\nZeile 2", "Zeile 1\nZeile 2")]
    [InlineData(@"A\\tB", "A\tB")]
    [InlineData(@"sag \\""hallo\\""", "sag \"hallo\"")]
    [InlineData(@"C:\\\\temp", @"C:\temp")]
    [InlineData(@"K\u00e4se", "Käse")]
    public void Escapes_in_the_body_become_the_characters_they_stand_for(string escaped, string text)
    {
        var dictionary = Dictionary();

        Answer(0, "{\"localization\":{\"cancel\":\"" + escaped + "\"}}");

        Assert.Equal(text, LocalizationStrings.cancel.Value());
        Assert.Equal(text, dictionary.Get(LocalizationStrings.cancel));
    }

    [Fact]
    public void A_key_the_dictionary_lacks_is_logged_and_reads_empty()
    {
        var dictionary = Dictionary();
        // Before any dictionary has arrived, Get gives null and logs nothing; the error list below
        // holds only the key left out of the answer.
        Assert.Null(dictionary.Get(LocalizationStrings.yes));

        Answer(0, Body(Enum.GetNames<LocalizationStrings>().Where(name => name != "privacy_title")));

        // Checked before the key is looked up, so the error comes from taking in the dictionary.
        // Afterwards Value gives an empty text for the key, while Get tells of the gap with null.
        Assert.Equal(["No translation: privacy_title"], client.Log.Errors);
        Assert.Equal("", LocalizationStrings.privacy_title.Value());
        Assert.Null(dictionary.Get(LocalizationStrings.privacy_title));
        Assert.Equal("text of yes", dictionary.Get(LocalizationStrings.yes));
        Assert.Contains(client.Log.Infos, line => line.StartsWith("EnumString: login_connecting_text, registration_provideCredentials, ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_dictionary_raises_TranslationsLoaded_once_and_settles_the_waiting_lookups()
    {
        var dictionary = Dictionary();
        var raised = 0;
        dictionary.TranslationsLoaded += () => raised++;
        // Asked for before any answer, so both lookups wait. The first dictionary must settle them
        // both, the one whose key it lacks with an empty text instead of leaving it pending.
        var waiting = LocalizationStrings.cancel.ValueAsync();
        var lacking = LocalizationStrings.yes.ValueAsync();
        dictionary.Download();      // a second download in flight, as after a new session

        Answer(0, Body(["cancel"]));
        Answer(1, "{\"localization\":{\"cancel\":\"Abbrechen\"}}");

        Assert.Equal(1, raised);
        Assert.Equal(("text of cancel", ""), (waiting.Value, lacking.Value));
        // The later dictionary replaces the earlier one without raising the event again.
        Assert.Equal("Abbrechen", LocalizationStrings.cancel.Value());
        Assert.Equal("Abbrechen", LocalizationStrings.cancel.ValueAsync().Value);
    }

    [Theory]
    [InlineData("no json")]
    [InlineData("{\"texts\":{\"cancel\":\"Abbrechen\"}}")]
    [InlineData("{\"localization\":{\"cancel\":5}}")]
    [InlineData(@"{""localization"":{""cancel"":""a \q""}}")]
    public void A_body_that_does_not_parse_keeps_the_dictionary_it_had(string body)
    {
        var dictionary = Dictionary();
        dictionary.Download();
        Answer(0, Body(["cancel"]));

        Answer(1, body);

        // Filtered by the prefix because the first answer holds only "cancel", and the keys it
        // lacks are logged as errors too.
        Assert.Single(client.Log.Errors, e => e.StartsWith(LanguageDictionary.ParseFailure, StringComparison.Ordinal));
        Assert.Equal("text of cancel", LocalizationStrings.cancel.Value());
    }

    [Theory]
    [InlineData("{\"localization\":{\"cancel\":\"Abbrechen\"}}")]
    [InlineData("no json")]
    public async Task A_failed_download_is_retried_on_the_next_session_and_an_arrived_one_never(string arrived)
    {
        client.ConnectTo(service.Service.SocketAddress);
        await client.Until(() => client.Backend.IsAvailable, "the session");
        var dictionary = Dictionary();
        dictionary.Start();
        var sessions = 0;
        // Subscribed once the first session stands, so only the reconnects count.
        ServerManager.Adapter.connection.established += () => sessions++;

        // Status 0 with an error text is a download that never got an answer; it leaves the flag
        // unset, which allows the retry.
        downloads[0].Answer(new HttpResult(0, [], "timeout", new Dictionary<string, string>()));
        Assert.Equal(["timeout"], client.Log.Errors);
        Assert.False(dictionary.hasLocalizationDict);

        await NewSession(() => sessions == 1);
        Assert.Equal(2, downloads.Count);
        Answer(1, arrived);
        // True for "no json" as well: the flag says that an answer arrived, not that it could be
        // parsed, and it ends the retries.
        Assert.True(dictionary.hasLocalizationDict);

        await NewSession(() => sessions == 2);
        Assert.Equal(2, downloads.Count);
        // the device is set to Hebrew: the service's dictionaries name it "iw"
        var socket = service.Service.SocketAddress;
        Assert.All(downloads, d => Assert.Equal(
            $"http://{socket.Authority}/callback/velmora/config/public?action=fetch&configType=localization&language=iw&characterEncoding=UTF-8", d.Url));
    }

    [Theory]
    [InlineData("de", "DE")] [InlineData("he", "IW")] [InlineData("id", "IN")] [InlineData("be", "BY")]
    [InlineData("sr", "SH")] [InlineData("nb", "NO")] [InlineData("gd", "EN")] [InlineData("", "EN")]
    public void A_device_language_maps_to_the_code_the_dictionaries_are_keyed_by(string device, string code) =>
        Assert.Equal(code, LanguageHelper.CodeOf(device));

    [Theory]
    [InlineData("de", "1.480")] [InlineData("de_AT", "1.480")] [InlineData("en", "1,480")] [InlineData("", "1,480")]
    public void Numbers_are_written_in_the_game_language_whatever_the_machine_locale(string device, string written) =>
        Assert.Equal(written, 1480.ToString("N0", LanguageHelper.NumberCultureOf(device)));

    /// <summary>
    /// Creating the dictionary already asks for download 0, so tests can answer it without calling
    /// Download.
    /// </summary>
    private LanguageDictionary Dictionary()
    {
        var dictionary = new LanguageDictionary(client.Platform, (url, answer) => downloads.Add((url, answer)));
        LocalizationStringsExt.texts = dictionary;
        return dictionary;
    }

    private void Answer(int download, string body) =>
        downloads[download].Answer(new HttpResult(200, System.Text.Encoding.UTF8.GetBytes(body), null, new Dictionary<string, string>()));

    /// <summary>
    /// Waits on the caller's condition, since the new session is established some time after
    /// Reconnect returns.
    /// </summary>
    private async Task NewSession(Func<bool> established)
    {
        ServerManager.Adapter.connection.Reconnect();
        await client.Until(established, "the next session");
    }

    /// <summary>A dictionary as the service sends it, each key's text naming the key.</summary>
    private static string Body(IEnumerable<string> keys) =>
        JsonSerializer.Serialize(new { localization = keys.ToDictionary(k => k, k => "text of " + k) }).Replace("\\", "\\\\");
}
