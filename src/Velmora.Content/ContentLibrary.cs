using System.Text.Json.Nodes;
using Velmora.Content.Loading;
using Velmora.Content.Model;
using Velmora.Content.Questions;
using Velmora.Content.Texts;

namespace Velmora.Content;

/// <summary>
/// Everything the service serves that is not a player's or a battle's: settings, topics, questions,
/// pictures and texts, read from the content folder and validated as a whole. Instances never change;
/// every JSON object handed out is a fresh copy the caller may keep or alter.
/// </summary>
public sealed class ContentLibrary
{
    readonly ContentData data;
    readonly Dictionary<string, Question> questionsById;
    readonly Dictionary<string, IReadOnlyList<Question>> questionsByTopic;
    readonly Dictionary<string, IReadOnlyDictionary<string, string>> texts;

    ContentLibrary(string directory, ContentData data)
    {
        Directory = directory;
        this.data = data;
        questionsById = data.Questions.Values.SelectMany(q => q).ToDictionary(q => q.Id);
        // handed-out collections are read-only views, so no caller can change what the next one sees
        questionsByTopic = data.Questions.ToDictionary(p => p.Key, p => (IReadOnlyList<Question>)p.Value.AsReadOnly());
        texts = data.Texts.ToDictionary(p => p.Key, p => (IReadOnlyDictionary<string, string>)p.Value.AsReadOnly());
        Topics = data.Topics.AsReadOnly();
        AllQuestions = data.Questions.Values.SelectMany(q => q).ToList().AsReadOnly();
    }

    /// <summary>The content folder beside the running program, where the build copies the data files.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads and validates the content folder; throws <see cref="ContentException"/> naming every broken file and entry.</summary>
    public static ContentLibrary Load(string directory) => Load(directory, ContentLoadMode.Strict);

    /// <summary>Reads and validates the content folder, refusing what <paramref name="mode"/> does not let through.</summary>
    public static ContentLibrary Load(string directory, ContentLoadMode mode)
    {
        var faults = new FaultList();
        var data = ContentReader.Read(directory, faults);
        var refused = faults.All.Where(f => mode == ContentLoadMode.Strict || f.Kind != ContentFaultKind.TooFewQuestions).ToList();
        if (refused.Count > 0) throw new ContentException(refused);
        return new ContentLibrary(Path.GetFullPath(directory), data);
    }

    /// <summary>Every fault of the content folder; empty when it is sound.</summary>
    public static IReadOnlyList<ContentFault> Validate(string directory)
    {
        var faults = new FaultList();
        ContentReader.Read(directory, faults);
        return faults.All;
    }

    /// <summary>Questions per round of a battle: 3, 3, 4, 4, 5, 5, 5, …</summary>
    public static int QuestionsInRound(int round) => ContentReader.QuestionsInRound(round);

    public string Directory { get; }

    // ---- languages ----

    /// <summary>The offered content languages, the default first (the "GetAvailableLanguages" list).</summary>
    public IReadOnlyList<string> Languages => data.Languages.AsReadOnly();

    public string DefaultLanguage => data.Languages[0];

    /// <summary>The language content is served in: the asked one when offered, else the default.</summary>
    public string ResolveLanguage(string? language)
    {
        var code = language?.Trim().ToLowerInvariant();
        return code is not null && data.Languages.Contains(code) ? code : DefaultLanguage;
    }

    // ---- settings ----

    /// <summary>The "config" object of the "GetConfig" answer, with the share message in the default language.</summary>
    public JsonObject RemoteConfig => RemoteConfigFor(DefaultLanguage);

    /// <summary>The "config" object of the "GetConfig" answer for a player of the given language.</summary>
    public JsonObject RemoteConfigFor(string? language)
    {
        var config = (JsonObject)data.RemoteConfig.DeepClone();
        config["inviteOthersShareMessage"] = new JsonObject { ["messageText"] = InviteShareMessage(language) };
        return config;
    }

    /// <summary>Hours after the last turn change at which the player on turn forfeits.</summary>
    public double ChallengeForfeitTimeInHours => data.RemoteConfig["challengeForfeitTimeInHours"]!.GetValue<double>();

    /// <summary>The most unanswered battles a player may have.</summary>
    public int MaxOpenChallenges => (int)data.RemoteConfig["maxOpenChallenges"]!.GetValue<double>();

    /// <summary>The power-up kinds the game offers, in the order the inventory shows them.</summary>
    public IReadOnlyList<string> OfferedPowerUps =>
        data.RemoteConfig["powerUps"]!["types"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();

    /// <summary>The invite text with its "{{promo_code}}" placeholder, in the given language or the default.</summary>
    public string InviteShareMessage(string? language) => data.InviteMessages[ResolveLanguage(language)];

    /// <summary>Settings only the service reads.</summary>
    public GameRules GameRules => data.GameRules!;

    /// <summary>The "thresholds" of the "GetXPThresholds" answer: element k is the XP at which level k + 1 starts.</summary>
    public IReadOnlyList<int> XPThresholds => data.XPThresholds.AsReadOnly();

    /// <summary>A topic level for a topic's XP, by the client's rules over <see cref="XPThresholds"/>.</summary>
    public int LevelForXP(int xp) => XPLevels.LevelForXP(data.XPThresholds, xp);

    // ---- topics ----

    /// <summary>The catalogue in its order, enabled or not.</summary>
    public IReadOnlyList<Topic> Topics { get; }

    /// <summary>The topics battles are played in.</summary>
    public IEnumerable<Topic> EnabledTopics => Topics.Where(t => t.Enabled);

    public Topic? FindTopic(string? id) => Topics.FirstOrDefault(t => t.Id == id);

    /// <summary>The language the client names topics in for analytics.</summary>
    public string AnalyticsLanguage => data.AnalyticsLanguage;

    /// <summary>The "topics" object of the "GetTopicDescriptions" answer: topic id → {"title", "description"}.</summary>
    public JsonObject TopicDescriptions(string? language)
    {
        var code = ResolveLanguage(language);
        var topics = new JsonObject();
        foreach (var topic in Topics)
        {
            var text = topic.Texts[code];
            topics[topic.Id] = new JsonObject { ["title"] = text.Title, ["description"] = text.Description };
        }
        return topics;
    }

    // ---- questions ----

    public IReadOnlyList<Question> AllQuestions { get; }

    /// <summary>A topic's questions in file order; none for an unknown topic.</summary>
    public IReadOnlyList<Question> Questions(string topicId) =>
        questionsByTopic.TryGetValue(topicId, out var list) ? list : [];

    public Question? FindQuestion(string? id) => id is not null && questionsById.TryGetValue(id, out var q) ? q : null;

    /// <summary>
    /// This content with imported questions laid over it: a question with a known id replaces that question
    /// in place, a new one joins the end of its topic. The library itself stays as it was.
    /// </summary>
    public ContentLibrary WithQuestions(IEnumerable<Question> imported)
    {
        var byTopic = data.Questions.ToDictionary(p => p.Key, p => p.Value.ToList());
        foreach (var question in imported)
        {
            if (!byTopic.TryGetValue(question.TopicId, out var list)) byTopic[question.TopicId] = list = [];
            var at = list.FindIndex(q => q.Id == question.Id);
            if (at >= 0) list[at] = question; else list.Add(question);
        }
        return new ContentLibrary(Directory, new ContentData
        {
            RemoteConfig = data.RemoteConfig, Languages = data.Languages, InviteMessages = data.InviteMessages,
            Topics = data.Topics, AnalyticsLanguage = data.AnalyticsLanguage, XPThresholds = data.XPThresholds,
            GameRules = data.GameRules, Texts = data.Texts, Questions = byTopic,
            BlocksPerLanguage = data.BlocksPerLanguage, Pictures = data.Pictures,
        });
    }

    /// <summary>The question object the client reads, in the given language or else the default one.</summary>
    public JsonObject QuestionObject(Question question, string? language)
    {
        var text = question.Texts.TryGetValue(ResolveLanguage(language), out var asked) ? asked : question.Texts[DefaultLanguage];
        return QuestionObjects.Build(question, text);
    }

    /// <summary>The "scriptData" of a "GetQuestionsForRound" answer: {"topicId", "questions"}.</summary>
    public JsonObject RoundQuestions(string topicId, IEnumerable<Question> questions, string? language) => new()
    {
        ["topicId"] = topicId,
        ["questions"] = new JsonArray(questions.Select(q => (JsonNode)QuestionObject(q, language)).ToArray()),
    };

    // ---- pictures ----

    /// <summary>
    /// The file of a picture by short code, or null when there is none. Codes come from clients, so
    /// anything but a plain name is refused before it gets near the file system.
    /// </summary>
    public string? PictureFile(string? code) =>
        PictureCodes.IsPlain(code) && data.Pictures.TryGetValue(code!, out var path) ? path : null;

    /// <summary>The short codes of the pictures a topic's questions show.</summary>
    public IReadOnlySet<string> PicturesOf(string topicId) =>
        Questions(topicId).SelectMany(q => q.Texts.Values).SelectMany(ContentReader.PictureCodesOf).ToHashSet();

    // ---- texts ----

    /// <summary>Every text key → its text, in the given language or else the default one.</summary>
    public IReadOnlyDictionary<string, string> Texts(string? language) => texts[ResolveLanguage(language)];

    /// <summary>The dictionary object the client reads: {"localization": {key: text}}.</summary>
    public JsonObject LocalizationDictionary(string? language)
    {
        var texts = Texts(language);
        var localization = new JsonObject();
        foreach (var key in TextKeys.All) localization[key.Name] = texts[key.Name];
        return new JsonObject { ["localization"] = localization };
    }

    /// <summary>The dictionary as the HTTP body the client downloads (UTF-8 JSON, escaped for the client's decoding).</summary>
    public string LocalizationDictionaryBody(string? language) => DictionaryBody.Write(LocalizationDictionary(language));
}
