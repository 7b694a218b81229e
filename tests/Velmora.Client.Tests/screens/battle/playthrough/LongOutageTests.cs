using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using Velmora.Protocol.Challenges;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Screens.Battle.Playthrough;

/// <summary>
/// The service stays away for longer than a request waits for its answer: the round's submission times out while
/// the player watches the connection-lost alert, and the round must still reach the service once it is back.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class LongOutageTests() : OutageWorld("velmora-long-outage-")
{
    // the game's own setting, shortened so that the outage outlasts it without a long wait
    private const double RequestTimeoutSeconds = 2;

    [Fact]
    public async Task A_first_round_whose_submission_timed_out_in_an_outage_is_sent_again_once_the_service_is_back_and_publishes_one_battle()
    {
        using var ada = await AdaInTheMiddleOfARound();
        await GoesDownUnder(ada);
        ShortenRequestTimeout(ada);
        var questions = ada.Sees(() => BattleModel.GetCurrentRound()!.questionList!.questions.ToList());
        await ada.PlayQuestions(false, new Move(Pick.Right), new Move(Pick.Wrong));

        // the round ends into the outage: the alert is up, and the submission waits out its time-out and goes on waiting
        await ada.Until(() => ada.IsOn(WaitForOpponentScreen.NodeName), "the waiting screen", fast: true);
        await ada.Until(() => AlertDispatcher.instance!.ShownTitle == LocalizationStrings.error_connection_lost_title.Value(), "the connection-lost alert", fast: true);
        var round = ada.Sees(() => BattleModel.GetCurrentRound()!);
        await ada.Until(() => ada.Log.Warnings.Any(w => w.StartsWith("Round 1 got no answer", StringComparison.Ordinal)), "the submission's time-out");
        Assert.True(round.submission!.IsPending);
        Assert.Equal(LocalizationStrings.error_connection_lost_title.Value(), ada.Sees(() => AlertDispatcher.instance!.ShownTitle));
        Assert.Null(ada.Battle.getId());

        // the service is back: the round goes up again, whole, and makes one battle
        var battleId = await ComesBackAndPublishes(ada, round);

        var answers = await ada.StoredAnswers(battleId);
        Assert.Equal(questions.Select(q => q.id), answers.Select(a => a.questionId));
        Assert.Equal([questions[0].CorrectAnswer()!.id, questions[1].CorrectAnswer()!.id], new[] { answers[0].answerId, answers[1].answerId });
        Assert.False(questions[2].GetAnswerById(answers[2].answerId)!.isCorrectAnswer);
        Assert.True(answers[0].score > 0 && answers[1].score > 0);

        var listed = ada.Sees(() => ServerManager.Adapter.connection.Send(new ListChallengeRequest
        {
            ShortCode = "Velmora", States = [ChallengeStates.Issued, ChallengeStates.Running],
        }));
        await ada.Until(() => !listed.IsPending, "the player's battles");
        Assert.Equal([battleId], listed.Value.ChallengeInstances!.Select(c => c.ChallengeId));
        // the outage cost requests their answers, and nothing else went wrong
        Assert.All(ada.ErrorsSinceSignIn, e => Assert.Contains(Velmora.Client.Platform.BackendRequestException.Timeout, e));
    }

    [Fact]
    public async Task A_joined_round_whose_submission_timed_out_in_an_outage_is_sent_again_once_the_service_is_back_and_stored_once()
    {
        using var ada = Sit();
        await ada.OpensABattle("Ada ");
        await ada.PlayQuestions(false, new Move(Pick.Right), new Move(Pick.Wrong), new Move(Pick.Wrong));
        await ada.WaitsAndGoesHome();
        await ada.Until(() => BattleModel.currentBattle!.currentRound.submission is { IsPending: false }, "Ada's round 1 sent");
        var battleId = ada.Battle.getId() ?? throw new InvalidOperationException("the battle was never published");

        using var bob = Sit();
        await bob.SignInNewPlayer(ServiceFixture.NewName("Bob "));
        bob.Tap(Seat.StartButton);
        await bob.StartFromVersus(OpponentScreen.WithOpponent);
        Assert.Equal(battleId, bob.Battle.getId());
        await bob.StartTopic();
        await bob.PlayQuestions(false, new Move(Pick.Right));

        await bob.IsOnQuestion2();
        await GoesDownUnder(bob);
        ShortenRequestTimeout(bob);
        var questions = bob.Sees(() => BattleModel.GetCurrentRound()!.questionList!.questions.ToList());
        await bob.PlayQuestions(false, new Move(Pick.Right), new Move(Pick.Wrong));

        var round = bob.Sees(() => BattleModel.GetCurrentRound()!);
        await bob.Until(() => bob.Log.Warnings.Any(w => w.StartsWith("Round 1 got no answer", StringComparison.Ordinal)), "the submission's time-out", fast: true);
        Assert.True(round.submission!.IsPending);

        await ComesBackFor(bob);
        await bob.Until(() => !round.submission!.IsPending, "the round sent");
        Assert.Null(round.submission!.Error);

        // the round is stored once, as played, and the battle has moved on to round 2
        var stored = bob.Sees(() => Challenge.Load(battleId));
        await bob.Until(() => !stored.IsPending, "the stored battle");
        var me = bob.Sees(() => ServerManager.currentUser);
        var answers = new ChosenAnswerStore(stored.Value.scriptData, 1).GetChosenAnswersForPlayer(me);
        Assert.Equal(questions.Select(q => q.id), answers.Select(a => a.questionId));
        Assert.Equal([questions[0].CorrectAnswer()!.id, questions[1].CorrectAnswer()!.id], new[] { answers[0].answerId, answers[1].answerId });
        Assert.True(answers[0].score > 0 && answers[1].score > 0);
        Assert.Equal(2, ChallengeScriptDataDeserializer.ExtractRoundNumberFromScriptData(stored.Value.scriptData));
        Assert.All(bob.ErrorsSinceSignIn, e => Assert.Contains(Velmora.Client.Platform.BackendRequestException.Timeout, e));
    }

    private static void ShortenRequestTimeout(Seat seat)
    {
        using var entered = seat.Session.Enter();
        var hosted = GameSparksInitializer.settingsOverride ?? (s => s);
        GameSparksInitializer.settingsOverride = s => hosted(s) with { RequestTimeoutSeconds = RequestTimeoutSeconds };
        new GameSparksInitializer().Initialize(seat.Session.Platform);
    }
}
