/*
 * Reads the packaged category_metadata.xml and config.xml with small node-by-node parsers and
 * compares them with the shipped settings and the values the tests allow. Both parsers carry state
 * between nodes: an element's last attribute sets the current key, and the next text node is
 * stored under it. The catalogue must match the library's topics in content and order, while the
 * configuration is checked for its keys and permitted values.
 */
using Velmora.Content.Tests.Fixtures;
using System.Xml;
using Velmora.Content.Tests.Validation;

namespace Velmora.Content.Tests.Assets;

/// <summary>The packaged client files, read the way the client reads them: node by node, the last attribute naming the key.</summary>
public class PackagedFilesTests
{
    static string Asset(string name) => Path.Combine(ShippedContentTests.RepositoryRoot(), "assets", "CustomerSpecific", name);

    /// <summary>
    /// A document type declaration makes reading throw, and no external resource is resolved.
    /// Comment nodes are left out, so the loops see no such nodes between elements and texts.
    /// </summary>
    static XmlReader Open(string path) =>
        XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true });

    static (List<Dictionary<string, string>> Topics, string AnalyticsLanguage) ReadCatalogue(string path)
    {
        var topics = new List<Dictionary<string, string>>();
        var current = new Dictionary<string, string>();
        var key = "";
        var analytics = "en";
        using var reader = Open(path);
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    // Each attribute overwrites the key, so the last one wins. An element without
                    // attributes leaves the previous key in force.
                    if (reader.MoveToFirstAttribute())
                        do key = reader.Value; while (reader.MoveToNextAttribute());
                    break;
                case XmlNodeType.Text:
                    // The analytics language is kept apart from the topic entries. In other texts
                    // a written \n becomes a line break first and the remaining backslashes are
                    // removed after that; in the reverse order a stray "n" would be left.
                    if (key == "Analytics language") analytics = reader.Value;
                    else current[key] = reader.Value.Replace("\\n", "\n").Replace("\\", "");
                    break;
                // A closing Category finishes a topic. The fresh dictionary keeps later texts out
                // of the one just added, and a category without texts adds nothing.
                case XmlNodeType.EndElement when reader.Name == "Category":
                    if (current.Count > 0) topics.Add(current);
                    current = [];
                    break;
            }
        }
        return (topics, analytics);
    }

    [Fact]
    public void The_catalogue_lists_the_services_topics_in_order_with_their_pictures()
    {
        var library = ShippedSettings.Library;

        var (topics, analytics) = ReadCatalogue(Asset("category_metadata.xml"));

        Assert.Equal(library.AnalyticsLanguage, analytics);
        // Comparing the sequences checks order as well as presence, and it ensures that FindTopic
        // below finds each id.
        Assert.Equal(library.Topics.Select(t => t.Id), topics.Select(t => t["id"]));
        foreach (var t in topics)
        {
            var id = t["id"];
            Assert.Equal(library.FindTopic(id)!.Enabled ? "true" : "false", t["enabled"]);
            Assert.Equal($"topic_{id}", t["icon"]);
            Assert.Equal($"topic_{id}_round", t["roundIcon"]);
            Assert.Equal($"kp_{id}", t["kp"]);
            Assert.Equal($"kp_{id}_border", t["kpBorder"]);
            Assert.Equal($"topic_{id}", t["backgroundImage"]);
            Assert.Equal($"kp_halo_{id}", t["kpHalo"]);
        }
    }

    [Fact]
    public void The_packaged_configuration_has_every_key_with_a_value_the_client_understands()
    {
        var maps = new Dictionary<string, Dictionary<string, string>> { ["dictionary"] = [], ["oidcAcceptance"] = [], ["oidcProduction"] = [] };
        // Texts go into the dictionary map until an OIDC section begins. Nothing switches back
        // afterwards, so general settings placed behind such a section would be counted as part of
        // it.
        var map = maps["dictionary"];
        var key = "";
        using (var reader = Open(Asset("config.xml")))
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element)
                {
                    // The element's name has to be read before moving to its attributes, because
                    // from then on Name gives the attribute's name.
                    if (maps.TryGetValue(reader.Name, out var section) && reader.Name != "dictionary") map = section;
                    if (reader.MoveToFirstAttribute())
                        do key = reader.Value; while (reader.MoveToNextAttribute());
                }
                else if (reader.NodeType == XmlNodeType.Text)
                    map.Add(key, reader.Value);   // a key twice in one map stops the client's reading
            }

        var settings = maps["dictionary"];
        // The comparison includes the order in which the keys stand in the file.
        Assert.Equal(["loginStrategy", "oidcEnvironment", "tutorialEnabled", "agreementPopUpEnabled", "invitePlayersEnabled"], settings.Keys);
        Assert.Contains(settings["loginStrategy"], new[] { "Login", "LoginByCode", "LoginByCodeAndUsername", "LoginByOIDC", "LoginOverrideOIDC", "RegisterOrLogin" });
        foreach (var flag in new[] { "tutorialEnabled", "agreementPopUpEnabled", "invitePlayersEnabled" })
            Assert.Contains(settings[flag], new[] { "true", "false" });
        string[] oidcKeys = ["LogoutUrl", "ProviderBaseUrl", "RedirectUrl", "ClientID", "ResponseType", "Scope", "TokenUrl"];
        // The OIDC sections may leave keys out or be empty; what fails is a key that is not in the
        // list.
        foreach (var section in new[] { "oidcAcceptance", "oidcProduction" })
            Assert.All(maps[section].Keys, k => Assert.Contains(k, oidcKeys));
    }
}
