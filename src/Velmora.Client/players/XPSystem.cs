using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

/// <summary>
/// The signed-in player's XP per topic and the level rules over the service's thresholds. Filled at
/// start-up from the player's entries of the partitioned board "XPByCategory"; afterwards kept up to
/// date locally from what each round submitted, until the next start-up reads the board again.
/// </summary>
public sealed partial class XPSystem
{
    public const string XPLeaderboard = "XPByCategory";

    /// <summary>The session's XP system, made on first use.</summary>
    public static XPSystem sharedInstance
    {
        get => ClientSession.Current.xpSystem ??= new XPSystem();
        internal set => ClientSession.Current.xpSystem = value;
    }

    /// <summary>The level arithmetic over the thresholds last loaded (none before the first start-up).</summary>
    public static Calculator calculator
    {
        get => ClientSession.Current.calculator ??= new Calculator([]);
        set => ClientSession.Current.calculator = value;
    }

    /// <summary>Topic id → the player's total XP in it.</summary>
    public Dictionary<string, int> xpByCategory { get; } = [];

    public Promise Initialize()
    {
        Log("Initializing XP subsystem");
        var thresholds = new GameSparksEvent(EventKeys.GetXPThresholds).Send().Then(answer =>
        {
            var values = answer.GetField("thresholds")?.Elements.Where(e => e.IsNumber).Select(e => e.AsInt()) ?? [];
            calculator = new Calculator(values);
            Log("Loaded level data for XP subsystem");
        });
        var xp = LoadCurrentXPInfoForCurrentUser().Then(() => Log("Successfully initialized XP subsystem"));
        return Promise.All(thresholds, xp).Then(() => Log("Successfully initialized XP system"));
    }

    public Promise LoadCurrentXPInfoForCurrentUser() =>
        new Leaderboard(XPLeaderboard).GetEntries(ServerManager.currentUser).Then(entries =>
        {
            // the board is the whole truth: a topic of a player who signed in before must not linger
            xpByCategory.Clear();
            foreach (var entry in entries) xpByCategory[CategoryIdFrom(entry)] = XpFrom(entry);
            Log("Loaded XP data for current user");
        });

    /// <summary>A partition's name ends with its topic id.</summary>
    public static string CategoryIdFrom(Leaderboard.Entry entry)
    {
        var name = entry.leaderboard.Name;
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[(dot + 1)..];
    }

    public static int XpFrom(Leaderboard.Entry entry) => entry.data.GetField("XP") is { IsNumber: true } xp ? (int)xp.AsDouble() : 0;

    public List<XPRecord> ProcessFacts(IEnumerable<Fact> facts, string topicId) => facts.Select(ProcessFact).ToList();

    public XPRecord ProcessFact(Fact fact) => new(fact);

    /// <summary>Sends the records' XP; only the service's answer moves the local total, so a refused submission changes nothing.</summary>
    public Promise SubmitXP(IEnumerable<XPRecord> records, string topicId)
    {
        var sum = records.Sum(r => r.xpEarned);
        var data = JsonValue.Object().SetField("topicId", topicId).SetField("XP", sum);
        return new GameSparksEvent(EventKeys.XPEarned, data).Send().Then(answer =>
        {
            xpByCategory[topicId] = xpByCategory.GetValueOrDefault(topicId) + sum;
            var oldLevel = answer.GetInt("oldLevel");
            var newLevel = answer.GetInt("newLevel");
            Log("oldLevel: " + oldLevel);
            Log("newLevel: " + newLevel);
            if (oldLevel != newLevel) Notifications.Analytics.TrackTopicLevel(topicId, newLevel);
            Log("XP is submitted");
        });
    }

    public int XpInCategory(string? id)
    {
        if (id is null)
        {
            ClientPlatform.Current.Log.Error("XpInCategory: categoryId = null ");
            return 0;
        }
        return xpByCategory.GetValueOrDefault(id);
    }

    public LevelData GetStateInCategory(string id, int offset = 0) => new(XpInCategory(id) + offset);

    public int LevelInCategory(string id) => calculator.LevelForXP(XpInCategory(id));

    public int MaxLevel() => calculator.MaxLevel();

    public int TotalLevelIn(IEnumerable<string> ids) => ids.Sum(LevelInCategory);

    public int MaxTotalLevelIn(IEnumerable<string> ids) => MaxLevel() * ids.Count();

    /// <summary>[best, worst]: the topics of the player's highest and lowest XP, or the catalogue's first two without enough entries.</summary>
    public Promise<string?[]> GetBestAndWorstCategory(User user) =>
        new Leaderboard(XPLeaderboard).GetEntries(user).Then(entries =>
        {
            var sorted = entries.OrderBy(XpFrom).ToList();
            if (sorted.Count > 1) return new[] { CategoryIdFrom(sorted[^1]), CategoryIdFrom(sorted[0]) };
            var ids = CategoryMetadata.CategoryIds();
            return new[] { ids.ElementAtOrDefault(0), ids.ElementAtOrDefault(1) };
        });

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
}
