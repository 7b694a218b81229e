/*
 * Checks the JSON that ContentLibrary builds for the client: question objects, rounds, answer ids
 * and picture files. The constructor makes a ContentFolder and loads a library from it, each test
 * asks that library for a question by id and reads the resulting JSON, and Dispose releases the
 * folder. xUnit creates a new instance of the class for each test case, so no test sees another's
 * folder or library.
 */
using System.Text.Json.Nodes;
using Velmora.Content.Tests.Fixtures;

namespace Velmora.Content.Tests.Questions;

public class QuestionObjectTests : IDisposable
{
    readonly ContentFolder folder = new();
    readonly ContentLibrary library;

    public QuestionObjectTests() => library = ContentLibrary.Load(folder.Path);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Flattens the answers to tuples so that whole lists can be compared by value and in order.
    /// The "!" marks check nothing at run time, so an answer without one of the three keys makes
    /// the test fail with an exception while the list is being read.
    /// </summary>
    static IEnumerable<(string Id, bool Correct, string Text)> Answers(JsonObject q) =>
        q["Answers"]!.AsArray().Select(a => (a!["ID"]!.GetValue<string>(), a["Correct"]!.GetValue<bool>(), a["Description"]!.GetValue<string>()));

    [Fact]
    public void The_german_object_has_the_german_texts_under_the_same_ids()
    {
        var question = library.FindQuestion("geography-007")!;

        var en = library.QuestionObject(question, "en");
        var de = library.QuestionObject(question, "de");

        Assert.Equal("Which answer is right in question 7?", en["Description"]!.GetValue<string>());
        Assert.Equal("Welche Antwort stimmt bei Frage 7?", de["Description"]!.GetValue<string>());
        Assert.Equal("Weil es so ist.", de["Feedback"]!.GetValue<string>());
        Assert.Equal(en["ID"]!.GetValue<string>(), de["ID"]!.GetValue<string>());
        // Ids and right/wrong flags must agree position by position, so the order of the answers
        // may not depend on the language either.
        Assert.Equal(Answers(en).Select(a => (a.Id, a.Correct)), Answers(de).Select(a => (a.Id, a.Correct)));
        // The right answer comes first and takes the suffix "-a", and the wrong ones follow as
        // "-b" to "-d" in the order of the bank.
        Assert.Equal(
            [("geography-007-a", true, "Richtig 7"), ("geography-007-b", false, "Falsch 7a"), ("geography-007-c", false, "Falsch 7b"), ("geography-007-d", false, "Falsch 7c")],
            Answers(de));
    }

    /// <summary>
    /// An unknown code, an empty one and null share one rule: they fall back to English instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData("fr")]
    [InlineData("")]
    [InlineData(null)]
    public void A_language_that_is_not_offered_gets_the_english_texts(string? language)
    {
        var question = library.FindQuestion("geography-007")!;
        // Compares the complete objects, so a single text left in another language would be
        // noticed, wherever it is nested.
        Assert.True(JsonNode.DeepEquals(library.QuestionObject(question, "en"), library.QuestionObject(question, language)));
    }

    [Fact]
    public void A_question_object_carries_the_keys_the_client_reads()
    {
        var q = library.QuestionObject(library.FindQuestion("geography-003")!, "de");

        Assert.Equal("Textual", q["Question type"]!.GetValue<string>());
        Assert.Equal(3, q["QuestionTime"]!.GetValue<double>());
        Assert.Equal(10, q["AnswerTime"]!.GetValue<double>());
        Assert.Equal(["geography"], q["Categories"]!.AsArray().Select(c => c!.GetValue<string>()));
        Assert.Equal("Flüsse", q["Learnable"]!["Title"]!.GetValue<string>());
        Assert.Equal("Der Nil ist lang.", q["Learnable"]!["Description"]!.GetValue<string>());
        // The indexer gives null both for a key that is absent and for one set to JSON null, so
        // this accepts either form.
        Assert.Null(q["ImageID"]);
    }

    [Fact]
    public void Picture_questions_name_their_pictures_where_the_client_looks_for_them()
    {
        var showAndTell = library.QuestionObject(library.FindQuestion("geography-001")!, "en");
        Assert.Equal("ShowAndTell", showAndTell["Question type"]!.GetValue<string>());
        Assert.Equal("map-nile", showAndTell["ImageID"]!.GetValue<string>());

        var visual = library.QuestionObject(library.FindQuestion("geography-002")!, "en");
        Assert.Equal("VisualOverload", visual["Question type"]!.GetValue<string>());
        Assert.Null(visual["ImageID"]);
        // In this type the pictures belong to the answers and not to the question, which is why
        // ImageID is read from each answer in turn.
        Assert.Equal(["flag-red", "flag-blue", "flag-green", "flag-white"], visual["Answers"]!.AsArray().Select(a => a!["ImageID"]!.GetValue<string>()));
        Assert.NotNull(library.PictureFile("flag-red"));
    }

    [Fact]
    public void The_round_answer_keeps_the_order_it_was_given()
    {
        // The numbers 9, 4, 20 are neither rising nor falling, so sorting by id or following the
        // bank's order would fail the test.
        var ids = new[] { "geography-009", "geography-004", "geography-020" };
        var round = library.RoundQuestions("geography", ids.Select(id => library.FindQuestion(id)!), "de");

        Assert.Equal("geography", round["topicId"]!.GetValue<string>());
        Assert.Equal(ids, round["questions"]!.AsArray().Select(q => q!["ID"]!.GetValue<string>()));
    }

    [Fact]
    public void Only_the_right_answer_id_counts_as_right()
    {
        var q = library.FindQuestion("geography-012")!;
        Assert.True(q.IsRightAnswer("geography-012-a"));
        Assert.False(q.IsRightAnswer("geography-012-b"));
        // This id has the "-a" ending of a right answer but belongs to question 13, so comparing
        // the ending alone would wrongly accept it.
        Assert.False(q.IsRightAnswer("geography-013-a"));
        Assert.False(q.IsRightAnswer(""));
        Assert.Equal(["geography-012-a", "geography-012-b", "geography-012-c", "geography-012-d"], q.AnswerIds);
    }

    /// <summary>
    /// The first rows wrap flag-red, a picture that does exist, in a path or an extension, so they
    /// must be refused for their form. "flag-yellow" has a plain form and gives null because no
    /// such picture is known.
    /// </summary>
    [Theory]
    [InlineData("../pictures/flag-red")]
    [InlineData("flag-red.png")]
    [InlineData("/etc/passwd")]
    [InlineData("pictures/flag-red")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("flag-yellow")]
    public void A_picture_code_that_is_not_a_plain_known_name_gives_no_file(string? code) =>
        Assert.Null(library.PictureFile(code));
}
