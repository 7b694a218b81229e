/*
 * Damages a ContentFolder on purpose, runs ContentLibrary.Validate on it and looks for the
 * expected fault. The damaging edits sit in Cases, and one theory runs them by name; other tests
 * make edits that come close to a fault and must give none. The last test puts a submitted
 * question through QuestionSubmissions.Check against a loaded library and expects the same kinds
 * of rule there. Edits have to be made before Validate or Load is called, as these work on what
 * the folder holds at that moment.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Submissions;
using Velmora.Content.Tests.Fixtures;

namespace Velmora.Content.Tests.Validation;

/// <summary>The checks across the whole bank: the same question asked twice, answers that give themselves away, colour alone.</summary>
public class BankCheckTests
{
    /// <summary>
    /// File, Entry and Rule must match the reported fault exactly, while Message needs to be just a
    /// part of its text.
    /// </summary>
    sealed record Case(Action<ContentFolder> Break, string File, string Entry, string Message, string Rule);

    const string Geography = "questions/geography.json";
    const string History = "questions/history.json";

    /// <summary>
    /// Sets the right answer along with the question, because alike wording counts as a duplicate
    /// when the right answers agree as well. The wrong answers and the other language keep their
    /// values.
    /// </summary>
    static void Reword(JsonObject q, string language, string text, string right)
    {
        q[language]!["text"] = text;
        q[language]!["right"] = right;
    }

    /// <summary>A second topic, played in no battle, holding one question.</summary>
    static void HistoryTopic(ContentFolder f, JsonObject question)
    {
        // The topic has to be listed before its questions are written, since a question file for
        // an unknown topic is a fault of its own.
        f.Edit("topics.json", t =>
        {
            // A JsonNode can have one parent, so the topic must be cloned before it can be added
            // to the same array again.
            var history = t["topics"]![0]!.DeepClone().AsObject();
            history["id"] = "history";
            history["enabled"] = false;
            t["topics"]!.AsArray().Add(history);
        });
        f.Write(History, new JsonObject { ["topicId"] = "history", ["questions"] = new JsonArray(question) });
    }

    /// <summary>
    /// n counts from 1 like the question ids, hence n - 1 as the index. The clone has no parent,
    /// which lets HistoryTopic put it into a new array.
    /// </summary>
    static JsonObject Copy(ContentFolder f, int n, string id)
    {
        var q = f.Read(Geography)["questions"]![n - 1]!.DeepClone().AsObject();
        q["id"] = id;
        return q;
    }

    /// <summary>
    /// The keys are the names of the test cases, and each edit runs when the theory calls Break. A
    /// duplicate is reported at the later entry and names the earlier one: question 20 takes the
    /// right answer "Right 19" and a rewording of question 19, so the fault stands at
    /// geography-020. One language is enough, as question 21 shows by matching question 18 in
    /// German alone. Entries carry a language in brackets where the fault lies within one
    /// language's answers. Naming "colour" as the cue of a colour question does not lift the fault.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["the same question in other words"] = new(f => f.EditQuestion(20, q => Reword(q, "en", "In question 19, which is the right answer?", "Right 19")),
            Geography, "geography-020", "asks the same as geography-019 in other words (en)", ContentRules.Duplicate),
        ["the same question in another topic"] = new(f => HistoryTopic(f, Reworded(Copy(f, 7, "history-001"), "en", "Which answer is the right one for question 7?")),
            History, "history-001", "asks the same as geography-007 in other words (en)", ContentRules.Duplicate),
        ["the same question in the other language only"] = new(f => f.EditQuestion(21, q => Reword(q, "de", "Bei Frage 18: welche Antwort stimmt?", "Richtig 18")),
            Geography, "geography-021", "asks the same as geography-018 in other words (de)", ContentRules.Duplicate),
        ["a gloss on the right answer only"] = new(f => f.EditQuestion(22, q => q["en"]!["right"] = "Right 22 (the real one)"),
            Geography, "geography-022 (en)", "only the right answer \"Right 22 (the real one)\" carries a gloss in brackets", ContentRules.GiveAway),
        ["one answer in another language"] = new(f => f.EditQuestion(23, q => q["de"]!["right"] = "The River 23"),
            Geography, "geography-023 (de)", "the answer \"The River 23\" is in another language than the others", ContentRules.GiveAway),
        ["a picture only colour answers"] = new(f => f.EditQuestion(1, q => q["en"]!["text"] = "Which part of the map is blue?"),
            Geography, "geography-001", "only colour tells the answers apart (\"blue\")", ContentRules.ColourOnly),
        ["picture answers told apart by colour"] = new(f => f.EditQuestion(2, q => q["de"]!["text"] = "Welche Flagge ist grün?"),
            Geography, "geography-002", "only colour tells the answers apart (\"grün\")", ContentRules.ColourOnly),
        ["colour named as its own cue"] = new(f => f.EditQuestion(1, q => { q["en"]!["text"] = "Which part of the map is blue?"; q["cues"] = new JsonArray("colour"); }),
            Geography, "geography-001", "only colour tells the answers apart", ContentRules.ColourOnly),
    };

    /// <summary>
    /// Unlike Reword it leaves the right answer alone, since a copied question already has the one
    /// it needs, and it returns the question so that the call fits inside an expression.
    /// </summary>
    static JsonObject Reworded(JsonObject q, string language, string text)
    {
        q[language]!["text"] = text;
        return q;
    }

    /// <summary>
    /// Hands out names instead of cases: Case is private and so cannot appear in the type of a
    /// public member, and a string gives each case a readable name in the test results.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_fault_across_the_bank_is_reported_with_its_entry_and_rule(string name)
    {
        var c = Cases[name];
        using var folder = new ContentFolder();
        c.Break(folder);

        var faults = ContentLibrary.Validate(folder.Path);

        // Other faults may be reported as well, since one edit can break more than one rule; the
        // expected one must be among them.
        Assert.Contains(faults, f => f.File == c.File && f.Entry == c.Entry && f.Message.Contains(c.Message, StringComparison.Ordinal) && f.Rule == c.Rule);
    }

    /// <summary>
    /// The first parameter merely labels the row. "colour" stays in the list of cues, so it is the
    /// second cue that makes the question sound.
    /// </summary>
    [Theory]
    [InlineData("a label", "label")]
    [InlineData("a pattern", "pattern")]
    [InlineData("marks", "mark")]
    public void A_colour_question_with_a_second_cue_is_sound(string _, string cue)
    {
        using var folder = new ContentFolder();
        folder.EditQuestion(1, q => { q["en"]!["text"] = "Which part of the map is blue?"; q["cues"] = new JsonArray("colour", cue); });

        Assert.Empty(ContentLibrary.Validate(folder.Path));
    }

    [Fact]
    public void Alike_words_with_another_right_answer_and_names_with_little_words_are_no_fault()
    {
        using var folder = new ContentFolder();
        // Questions 30 and 31 differ in one word but keep their own right answers, so they are no
        // duplicates. "von" in an English answer and "of" in a German one must not mark a name as
        // being in another language.
        folder.EditQuestion(30, q => q["en"]!["text"] = "Which planet is the largest?");
        folder.EditQuestion(31, q => q["en"]!["text"] = "Which planet is the smallest?");
        folder.EditQuestion(32, q => q["en"]!["right"] = "Otto von Bismarck");
        folder.EditQuestion(33, q => q["de"]!["wrong"]![0] = "Ace of Base");
        // two sums with the same result share only numbers
        folder.EditQuestion(34, q => Reword(q, "en", "What is 3/5 as a percentage?", "60%"));
        folder.EditQuestion(35, q => Reword(q, "en", "Which smallest number is divisible by 2, 3, 4, 5 and 6?", "60"));

        Assert.Empty(ContentLibrary.Validate(folder.Path));
    }

    [Fact]
    public void A_language_may_carry_its_own_difficulty()
    {
        using var folder = new ContentFolder();
        // The difficulty inside a language overrides the one of the question. Question 12 has 3
        // overall and 1 in German, so English, without a value of its own, gives 3 and the pair
        // below is (3, 1).
        folder.EditQuestion(12, q => { q["difficulty"] = 3; q["de"]!["difficulty"] = 1; });
        folder.EditQuestion(13, q => q["en"]!["difficulty"] = 4);

        Assert.Contains(ContentLibrary.Validate(folder.Path), f => f.Entry == "geography-013 (en)" && f.Message == "\"difficulty\" must be 1, 2 or 3");
        // The invalid value has to go before the next step, because Load throws on broken content.
        folder.EditQuestion(13, q => q["en"]!.AsObject().Remove("difficulty"));
        var question = ContentLibrary.Load(folder.Path).FindQuestion("geography-012")!;
        Assert.Equal((3, 1), (question.DifficultyIn("en"), question.DifficultyIn("de")));
    }

    [Fact]
    public void A_submitted_question_is_held_to_the_same_checks()
    {
        using var folder = new ContentFolder();
        var library = ContentLibrary.Load(folder.Path);
        // Turns the faults into "field:rule" strings. The expected lists below are complete, so a
        // second fault from the same change would fail the test.
        string[] Rules(SubmittedQuestion q) => QuestionSubmissions.Check(library, q).Select(f => $"{f.Field}:{f.Rule}").ToArray();
        var sound = new SubmittedQuestion("geography", "en", "Which river flows through Cairo?", "The Nile", ["The Congo", "The Niger", "The Zambezi"],
            "Cairo lies on the Nile.");

        Assert.Empty(Rules(sound));
        // Question 5 of the fixture has the right answer "Right 5", so this wording repeats it.
        Assert.Equal(["text:DUPLICATE"], Rules(sound with { Text = "Which is the right answer in question 5?", Right = "Right 5" }));
        // The question and its feedback stay English here as well, yet just the right answer is
        // reported, because it differs in language from the other answers.
        Assert.Equal(["right:GIVE_AWAY"], Rules(sound with { Language = "de", Right = "The Nile", Wrong = ["Der Kongo", "Der Niger", "Der Sambesi"] }));
        // 141 is one character more than the 140 that fit, and in the line below a feedback of one
        // blank counts as empty.
        Assert.Equal(["text:TOO_LONG"], Rules(sound with { Text = new string('?', 141) }));
        Assert.Equal(["feedback:EMPTY"], Rules(sound with { Feedback = " " }));
    }
}
