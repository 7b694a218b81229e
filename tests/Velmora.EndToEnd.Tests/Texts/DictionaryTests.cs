/*
 * Checks that the client's enum of text keys and the content's key list agree, and that a client
 * on a German device gets its texts from a running service. xUnit makes a new instance of the
 * class for each test and awaits InitializeAsync first, so each test has its own table.
 */
using Velmora.Client.Ui;
using Velmora.Content.Texts;
using Velmora.EndToEnd.Tests.Support;

namespace Velmora.EndToEnd.Tests.Texts;

/// <summary>The client's text keys and the texts the service serves for them.</summary>
public sealed class DictionaryTests : IAsyncLifetime
{
    private Table table = null!;

    public async Task InitializeAsync() => table = await Table.Open();

    public async Task DisposeAsync() => await table.DisposeAsync();

    /// <summary>
    /// Both name lists are sorted ordinally, so declaration order doesn't matter, while a name
    /// present on one side only fails the test.
    /// </summary>
    [Fact]
    public void The_client_looks_up_exactly_the_keys_the_content_has_texts_for() =>
        Assert.Equal(TextKeys.All.Select(k => k.Name).Order(StringComparer.Ordinal),
            Enum.GetNames<LocalizationStrings>().Order(StringComparer.Ordinal));

    [Fact]
    public async Task A_german_device_downloads_the_german_texts_with_every_key()
    {
        // Giving a language makes the Player constructor install the LanguageDictionary; the hub's
        // start-up isn't needed for that and is skipped.
        var ada = await table.SeatPlayer("ada", startUp: false, textsLanguage: "de");

        await table.Until(() => ada.Do(() => LanguageDictionary.instance!.Loaded), "Ada's dictionary");

        Assert.Equal("Abbrechen", ada.Do(() => LocalizationStrings.cancel.Value()));
        Assert.Equal("Für Infos aufs Symbol tippen", ada.Do(() => LocalizationStrings.hub_tap_icon_for_info.Value()));
        Assert.DoesNotContain(ada.Log.Errors, e => e.StartsWith(LanguageDictionary.MissingKey, StringComparison.Ordinal));
        Assert.DoesNotContain(ada.Log.Errors, e => e.StartsWith(LanguageDictionary.ParseFailure, StringComparison.Ordinal));
    }
}
