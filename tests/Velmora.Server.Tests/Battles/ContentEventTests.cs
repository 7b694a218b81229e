/*
 * Checks the content events against the fixture's library: topic texts in the requested language,
 * and the XP thresholds.
 */
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Battles;

public class ContentEventTests
{
    [Fact]
    public async Task Topic_descriptions_come_in_the_asked_language_and_thresholds_in_order()
    {
        await using var service = await Service.Run(BattleContentFixture.Use);
        await using var ann = await service.NewGamer("ann");
        var library = BattleContentFixture.Library;

        var german = (await ann.Client.Event("GetTopicDescriptions", new() { ["language"] = "de" })).Data()["topics"]!;
        var unknown = (await ann.Client.Event("GetTopicDescriptions", new() { ["language"] = "xx" })).Data()["topics"]!;
        var thresholds = (await ann.Client.Event("GetXPThresholds")).Data()["thresholds"]!.AsArray();

        var topic = library.Topics[0];
        Assert.Equal(topic.Texts["de"].Title, (string?)german[topic.Id]!["title"]);
        // A language the library does not have is no error; the texts come in the default language
        // instead.
        Assert.Equal(topic.Texts[library.DefaultLanguage].Description, (string?)unknown[topic.Id]!["description"]);
        // Sequences are compared element by element, so the order of the thresholds counts as well
        // as their values.
        Assert.Equal(library.XPThresholds, thresholds.Select(t => (int)t!));
    }
}
