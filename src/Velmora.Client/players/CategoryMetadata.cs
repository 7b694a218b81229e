using System.Xml;
using Velmora.Client.Platform;

namespace Velmora.Client.Players;

/// <summary>
/// The topic catalogue packaged with the app ("CustomerSpecific/category_metadata"): the enabled
/// topics in file order with their pictures, plus the names and descriptions the service gives them
/// in the player's language and in the analytics language.
/// </summary>
public static class CategoryMetadata
{
    public const string ResourcePath = "CustomerSpecific/category_metadata";
    public const string DefaultInformation = "Topic information";

    /// <summary>One topic.</summary>
    public sealed class Item(string id)
    {
        public string id { get; } = id;
        public bool enabled { get; init; }
        public string displayName { get; private set; } = "";
        public string information { get; private set; } = DefaultInformation;
        public string displayNameAnalytics { get; private set; } = "";
        public string icon { get; init; } = "";
        public string roundIcon { get; init; } = "";
        public string backgroundImage { get; init; } = "";
        public string kp { get; init; } = "";
        public string kpBorder { get; init; } = "";
        public string kpHalo { get; init; } = "";

        public void languageSpecificSetup(string displayName, string information)
        {
            this.displayName = displayName;
            this.information = information;
        }

        public void analyticsSetup(string displayNameAnalytics) => this.displayNameAnalytics = displayNameAnalytics;
    }

    private static Dictionary<string, Item>? loaded
    {
        get => ClientSession.Current.categories;
        set => ClientSession.Current.categories = value;
    }

    private static string language
    {
        get => ClientSession.Current.categoryLanguage;
        set => ClientSession.Current.categoryLanguage = value;
    }

    /// <summary>Enabled topics by id, in catalogue order.</summary>
    public static IReadOnlyDictionary<string, Item> categoryMetadata => loaded ?? SetContextAndGet();

    public static string analyticsLanguage
    {
        get { SetContext(); return language; }
    }

    /// <summary>Loads the catalogue on first use in a session; it never changes afterwards.</summary>
    public static void SetContext()
    {
        if (loaded is not null) return;
        var text = ClientPlatform.Current.Resources.LoadText(ResourcePath);
        if (text is null) ClientPlatform.Current.Log.Error("CategoryMetadata: no " + ResourcePath);
        (loaded, language) = text is null ? ([], "en") : LoadMetadata(text);
    }

    public static IReadOnlyList<string> CategoryIds() => categoryMetadata.Keys.ToList();

    /// <summary>The topic's item; a topic the catalogue lacks gets a bare one with the default information.</summary>
    public static Item GetMetadataForTopicId(string id) => categoryMetadata.GetValueOrDefault(id) ?? new Item(id);

    /// <summary>
    /// Reads the catalogue node by node: an element's (last) attribute value names the field that its text
    /// fills; the end of a Category closes that topic. A topic counts only when "enabled" is exactly "true".
    /// </summary>
    public static (Dictionary<string, Item> items, string analyticsLanguage) LoadMetadata(string xml)
    {
        var items = new Dictionary<string, Item>(StringComparer.Ordinal);
        var analytics = "en";
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var key = "";
        using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
        });
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element when reader.HasAttributes:
                    reader.MoveToAttribute(reader.AttributeCount - 1);
                    key = reader.Value;
                    reader.MoveToElement();
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA:
                    if (key == "Analytics language") analytics = reader.Value;
                    else fields[key] = Unescape(reader.Value);
                    break;
                case XmlNodeType.EndElement when reader.Name == "Category":
                    if (fields.Count > 0 && ItemFrom(fields) is { enabled: true } item) items[item.id] = item;
                    fields = new Dictionary<string, string>(StringComparer.Ordinal);
                    break;
            }
        }
        return (items, analytics);
    }

    private static Item ItemFrom(Dictionary<string, string> fields) => new(fields.GetValueOrDefault("id", ""))
    {
        enabled = fields.GetValueOrDefault("enabled") == "true",
        icon = fields.GetValueOrDefault("icon", ""),
        roundIcon = fields.GetValueOrDefault("roundIcon", ""),
        backgroundImage = fields.GetValueOrDefault("backgroundImage", ""),
        kp = fields.GetValueOrDefault("kp", ""),
        kpBorder = fields.GetValueOrDefault("kpBorder", ""),
        kpHalo = fields.GetValueOrDefault("kpHalo", ""),
    };

    private static string Unescape(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal);

    private static IReadOnlyDictionary<string, Item> SetContextAndGet()
    {
        SetContext();
        return loaded!;
    }
}
