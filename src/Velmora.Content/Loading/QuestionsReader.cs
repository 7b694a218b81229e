/*
 * Parses the questions of one topic from JSON that is already loaded, and checks them. Read walks
 * the list and hands each object to ReadQuestion, which reads the shared fields and then calls
 * ReadText for each offered language. Once the language blocks are gathered, they are compared
 * with each other and their pictures are checked against the question type. Faults do not stop the
 * work: a question with faults can still be returned, so callers must consult the fault list
 * before using the result.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Checks;
using Velmora.Content.Model;

namespace Velmora.Content.Loading;

/// <summary>Reads one topic's questions file; every rule of a single question is checked here.</summary>
static class QuestionsReader
{
    /// <summary>
    /// TextRules counts these limits in Unicode code points, so a character stored as two UTF-16
    /// units counts as one.
    /// </summary>
    public const int MaxQuestionLength = 140;
    public const int MaxAnswerLength = 40;
    public const int MaxFeedbackLength = 220;
    public const int MaxLearnableTitleLength = 60;
    public const int MaxLearnableLength = 220;

    /// <summary>
    /// Fields allowed directly in a question, next to the language codes. A newly read field must
    /// be added here, or files that use it are reported as having an unknown field.
    /// </summary>
    static readonly HashSet<string> QuestionKeys = ["id", "type", "difficulty", "answerTime", "questionTime", "picture", "cues"];
    /// <summary>
    /// The same kind of list for the fields inside a language block.
    /// </summary>
    static readonly HashSet<string> TextKeys = ["text", "right", "wrong", "feedback", "learnable", "picture", "rightPicture", "wrongPictures", "difficulty"];

    /// <summary>Reads the questions of <paramref name="node"/>, a parsed questions file named for <paramref name="topicId"/>.</summary>
    public static List<Question> Read(JsonNode node, string topicId, string file, IReadOnlyList<string> languages, FaultList faults) =>
        Read(node, topicId, file, languages, faults, []);

    /// <summary>
    /// As <see cref="Read(JsonNode, string, string, IReadOnlyList{string}, FaultList)"/>, also counting per
    /// language the questions that have a block in it, broken or not: a broken block is reported once,
    /// as what it is, and does not also make the topic look short of questions.
    /// </summary>
    public static List<Question> Read(JsonNode node, string topicId, string file, IReadOnlyList<string> languages, FaultList faults, Dictionary<string, int> blocksPerLanguage)
    {
        var questions = new List<Question>();
        if (node is not JsonObject root)
        {
            faults.Add(file, "", "must be an object with \"topicId\" and \"questions\"");
            return questions;
        }
        var declared = JsonRead.String(root, "topicId", file, "", faults);
        // The name passed in wins: on a mismatch the questions still get topicId and their ids are
        // checked against it.
        if (declared is not null && declared != topicId) faults.Add(file, "topicId", $"\"{declared}\" does not match the file name");
        var list = JsonRead.Array(root, "questions", file, "", faults);
        // JsonRead.Array has reported the missing or wrong list, so nothing is added here.
        if (list is null) return questions;

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject q)
            {
                faults.Add(file, $"questions[{i}]", "must be an object");
                continue;
            }
            // Counting comes before ReadQuestion so that a block with faults is included. The
            // caller's dictionary is added to, not cleared, and a language without any block gets
            // no key.
            foreach (var language in languages.Where(l => q[l] is JsonObject))
                blocksPerLanguage[language] = blocksPerLanguage.GetValueOrDefault(language) + 1;
            var question = ReadQuestion(q, i, topicId, file, languages, faults);
            if (question is not null) questions.Add(question);
        }
        return questions;
    }

    /// <summary>
    /// Returns null only when the id is missing or no string; other broken fields are reported and
    /// filled with defaults, or left out in the case of language blocks.
    /// </summary>
    static Question? ReadQuestion(JsonObject q, int index, string topicId, string file, IReadOnlyList<string> languages, FaultList faults)
    {
        var id = JsonRead.String(q, "id", file, $"questions[{index}]", faults);
        // Faults name the question by its id, or by its position in the list when there is none.
        var entry = id ?? $"questions[{index}]";
        if (id is not null && !IsIdOfTopic(id, topicId)) faults.Add(file, entry, $"an id is \"{topicId}-\" and three or more digits");

        var type = QuestionType.Textual;
        var typeName = JsonRead.String(q, "type", file, entry, faults);
        if (typeName is not null && !TryParseType(typeName, out type))
        {
            faults.Add(file, entry, $"\"type\" \"{typeName}\" is not Textual, ShowAndTell or VisualOverload");
            // A failed parse can leave another value in type: for "7" the enum parser succeeds and
            // sets an undefined value before the name check refuses it. Resetting it keeps the
            // later checks on a defined type.
            type = QuestionType.Textual;
        }

        var difficulty = JsonRead.Number(q, "difficulty", file, entry, faults);
        // A missing difficulty is null and skips this test, since JsonRead has reported it
        // already.
        if (difficulty is not null and not (1 or 2 or 3)) faults.Add(file, entry, "\"difficulty\" must be 1, 2 or 3");
        var answerTime = JsonRead.Number(q, "answerTime", file, entry, faults, required: false);
        if (answerTime is not null and (< 3 or > 60)) faults.Add(file, entry, "\"answerTime\" must be between 3 and 60 seconds");
        var questionTime = JsonRead.Number(q, "questionTime", file, entry, faults, required: false);
        if (questionTime is not null and (< 0 or > 20)) faults.Add(file, entry, "\"questionTime\" must be between 0 and 20 seconds");
        var picture = JsonRead.String(q, "picture", file, entry, faults, required: false);
        var cues = JsonRead.Strings(q, "cues", file, entry, faults, required: false) ?? [];
        foreach (var cue in cues.Where(c => !ColourCues.Known.Contains(c)))
            faults.Add(file, entry, $"cue \"{cue}\" is not one of {string.Join(", ", ColourCues.Known)}");
        // A missing or unknown type counts as Textual here, because type keeps that value in both
        // cases.
        if (cues.Count > 0 && type == QuestionType.Textual) faults.Add(file, entry, "a Textual question shows no picture to give \"cues\" to");

        foreach (var key in q.Select(p => p.Key))
            if (!QuestionKeys.Contains(key) && !languages.Contains(key))
                faults.Add(file, entry, key.Length == 2 ? $"language \"{key}\" is not offered" : $"unknown field \"{key}\"");

        var texts = new Dictionary<string, QuestionText>();
        foreach (var language in languages)
        {
            // Each offered language is required, so a question without a block for one of them
            // gets a fault.
            var block = JsonRead.Object(q, language, file, entry, faults);
            if (block is null) continue;
            var text = ReadText(block, $"{entry} ({language})", file, faults);
            if (text is null) continue;
            // The question's picture is a default for each language, and a block's own picture
            // wins. This has to come before CheckPictures, or a ShowAndTell question with one
            // shared picture would be reported as having none.
            if (text.Picture is null && picture is not null) text = text with { Picture = picture };
            texts[language] = text;
        }

        // Only blocks whose required fields could be read are in texts, so a broken block is not
        // also reported as different from the others.
        CheckSameShapeInEveryLanguage(texts, entry, file, faults);
        foreach (var (language, text) in texts) CheckPictures(type, text, $"{entry} ({language})", file, faults);

        // Tested last so that a question without an id still has its other faults reported.
        if (id is null) return null;
        return new Question
        {
            Id = id,
            TopicId = topicId,
            Type = type,
            Difficulty = (int)(difficulty ?? 1),
            AnswerTime = answerTime ?? Question.DefaultAnswerTime,
            QuestionTime = questionTime ?? Question.DefaultQuestionTime,
            Texts = texts,
            Cues = cues,
        };
    }

    // Exact names only: the enum parser would also take "1" or "textual".
    static bool TryParseType(string name, out QuestionType type) =>
        Enum.TryParse(name, ignoreCase: false, out type) && Enum.GetName(type) == name;

    /// <summary>
    /// The 4 stands for the hyphen and at least three digits: for the topic "space", "space-001"
    /// has 9 characters and passes, while "space-01" has 8 and fails. Only the digits 0 to 9 are
    /// accepted after the hyphen.
    /// </summary>
    static bool IsIdOfTopic(string id, string topicId) =>
        id.Length >= topicId.Length + 4
        && id.StartsWith(topicId + "-", StringComparison.Ordinal)
        && id[(topicId.Length + 1)..].All(char.IsAsciiDigit);

    /// <summary>
    /// Reads one language block. The result is null if text, right, wrong or feedback could not be
    /// read; a text that merely breaks a rule, such as one that is too long, is reported and kept.
    /// </summary>
    static QuestionText? ReadText(JsonObject block, string entry, string file, FaultList faults)
    {
        foreach (var key in block.Select(p => p.Key))
            if (!TextKeys.Contains(key)) faults.Add(file, entry, $"unknown field \"{key}\"");

        var text = JsonRead.String(block, "text", file, entry, faults);
        var right = JsonRead.String(block, "right", file, entry, faults);
        var wrong = JsonRead.Strings(block, "wrong", file, entry, faults);
        var feedback = JsonRead.String(block, "feedback", file, entry, faults);
        if (text is not null) TextRules.Check(text, MaxQuestionLength, "the question", file, entry, faults);
        if (right is not null) TextRules.Check(right, MaxAnswerLength, "the right answer", file, entry, faults);
        if (feedback is not null) TextRules.Check(feedback, MaxFeedbackLength, "the feedback", file, entry, faults);
        if (wrong is not null)
        {
            // FiftyFifty takes two wrong answers away, so fewer than two would leave it nothing to do.
            if (wrong.Count is < 2 or > 3) faults.Add(file, entry, $"{wrong.Count} wrong answers, two or three are needed", ContentRules.AnswerCount);
            foreach (var w in wrong) TextRules.Check(w, MaxAnswerLength, "a wrong answer", file, entry, faults);
            // The right answer joins the comparison when there is one; without it the wrong
            // answers are still compared with each other.
            var all = right is null ? wrong : [right, .. wrong];
            // Blanks at the ends and letter case are ignored, so "Paris" and " paris" count as the
            // same answer.
            if (all.Select(a => a.Trim().ToLowerInvariant()).Distinct().Count() < all.Count)
                faults.Add(file, entry, "two answers are the same", ContentRules.SameAnswers);
        }

        Learnable? learnable = null;
        var learnableNode = JsonRead.Object(block, "learnable", file, entry, faults, required: false);
        if (learnableNode is not null)
        {
            var title = JsonRead.String(learnableNode, "title", file, entry + " learnable", faults);
            var description = JsonRead.String(learnableNode, "description", file, entry + " learnable", faults);
            if (title is not null) TextRules.Check(title, MaxLearnableTitleLength, "the learnable's title", file, entry, faults);
            if (description is not null) TextRules.Check(description, MaxLearnableLength, "the learnable's description", file, entry, faults);
            // A learnable needs both parts; with only one of them it stays null and counts as
            // absent in the comparison between languages.
            if (title is not null && description is not null) learnable = new Learnable(title, description);
        }

        // A block may carry its own difficulty; when it has none the value stays null, so the two
        // cases can be told apart.
        var difficulty = JsonRead.Number(block, "difficulty", file, entry, faults, required: false);
        if (difficulty is not null and not (1 or 2 or 3)) faults.Add(file, entry, "\"difficulty\" must be 1, 2 or 3");
        var picture = JsonRead.String(block, "picture", file, entry, faults, required: false);
        var rightPicture = JsonRead.String(block, "rightPicture", file, entry, faults, required: false);
        var wrongPictures = JsonRead.Strings(block, "wrongPictures", file, entry, faults, required: false);

        // Placed after the optional fields so that their faults are reported even for a block that
        // is then dropped.
        if (text is null || right is null || wrong is null || feedback is null) return null;
        return new QuestionText
        {
            Text = text, Right = right, Wrong = wrong, Feedback = feedback, Learnable = learnable,
            Picture = picture, RightPicture = rightPicture, WrongPictures = wrongPictures ?? [],
            Difficulty = difficulty is { } d ? (int)d : null,
        };
    }

    /// <summary>
    /// Each check collects the distinct values over the languages, so more than one means they
    /// disagree: 3 wrong answers in one language and 2 in another give two values. A single
    /// readable language cannot fail.
    /// </summary>
    static void CheckSameShapeInEveryLanguage(Dictionary<string, QuestionText> texts, string entry, string file, FaultList faults)
    {
        // a language with a wrong count of wrong answers is reported already, so it is left out here
        if (texts.Values.Select(t => t.Wrong.Count).Where(n => n is 2 or 3).Distinct().Count() > 1)
            faults.Add(file, entry, "the languages have different numbers of wrong answers");
        if (texts.Values.Select(t => t.Learnable is null).Distinct().Count() > 1)
            faults.Add(file, entry, "a learnable is given in one language but not in another");
    }

    /// <summary>
    /// Checks the form of the codes and whether the pictures given suit the type; it does not look
    /// up whether a picture of that code exists.
    /// </summary>
    static void CheckPictures(QuestionType type, QuestionText text, string entry, string file, FaultList faults)
    {
        foreach (var code in new[] { text.Picture, text.RightPicture }.Concat(text.WrongPictures))
            if (code is not null && !PictureCodes.IsPlain(code))
                faults.Add(file, entry, $"picture \"{code}\" is not a plain short code (letters, digits, - and _)");

        switch (type)
        {
            case QuestionType.ShowAndTell when text.Picture is null:
                faults.Add(file, entry, "a ShowAndTell question needs a \"picture\"");
                break;
            // The pictures must match the wrong answers in number, so three wrong answers need
            // three entries in "wrongPictures".
            case QuestionType.VisualOverload when text.RightPicture is null || text.WrongPictures.Count != text.Wrong.Count:
                faults.Add(file, entry, "a VisualOverload question needs a \"rightPicture\" and one of \"wrongPictures\" per wrong answer");
                break;
            // A picture given for the whole question has been copied into the language texts by
            // now, so it is reported once for each of them.
            case QuestionType.Textual when text.Picture is not null || text.RightPicture is not null || text.WrongPictures.Count > 0:
                faults.Add(file, entry, "a Textual question shows no pictures; give it the type that shows them");
                break;
        }
    }
}
