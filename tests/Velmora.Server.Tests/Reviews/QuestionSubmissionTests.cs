/*
 * Follows a question written by a player from submission to play, on both SQLite and Postgres. The
 * first test sends submissions that each break a rule and checks that the error names the field
 * and that nothing is queued. The second takes two valid ones through the operator's decisions:
 * one is completed in German, accepted, imported and dealt, the other is rejected, and the writer
 * is told of both. OneTopicContent narrows the shipped content to one topic, so that the test can
 * foresee which question a deal picks.
 */
using System.Text.Json.Nodes;
using Velmora.Content;
using Velmora.Content.Submissions;
using Velmora.Server.Reviews;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Reviews;

/// <summary>Players propose questions; the rules of the bank hold at once; an operator's yes puts one in the next round.</summary>
public class QuestionSubmissionTests
{
    /// <summary>
    /// The valid wrong answers and feedback that the refused cases share, so that a case differs
    /// from a good submission only where it means to.
    /// </summary>
    private static readonly string[] Wrong = ["Saturn", "Neptune", "Mars"];
    private const string Feedback = "Jupiter has about 95 known moons; Saturn has even more.";

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task A_question_that_breaks_a_rule_of_the_bank_is_refused_with_the_rule_named_and_not_queued(string database)
    {
        await using var reviews = await ReviewService.Start(database);
        await using var ann = await reviews.Service.NewGamer("ann");
        // A purely textual question from the bank, since a submission carries no picture. Sent
        // again unchanged, it has to be found as a duplicate.
        var asked = reviews.Served.Questions("space").First(q => q.Type == Velmora.Content.Model.QuestionType.Textual).Texts["en"];

        // (topic, language, text, right, wrong, expected error)
        var cases = new (string Topic, string Language, string Text, string Right, string[] Wrong, string Error)[]
        {
            ("space", "en", new string('x', 141) + "?", "Jupiter", Wrong, """{"text":"TOO_LONG"}"""),
            ("space", "en", "Which planet has the most moons?", "Jupiter (the largest planet)", Wrong, """{"right":"GIVE_AWAY"}"""),
            ("space", "en", "Which planet has the most moons?", "Jupiter", ["Saturn", "Neptune"], """{"wrong":"ANSWER_COUNT"}"""),
            ("space", "en", "Which planet has the most moons?", "Jupiter", ["Saturn", "jupiter", "Mars"], """{"wrong":"SAME_ANSWERS"}"""),
            ("space", "en", asked.Text, asked.Right, asked.Wrong.ToArray(), """{"text":"DUPLICATE"}"""),
            ("cooking", "en", "Which planet has the most moons?", "Jupiter", Wrong, """{"topicId":"INVALID"}"""),
            ("space", "fr", "Which planet has the most moons?", "Jupiter", Wrong, """{"language":"INVALID"}"""),
            ("space", "en", "Which planet has\u200B the most moons?", "Jupiter", Wrong, """{"text":"INVALID_CHARACTERS"}"""),
        };
        // Some of the cases: 141 letters and a question mark make 142 characters, too long;
        // "jupiter" equals the right answer "Jupiter" because case is ignored; U+200B is a space
        // of no width that a reader would not see.
        foreach (var c in cases)
        {
            var answer = await ann.SubmitQuestion(c.Topic, c.Language, c.Text, c.Right, c.Wrong, Feedback);
            Assert.Equal(c.Error, answer.Error());
            // Not every refusal carries a list of faults. Where there is one, its first entry must
            // have a message that the player can read.
            if (answer["scriptData"]?["faults"] is JsonArray faults)
                Assert.False(string.IsNullOrEmpty((string?)faults[0]!["message"]), c.Error);
        }
        Assert.Empty(await reviews.Store.QuestionReviews.OpenSubmissions(null, CancellationToken.None));
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task An_accepted_question_is_dealt_in_the_next_round_and_its_writer_told_a_rejected_one_never(string database)
    {
        // Declared before the service, so it is disposed after it: the folder is still there for
        // as long as the service runs.
        using var content = new OneTopicContent("space");
        await using var reviews = await ReviewService.Start(database, content.Library, ("Questions:MaxSubmissionsPerDay", "2"));
        await using var cara = await reviews.Service.NewGamer("cara");
        // cara has seen every question of the one topic there is: a new one is the first a deal gives her
        await reviews.Store.BattleHistory.NoteServed(cara.Id, reviews.Served.Questions("space").Select(q => q.Id), 1, CancellationToken.None);

        // Both submissions are queued at this point; the names kept and refused tell what the
        // operator will decide later.
        var kept = await cara.SubmitQuestion("space", "en", "Which planet has the most known moons?", "Saturn", ["Mercury", "Venus", "Mars"],
            "Saturn has more than 270 known moons, far more than any other planet.");
        Assert.Null(kept.Error());
        var refused = await cara.SubmitQuestion("space", "en", "How long does Mercury take to go once around the Sun?", "About 88 days",
            ["About 225 days", "About 365 days", "About 687 days"], "Mercury, the innermost planet, circles the Sun in about 88 days.");
        Assert.Null(refused.Error());
        // The daily limit is set to 2, so the third submission is turned away although its content
        // is valid. The first two count while still undecided.
        Assert.Equal("""{"submissions":"TOO_MANY_REQUESTS"}""",
            (await cara.SubmitQuestion("space", "en", "Which probe was the first to orbit Mercury?", "MESSENGER", ["Mariner 10", "Venus Express", "Magellan"],
                "MESSENGER circled Mercury from 2011 to 2015.")).Error());

        // the game plays in English and German: the operator completes the draft in German and accepts it with that
        var record = (await reviews.Store.QuestionReviews.Submission((string)kept["submissionId"]!, CancellationToken.None))!;
        // The submission is in English only, so accepting it as it stands fails, and the record
        // stays open for the attempt below.
        Assert.False((await reviews.AcceptSubmission(record.Id, null)).Done);
        // Taken before the acceptance: once the question is in the bank, NextId would give the
        // following number and the checks below would look for the wrong question.
        var id = QuestionSubmissions.NextId(reviews.Served, "space");
        var draft = QuestionSubmissions.QuestionsFile(reviews.Served, QuestionDecisions.Submitted(record), id);
        // The draft already holds the English block as Cara wrote it; the operator adds the German
        // one beside it.
        draft["questions"]![0]!["de"] = new JsonObject
        {
            ["text"] = "Welcher Planet hat die meisten bekannten Monde?", ["right"] = "Saturn", ["wrong"] = Json.Strings("Merkur", "Venus", "Mars"),
            ["feedback"] = "Der Saturn hat über 270 bekannte Monde, weit mehr als jeder andere Planet.",
        };
        var accepted = await reviews.AcceptSubmission(record.Id, new QuestionsFileText("submission.json", draft.ToJsonString()));
        Assert.True(accepted.Done, accepted.Message);
        // The same file a second time is refused, because the submission is already decided.
        // Otherwise the question could enter the bank twice.
        Assert.False((await reviews.AcceptSubmission(record.Id, new QuestionsFileText("submission.json", draft.ToJsonString()))).Done);

        // The import runs after the decision, so the round must not be asked for until the new
        // question is served.
        await reviews.UntilServed(id);
        var round = await cara.Questions("", 1, language: "de");
        Assert.Null(round.Error());
        // Cara is on record as having seen all the other questions of the only topic, so the
        // unseen one has to be among those dealt.
        Assert.Contains(id, ReviewSteps.QuestionIds(round));
        Assert.Contains(round.Data()["questions"]!.AsArray(), q => (string?)q!["Description"] == "Welcher Planet hat die meisten bekannten Monde?");
        // She played the round in German but wrote the question in English, and the message comes
        // in English.
        Assert.Equal("Your question \"Which planet has the most known moons?\" is played from now on. Thank you!",
            (string?)(await reviews.DeveloperMessage(cara))["body"]);

        Assert.True((await reviews.RejectSubmission((string)refused["submissionId"]!, "a year on Mercury is asked already")).Done);
        Assert.EndsWith("will not be added to the game: a year on Mercury is asked already", (string?)(await reviews.DeveloperMessage(cara))["body"]);
        Assert.Empty(await reviews.Store.QuestionReviews.OpenSubmissions(null, CancellationToken.None));
        var log = await reviews.Store.QuestionReviews.Decisions(10, CancellationToken.None);
        // The log runs from newest to oldest: the rejection came last and stands first, so log[1]
        // is the acceptance and carries the id of the new question.
        Assert.Equal(["rejected", "accepted"], log.Select(d => d.Outcome));
        Assert.Equal(id, log[1].QuestionId);
    }

    /// <summary>The shipped content with only one topic played, in a folder of its own.</summary>
    private sealed class OneTopicContent : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("velmora-one-topic-").FullName;

        /// <summary>
        /// Works on a copy because topics.json is rewritten, which must not touch the shipped
        /// content that other tests load. The library is loaded last, so that it sees the changed
        /// file.
        /// </summary>
        public OneTopicContent(string topic)
        {
            var shipped = ContentLibrary.DefaultDirectory;
            foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                // The path relative to the source keeps the subfolders. They are created as
                // needed, since File.Copy does not create them.
                var target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var topics = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "topics.json")))!;
            // Sets the flag on each topic, true for the chosen one and false for the rest,
            // whatever the shipped file said.
            foreach (var t in topics["topics"]!.AsArray()) t!["enabled"] = (string)t["id"]! == topic;
            File.WriteAllText(Path.Combine(folder, "topics.json"), topics.ToJsonString());
            Library = ContentLibrary.Load(folder, ContentLoadMode.AllowShortTopics);
        }

        public ContentLibrary Library { get; }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }
}
