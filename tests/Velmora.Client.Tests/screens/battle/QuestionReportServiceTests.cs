/*
 * Exercises the question report and question submission popups end to end: a headless game is
 * tapped and typed into, its client talks to a started server, and the result is read back from
 * the server's store. InitializeAsync starts a server for each test, so the store can be checked
 * for a single entry. SignedIn comes first, because Popups builds the two popups on that client's
 * session. Sending is asynchronous, so the tests wait on the popup's own state before they look
 * into the store.
 */
using GameSparksKovel;
using Velmora.Client.Backend;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub.Profile;
using Velmora.Client.Tests.Frame;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Testing;
using Velmora.Server;
using Account = GameSparksKovel.Extendable.User;
using Question = Velmora.Client.Battle.Question;

namespace Velmora.Client.Tests.BattleScreens;

/// <summary>A player reports a question of the round and suggests one of their own, against the service with its real questions.</summary>
[Collection(ClientSingletons.Name)]
public sealed class QuestionReportServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private RunningVelmoraServer server = null!;

    public async Task InitializeAsync() => server = await VelmoraServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Connects a new client to this test's server and creates an account under a generated name;
    /// the caller owns the client and disposes it.
    /// </summary>
    private async Task<ClientHarness> SignedIn()
    {
        var client = new ClientHarness();
        client.ConnectTo(server.SocketAddress);
        await client.Settle(Account.Create(ServiceFixture.NewName(), null, null));
        return client;
    }

    private static HeadlessGame Popups(ClientHarness client) => HeadlessGame.Start(stage =>
    {
        client.Session.GameCanvas = stage;
        UIManager.Create(client.Session, stage,
            new ScreenFrameSetup(new FakeUiBackend(), [QuestionReportPopup.Layout, QuestionSubmitPopup.Layout]) { FirstScreen = "" });
    });

    [Fact]
    public async Task A_player_reports_the_second_question_of_a_round_once_with_a_reason_and_a_note()
    {
        using var client = await SignedIn();
        var round = await client.Settle(new GameSparksEvent(EventKeys.GetQuestionsForRound,
            JsonValue.Object().SetField("challengeInstanceId", "").SetField("roundNumber", 1)).Send());
        var questions = round.GetField("questions")!.Elements.Select(q => new Question(q)).ToList();
        using var game = Popups(client);
        game.Frame();
        var popup = QuestionReportPopup.instance!;

        popup.Show(questions);
        game.Advance(0.5);
        Assert.False(popup.Node.Require("Panel/Previous").ActiveSelf);
        // Sent with no reason chosen, the popup answers with a prompt and stays usable for the
        // real report below.
        game.Tap("QuestionReportPopup/Panel/SendButton");
        Assert.Equal("question_report_choose_reason", popup.statusText.Text);

        game.Tap("QuestionReportPopup/Panel/Next");
        // One step on from index 0 shows index 1, the question whose id the stored report must
        // carry.
        Assert.Equal(questions[1].description, popup.questionText.Text);
        game.Tap("QuestionReportPopup/Panel/Reason_outdated");
        game.Tap("QuestionReportPopup/Panel/NoteField");
        game.Type("The record was broken in 2024");
        game.Tap("QuestionReportPopup/Panel/SendButton");
        await client.Until(() => popup.statusText.Text == "question_report_thanks", "the report");

        var report = Assert.Single(await server.Store.QuestionReviews.OpenReports(null, CancellationToken.None));
        Assert.Equal((questions[1].id, "outdated", "The record was broken in 2024"), (report.QuestionId, report.Reason, report.Note));

        // A different reason does not make it a new report: the question is still the second one,
        // and this player has reported it already.
        game.Tap("QuestionReportPopup/Panel/Reason_unclear");
        game.Tap("QuestionReportPopup/Panel/SendButton");
        await client.Until(() => popup.statusText.Text == "question_report_already", "the second report's refusal");
    }

    [Fact]
    public async Task A_player_suggests_a_question_a_duplicate_is_named_and_a_new_one_thanked_for()
    {
        using var client = await SignedIn();
        client.Resources.Texts[Velmora.Client.Players.CategoryMetadata.ResourcePath] = """
            <?xml version="1.0" encoding="utf-8"?>
            <categoryMetadata>
              <Category><string name="id">geography</string><bool name="enabled">true</bool></Category>
              <Category><string name="id">space</string><bool name="enabled">true</bool></Category>
            </categoryMetadata>
            """;
        using var game = Popups(client);
        game.Frame();
        var popup = QuestionSubmitPopup.instance!;
        popup.Show();
        game.Advance(0.5);
        // The metadata lists geography, then space, both enabled; one tap lands on space, the
        // topic the submission is later looked up under.
        game.Tap("QuestionSubmitPopup/Panel/TopicButton");
        Assert.Equal("space", popup.topicText.Text);

        // Writes straight into the fields without typing; wrong needs at least three entries,
        // since the loop reads indexes 0 to 2.
        void Fill(string text, string right, string[] wrong, string feedback)
        {
            popup.textField.Text = text;
            popup.rightField.Text = right;
            for (var i = 0; i < 3; i++) popup.wrongFields[i].Text = wrong[i];
            popup.feedbackField.Text = feedback;
        }
        Fill("Which planet is closest to the Sun?", "Mercury", ["Venus", "Mars", "Earth"], "Mercury orbits closest to the Sun.");
        game.Tap("QuestionSubmitPopup/Panel/SendButton");
        // The wait is on sending, not on a text, so any answer ends it and the next check shows
        // which one came.
        await client.Until(() => !popup.sending, "the refusal");
        Assert.Equal("question_submit_duplicate", popup.statusText.Text);

        Fill("Which probe was the first to orbit Mercury?", "MESSENGER", ["Mariner 10", "Venus Express", "Magellan"],
            "MESSENGER circled Mercury from 2011 to 2015; Mariner 10 had only flown past it.");
        game.Tap("QuestionSubmitPopup/Panel/SendButton");
        await client.Until(() => popup.statusText.Text == "question_submit_thanks", "the submission");

        // A single open submission shows that the duplicate refused before was not stored under
        // this topic.
        var submission = Assert.Single(await server.Store.QuestionReviews.OpenSubmissions("space", CancellationToken.None));
        Assert.Contains("first to orbit Mercury", submission.Body);
        Assert.Equal("", popup.textField.Text);
    }
}
