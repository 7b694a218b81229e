/*
 * Checks the parsing of the topic catalogue from XML text into a keyed set of topics plus one
 * analytics language. An inline sample covers the filtering, escaping and default rules, and the
 * shipped file is then read to confirm that real data passes through the same parser.
 */
using Velmora.Client.Players;
using Velmora.Client.Tests.Support;

namespace Velmora.Client.Tests.Players;

public class CategoryMetadataTests
{
    /// <summary>
    /// Four topics, two of which must drop out: arts spells its flag "True", and sports has no
    /// flag. As a raw literal, the text holds its backslashes exactly as typed.
    /// </summary>
    private const string Catalogue = """
        <?xml version="1.0" encoding="utf-8"?>
        <categoryMetadata>
          <string name="Analytics language">de</string>
          <Category>
            <string name="id">history</string>
            <bool name="enabled">true</bool>
            <string name="icon">topic_history</string>
            <string name="kpHalo">kp\\halo\nline</string>
          </Category>
          <Category>
            <string name="id">arts</string>
            <bool name="enabled">True</bool>
          </Category>
          <Category>
            <string name="id">science</string>
            <bool name="enabled">true</bool>
          </Category>
          <Category>
            <string name="id">sports</string>
          </Category>
        </categoryMetadata>
        """;

    [Fact]
    public void Only_topics_enabled_by_exactly_true_are_offered_in_file_order()
    {
        var (items, analyticsLanguage) = CategoryMetadata.LoadMetadata(Catalogue);

        Assert.Equal(["history", "science"], items.Keys);
        Assert.Equal("de", analyticsLanguage);
    }

    [Fact]
    public void Field_texts_turn_backslash_n_into_line_breaks_and_drop_other_backslashes()
    {
        var history = CategoryMetadata.LoadMetadata(Catalogue).items["history"];

        Assert.Equal("topic_history", history.icon);
        // The source text has two backslashes before "halo", and both vanish, while the backslash
        // and n before "line" become one line break.
        Assert.Equal("kphalo\nline", history.kpHalo);
        // The sample gives history no information field, so the default stands in.
        Assert.Equal(CategoryMetadata.DefaultInformation, history.information);
    }

    [Fact]
    public void The_shipped_catalogue_offers_its_topics()
    {
        var text = File.ReadAllText(Path.Combine(Repository.Root(), "assets", "CustomerSpecific", "category_metadata.xml"));

        var (items, analyticsLanguage) = CategoryMetadata.LoadMetadata(text);

        Assert.Equal("en", analyticsLanguage);
        Assert.Contains("history", items.Keys);
        // A topic enabled in the shipped file without an icon fails here.
        Assert.All(items.Values, item => Assert.False(string.IsNullOrEmpty(item.icon)));
    }
}
