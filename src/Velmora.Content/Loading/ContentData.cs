using System.Text.Json.Nodes;
using Velmora.Content.Model;

namespace Velmora.Content.Loading;

/// <summary>What the reader found, also when parts of it are broken (the faults say which).</summary>
sealed class ContentData
{
    public JsonObject RemoteConfig { get; init; } = [];
    public List<string> Languages { get; init; } = [];
    public Dictionary<string, string> InviteMessages { get; init; } = [];
    public List<Topic> Topics { get; init; } = [];
    public string AnalyticsLanguage { get; init; } = "en";
    public List<int> XPThresholds { get; init; } = [];
    public GameRules? GameRules { get; init; }
    public Dictionary<string, Dictionary<string, string>> Texts { get; init; } = [];

    /// <summary>Questions per topic id, in file order; also for files whose topic is not in the catalogue.</summary>
    public Dictionary<string, List<Question>> Questions { get; init; } = [];

    /// <summary>Per topic id and language, the questions that have a block in that language (broken ones too).</summary>
    public Dictionary<string, Dictionary<string, int>> BlocksPerLanguage { get; init; } = [];

    /// <summary>Picture short code → full path of its file.</summary>
    public Dictionary<string, string> Pictures { get; init; } = [];
}
