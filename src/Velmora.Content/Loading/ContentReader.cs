/*
 * Loads a content folder into one ContentData and collects problems in the caller's FaultList,
 * leaving it to the caller whether they refuse the content. Read fetches languages and topics
 * first because other readers need them, then fills the rest, and afterwards runs the checks that
 * compare one file's data with another's. ReadQuestions also fills the per-language block counts
 * that CheckEnoughQuestions relies on later. Data comes back even when faults were found, so
 * callers must consult the list before serving it.
 */
using Velmora.Content.Checks;
using Velmora.Content.Model;

namespace Velmora.Content.Loading;

/// <summary>Reads every data file of a content folder and checks the rules that span files.</summary>
static class ContentReader
{
    public static ContentData Read(string directory, FaultList faults)
    {
        // Ends with a single fault and empty data. That data has no languages, so code that takes
        // the first one as default must not run on it.
        if (!Directory.Exists(directory))
        {
            faults.Add(directory, "", "content folder does not exist");
            return new ContentData();
        }
        var languages = LanguagesReader.Read(directory, faults);
        var (topics, analyticsLanguage) = TopicsReader.Read(directory, languages, faults);
        // ReadQuestions fills this dictionary while the initializer below runs, and the same
        // instance becomes BlocksPerLanguage.
        var blocks = new Dictionary<string, Dictionary<string, int>>();
        var data = new ContentData
        {
            RemoteConfig = RemoteConfigReader.Read(directory, faults),
            Languages = languages,
            InviteMessages = InviteMessageReader.Read(directory, languages, faults),
            Topics = topics,
            AnalyticsLanguage = analyticsLanguage,
            XPThresholds = XPThresholdsReader.Read(directory, faults),
            GameRules = GameRulesReader.Read(directory, faults),
            Texts = languages.ToDictionary(l => l, l => TextsReader.Read(directory, l, faults)),
            Questions = ReadQuestions(directory, topics, languages, faults, blocks),
            BlocksPerLanguage = blocks,
            Pictures = PicturesReader.Read(directory, faults),
        };
        // These checks need the finished data: pictures against questions, counts against topics
        // and languages, game rules against the remote config.
        CheckPicturesExist(data, faults);
        BankChecks.Check(data, faults);
        CheckEnoughQuestions(directory, data, faults);
        CheckForfeitWarning(data, faults);
        return data;
    }

    /// <summary>
    /// Keys come from the file names, not from a topic id inside the JSON. A missing questions
    /// folder gives an empty result without a fault here; CheckEnoughQuestions then reports the
    /// file of each enabled topic as missing.
    /// </summary>
    static Dictionary<string, List<Question>> ReadQuestions(string directory, List<Topic> topics, List<string> languages, FaultList faults,
        Dictionary<string, Dictionary<string, int>> blocks)
    {
        var byTopic = new Dictionary<string, List<Question>>();
        var folder = Path.Combine(directory, ContentFiles.QuestionsFolder);
        if (!Directory.Exists(folder)) return byTopic;

        // Maps id to file across the whole folder, since ids must be unique over topics; seenTexts
        // below starts afresh for each file.
        var seenIds = new Dictionary<string, string>();
        // Ordinal order keeps results the same from run to run: when two files share an id, the
        // file sorted first keeps the question.
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var topicId = Path.GetFileNameWithoutExtension(path);
            var file = ContentFiles.Questions(topicId);
            if (!topics.Any(t => t.Id == topicId))
                faults.Add(file, "", $"\"{topicId}\" is not a topic of {ContentFiles.Topics}");
            var node = JsonFile.Read(directory, file, faults);
            // The topic gets no entry in blocks, which is how CheckEnoughQuestions recognises a
            // file that exists but could not be read.
            if (node is null) continue;

            // The empty counter is registered under the topic before the reader runs, so a file
            // that yields no questions still has an entry and is counted as 0 rather than taken
            // for unreadable.
            var questions = QuestionsReader.Read(node, topicId, file, languages, faults, blocks[topicId] = []);
            var kept = new List<Question>();
            var seenTexts = new Dictionary<string, string>();
            foreach (var q in questions)
            {
                if (seenIds.TryGetValue(q.Id, out var other))
                {
                    faults.Add(file, q.Id, $"id used twice (also in {other})");
                    continue;
                }
                seenIds[q.Id] = file;
                foreach (var (language, text) in q.Texts)
                {
                    // picture questions share one wording ("What time does the clock show?"); the picture is what they ask about
                    var normalised = language + ":" + text.Text.Trim().ToLowerInvariant() + "|" + text.Picture + "|" + text.RightPicture;
                    // Case and outer spaces are ignored: " What is 2+2? " in "en" without pictures
                    // becomes "en:what is 2+2?||". Unlike a repeated id, a repeated text is
                    // reported but the question is kept.
                    if (seenTexts.TryGetValue(normalised, out var twin)) faults.Add(file, q.Id, $"asks the same as {twin} ({language})");
                    else seenTexts[normalised] = q.Id;
                }
                kept.Add(q);
            }
            byTopic[topicId] = kept;
        }
        return byTopic;
    }

    /// <summary>
    /// Codes that are not plain names are passed over, so a malformed code is not reported as a
    /// missing file. Questions under a topic outside the catalogue are checked as well.
    /// </summary>
    static void CheckPicturesExist(ContentData data, FaultList faults)
    {
        foreach (var (topicId, questions) in data.Questions)
            foreach (var q in questions)
                foreach (var (language, text) in q.Texts)
                    foreach (var code in PictureCodesOf(text).Where(PictureCodes.IsPlain).Where(c => !data.Pictures.ContainsKey(c)))
                        faults.Add(ContentFiles.Questions(topicId), $"{q.Id} ({language})", $"picture \"{code}\" is not in {ContentFiles.Picture(code)}");
    }

    /// <summary>
    /// Absent pictures are null and OfType drops them. A code used twice comes out twice, so
    /// callers that count must remove duplicates.
    /// </summary>
    public static IEnumerable<string> PictureCodesOf(QuestionText text) =>
        new[] { text.Picture, text.RightPicture }.Concat(text.WrongPictures).OfType<string>();

    /// <summary>
    /// A battle may serve every round from one topic in the worst case, so each topic needs the
    /// questions of the longest battle: rounds 1..10 hold 3, 3, 4, 4, 5, 5, 5, 5, 5, 5.
    /// </summary>
    static void CheckEnoughQuestions(string directory, ContentData data, FaultList faults)
    {
        const int rounds = GameRules.MaxRounds;
        // With ten rounds this is 3+3+4+4 plus six times 5, or 44.
        var needed = Enumerable.Range(1, rounds).Sum(QuestionsInRound);
        foreach (var topic in data.Topics.Where(t => t.Enabled))
        {
            var file = ContentFiles.Questions(topic.Id);
            if (!data.BlocksPerLanguage.TryGetValue(topic.Id, out var blocks))
            {
                if (File.Exists(Path.Combine(directory, file))) continue;   // unreadable, and already reported as such
                faults.Add(file, "", $"file is missing; the topic needs at least {needed} questions", ContentFaultKind.TooFewQuestions);
                continue;
            }
            foreach (var language in data.Languages)
            {
                // A language without any block counts as 0. Broken blocks are included, so a
                // faulty question is not reported a second time as a shortage.
                var count = blocks.GetValueOrDefault(language);
                if (count < needed)
                    faults.Add(file, language, $"{count} questions, a battle of {rounds} rounds needs at least {needed}", ContentFaultKind.TooFewQuestions);
            }
        }
    }

    /// <summary>
    /// Integer division raises the size every second round, and Min caps it: round 4 gives 3/2 = 1,
    /// plus 3 = 4; round 7 gives 6, capped to 5. Rounds count from 1.
    /// </summary>
    public static int QuestionsInRound(int round) => Math.Min((round - 1) / 2 + 3, 5);

    /// <summary>
    /// Skipped when the forfeit time is missing or not a number, or the game rules are absent;
    /// testing the value kind first keeps GetValue from throwing. Equal values are refused too:
    /// with a forfeit time of 48 hours, a warning at 48 is a fault and 47 passes.
    /// </summary>
    static void CheckForfeitWarning(ContentData data, FaultList faults)
    {
        var forfeit = data.RemoteConfig["challengeForfeitTimeInHours"]?.GetValueKind() == System.Text.Json.JsonValueKind.Number
            ? data.RemoteConfig["challengeForfeitTimeInHours"]!.GetValue<double>()
            : (double?)null;
        if (forfeit is not null && data.GameRules is not null && data.GameRules.ForfeitWarningHoursBefore >= forfeit)
            faults.Add(ContentFiles.GameRules, "forfeitWarningHoursBefore", $"must be less than the forfeit time of {forfeit} hours");
    }
}
