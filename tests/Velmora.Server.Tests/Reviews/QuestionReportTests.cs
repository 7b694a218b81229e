/*
 * Follows a report on a question from the player, through the operator's decision, to the message
 * the reporter gets, on both SQLite and Postgres. TwoPlayersWhoSawARound sets up what a report
 * needs, since a player can report only questions that were dealt to them. An open report counts
 * towards withholding the question and stays open until RejectReports or AcceptReports decides it.
 * CorrectionFile builds the questions file that an acceptance takes as the correction; accepting
 * with null retires the question instead. Imports and polling depend on the service's test clock,
 * which the tests advance by hand.
 */
using System.Text.Json.Nodes;
using Velmora.Content;
using Velmora.Server.Reviews;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Reviews;

/// <summary>Players report the questions of a round; an operator decides; the reporters hear of it.</summary>
public class QuestionReportTests
{
    /// <summary>Ann plays round 1 and publishes it, Ben joins and is dealt the same round: both have seen its questions.</summary>
    private static async Task<(Gamer Ann, Gamer Ben, List<string> Questions)> TwoPlayersWhoSawARound(ReviewService reviews)
    {
        var ann = await reviews.Service.NewGamer("ann");
        var ben = await reviews.Service.NewGamer("ben");
        var battle = await ann.PublishBattle();
        Assert.Null((await ben.Join(battle)).Error());
        // Ben asks for round 1 of the same battle, so these ids are questions that Ann has seen
        // too. That is what lets both report one question.
        var round = await ben.Questions(battle, 1);
        Assert.Null(round.Error());
        return (ann, ben, ReviewSteps.QuestionIds(round));
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Reports_from_enough_players_withhold_a_question_until_a_rejection_puts_it_back_and_tells_them_why(string database)
    {
        // With the limit at 2, Ann's report alone leaves the question in play and Ben's takes it
        // out.
        await using var reviews = await ReviewService.Start(database, settings: ("Questions:WithholdAfterReports", "2"));
        var (ann, ben, questions) = await TwoPlayersWhoSawARound(reviews);
        // A deconstruction cannot be declared with await using, so these extra locals take over
        // the disposal of the two players.
        await using var _a = ann;
        await using var _b = ben;
        var reported = questions[0];

        var first = await ann.Report(reported, "wrongAnswer", note: "Die Antwort stimmt nicht", language: "de");
        Assert.Null(first.Error());
        Assert.NotNull((string?)first["reportId"]);
        // A second report by the same player is refused while the first is open, even for another
        // reason. Otherwise one player could reach the limit alone.
        Assert.Equal("""{"questionId":"DUPLICATE"}""", (await ann.Report(reported, "unclear")).Error());
        Assert.Contains(reported, await reviews.Dealable());           // one player is not enough

        Assert.Null((await ben.Report(reported, "outdated")).Error());
        Assert.DoesNotContain(reported, await reviews.Dealable());
        // Withholding is per question: a neighbour from the same round stays in play.
        Assert.Contains(questions[1], await reviews.Dealable());

        var outcome = await reviews.RejectReports(reported, "the answer is right, see the explanation");
        Assert.True(outcome.Done, outcome.Message);
        Assert.Contains(reported, await reviews.Dealable());

        // Ann reported with language "de" and is answered in German; Ben named no language and
        // gets English. The operator's reason is appended as typed, so Ann's German text ends in
        // an English sentence.
        var toAnn = await reviews.DeveloperMessage(ann);
        Assert.Equal("Danke für deine Meldung", (string?)toAnn["title"]);
        Assert.EndsWith("lassen sie, wie sie ist: the answer is right, see the explanation", (string?)toAnn["body"]);
        Assert.StartsWith($"Du hast die Frage „{reviews.Served.FindQuestion(reported)!.Texts["de"].Text}“ gemeldet.", (string?)toAnn["body"]);
        var toBen = await reviews.DeveloperMessage(ben);
        Assert.Equal($"You reported the question \"{reviews.Served.FindQuestion(reported)!.Texts["en"].Text}\". We checked it and are keeping it as it is: " +
                     "the answer is right, see the explanation", (string?)toBen["body"]);

        // decided, so nothing is open: a second decision has nothing to decide, and a new report may come
        Assert.False((await reviews.RejectReports(reported, "again")).Done);
        Assert.Null((await ann.Report(reported, "unclear")).Error());
        var log = await reviews.Store.QuestionReviews.Decisions(10, CancellationToken.None);
        // Compares the latest decision as one tuple: what kind it was, which question, how it
        // ended and who decided.
        Assert.Equal(("report", reported, "rejected", "kim"), (log[0].Kind, log[0].Subject, log[0].Outcome, log[0].DecidedBy));
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task An_accepted_report_serves_the_correction_or_retires_the_question_and_tells_the_reporter(string database)
    {
        // No limit is set here, as this test is about decisions: each of the two questions gets a
        // single report.
        await using var reviews = await ReviewService.Start(database);
        var (ann, ben, questions) = await TwoPlayersWhoSawARound(reviews);
        await using var _a = ann;
        await using var _b = ben;
        var (corrected, retired) = (questions[0], questions[1]);
        Assert.Null((await ann.Report(corrected, "translation", language: "de")).Error());
        Assert.Null((await ben.Report(retired, "offensive")).Error());

        // a correction that changes another question as well is refused, and nothing is decided
        var wrongFile = CorrectionFile(reviews.Served, corrected, "Eine neue Fassung?", alsoChange: questions[2]);
        Assert.False((await reviews.AcceptReports(corrected, wrongFile)).Done);
        // The refused file must leave the report open, or the proper correction below would find
        // nothing to decide.
        Assert.Single(await reviews.Store.QuestionReviews.OpenReportsOf(corrected, CancellationToken.None));

        var outcome = await reviews.AcceptReports(corrected, CorrectionFile(reviews.Served, corrected, "Eine neue Fassung?"));
        Assert.True(outcome.Done, outcome.Message);
        // Accepting does not change the served text at once; the import poller picks it up on its
        // interval. Each failed check moves the test clock on by one interval, so the loop drives
        // the poller and does not wait in real time.
        await Eventually.True(() =>
        {
            if (reviews.Served.FindQuestion(corrected)!.Texts["de"].Text == "Eine neue Fassung?") return true;
            reviews.Service.Time.Advance(Velmora.Server.Operator.QuestionImportPoller.Interval);
            return false;
        });
        Assert.Contains("Wir haben sie korrigiert.", (string?)(await reviews.DeveloperMessage(ann))["body"]);

        // Ben is away when the operator decides: he hears of it when he is back
        await ben.Client.DisposeAsync();
        // The server notices a closed connection a little later. Without this wait the decision
        // could still find a live session, and the notice for an absent player would not be
        // tested.
        await Eventually.True(() => reviews.Service.Get<Velmora.Server.Transport.SessionRegistry>().SessionsOf(ben.Id).Count == 0);
        // Null in place of a file means that there is no correction, so the question is retired.
        // It leaves the dealable set right away, without the wait that the correction needed.
        Assert.True((await reviews.AcceptReports(retired, null)).Done);
        Assert.DoesNotContain(retired, await reviews.Dealable());
        reviews.Service.Time.Advance(TimeSpan.FromSeconds(10));
        await using var benAgain = await reviews.Service.SecondSession(ben);
        Assert.EndsWith("We have taken it out of the game.", (string?)(await reviews.DeveloperMessage(benAgain))["body"]);
        // A notice must be gone from the store once it is delivered, or Ben would hear of the same
        // decision at his next visit.
        Assert.Empty(await reviews.Store.QuestionReviews.PlayersWithNotices(CancellationToken.None));
    }

    [Theory]
    [InlineData(ServiceDatabase.Sqlite)]
    [InlineData(ServiceDatabase.Postgres)]
    public async Task Only_questions_the_player_was_dealt_can_be_reported_and_only_for_a_known_reason(string database)
    {
        await using var reviews = await ReviewService.Start(database);
        await using var ann = await reviews.Service.NewGamer("ann");
        var round = await ann.Questions("", 1);
        var seen = ReviewSteps.QuestionIds(round)[0];
        // A question that is in the bank but was not dealt to Ann, so the refusal below comes from
        // her history and not from an unknown id.
        var unseen = reviews.Served.AllQuestions.First(q => !ReviewSteps.QuestionIds(round).Contains(q.Id)).Id;

        Assert.Equal("""{"questionId":"INVALID"}""", (await ann.Report(unseen, "wrongAnswer")).Error());
        // Gets the same answer as the undealt question above, so a player cannot tell the two
        // cases apart.
        Assert.Equal("""{"questionId":"INVALID"}""", (await ann.Report("geography-999", "wrongAnswer")).Error());
        Assert.Equal("""{"reason":"INVALID"}""", (await ann.Report(seen, "boring")).Error());
        // The note has 501 characters and is over the limit.
        Assert.Equal("""{"note":"INVALID"}""", (await ann.Report(seen, "unclear", note: new string('x', 501))).Error());
        // U+202E reverses the direction in which the following text is displayed, so a note could
        // read differently from what it contains. It has its own code, apart from a note that is
        // too long.
        Assert.Equal("""{"note":"INVALID_CHARACTERS"}""", (await ann.Report(seen, "unclear", note: "look\u202Ehere")).Error());
        // None of the refused reports may have been stored; a null filter asks for the open
        // reports without narrowing them.
        Assert.Empty(await reviews.Store.QuestionReviews.OpenReports(null, CancellationToken.None));
    }

    /// <summary>A questions file with the question's German text changed (and, to be refused, another question's too).</summary>
    private static QuestionsFileText CorrectionFile(ContentLibrary served, string questionId, string germanText, string? alsoChange = null)
    {
        // Copies a served question into the file's format. A null text keeps the German wording;
        // otherwise only that wording differs from what is served.
        JsonObject Entry(string id, string? text)
        {
            var q = served.FindQuestion(id)!;
            JsonObject Block(string language)
            {
                var t = q.Texts[language];
                var block = new JsonObject
                {
                    ["text"] = language == "de" && text is not null ? text : t.Text, ["right"] = t.Right,
                    ["wrong"] = Json.Strings(t.Wrong.ToArray()), ["feedback"] = t.Feedback,
                };
                // Optional parts are written only where the question has them. Leaving out one
                // that exists would make the file differ in more than the text.
                if (t.Picture is not null) block["picture"] = t.Picture;
                if (t.RightPicture is not null) block["rightPicture"] = t.RightPicture;
                if (t.WrongPictures.Count > 0) block["wrongPictures"] = Json.Strings(t.WrongPictures.ToArray());
                if (t.Learnable is not null) block["learnable"] = new JsonObject { ["title"] = t.Learnable.Title, ["description"] = t.Learnable.Description };
                return block;
            }
            var entry = new JsonObject { ["id"] = id, ["type"] = q.Type.ToString(), ["difficulty"] = q.Difficulty, ["en"] = Block("en"), ["de"] = Block("de") };
            if (q.Cues.Count > 0) entry["cues"] = Json.Strings(q.Cues.ToArray());
            return entry;
        }
        var topic = served.FindQuestion(questionId)!.TopicId;
        var list = new JsonArray(Entry(questionId, germanText));
        // A file has a single topicId, so the second question must belong to the same topic. If
        // alsoChange comes from elsewhere, the first other question of the corrected one's topic
        // takes its place: either way the file changes two questions.
        if (alsoChange is not null && served.FindQuestion(alsoChange)!.TopicId == topic) list.Add(Entry(alsoChange, "Auch anders?"));
        else if (alsoChange is not null) list.Add(Entry(served.Questions(topic).First(q => q.Id != questionId).Id, "Auch anders?"));
        return new QuestionsFileText("correction.json", new JsonObject { ["topicId"] = topic, ["questions"] = list }.ToJsonString());
    }
}
