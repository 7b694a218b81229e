using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Tests.Support;
using Velmora.Client.Ui;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Tests.Screens.Battle.Playthrough;

/// <summary>
/// The service goes away in the middle of a round and comes back: it is stopped and started again on the same
/// loopback port and data, as a restart or a dropped network looks to the game.
/// </summary>
[Collection(ClientSingletons.Name)]
public sealed class ConnectionLossTests() : OutageWorld("velmora-outage-")
{
    [Fact]
    public async Task A_connection_lost_mid_round_keeps_the_round_going_shows_its_alert_at_the_end_and_the_round_reaches_the_service_once_it_is_back()
    {
        // the second question is on when the service goes away
        using var ada = await AdaInTheMiddleOfARound();
        await GoesDownUnder(ada);
        await ada.Play(8);

        // the round goes on: no alert breaks into the questions, and the answers still count
        Assert.Equal("", ada.Sees(() => AlertDispatcher.instance!.ShownTitle));
        var questions = ada.Sees(() => BattleModel.GetCurrentRound()!.questionList!.questions.ToList());
        await ada.PlayQuestions(false, new Move(Pick.Wrong), new Move(Pick.Right));

        // the end of the round lets the held alert out, over the waiting screen
        await ada.Until(() => ada.IsOn(WaitForOpponentScreen.NodeName), "the waiting screen", fast: true);
        await ada.Until(() => AlertDispatcher.instance!.ShownTitle == LocalizationStrings.error_connection_lost_title.Value(), "the connection-lost alert", fast: true);
        Assert.Equal(LocalizationStrings.error_connection_lost_message.Value(), ada.Sees(() => AlertDispatcher.instance!.bodyText.Text));
        var round = ada.Sees(() => BattleModel.GetCurrentRound()!);
        Assert.True(round.submission!.IsPending);
        Assert.Null(ada.Battle.getId());

        // the service is back: the alert goes, the round goes up whole, and the battle waits for an opponent
        var battleId = await ComesBackAndPublishes(ada, round);

        var answers = await ada.StoredAnswers(battleId);
        Assert.Equal(questions.Select(q => q.id), answers.Select(a => a.questionId));
        Assert.Equal([questions[0].CorrectAnswer()!.id, questions[2].CorrectAnswer()!.id], new[] { answers[0].answerId, answers[2].answerId });
        Assert.False(questions[1].GetAnswerById(answers[1].answerId)!.isCorrectAnswer);
        Assert.True(answers[0].score > 0 && answers[2].score > 0);

        // signing in again on the new connection brings the hub up under the battle; the home button leads to it
        await ada.WaitsAndGoesHome();
        await ada.Until(() => ada.RowOf(battleId) is { state: BattleView.State.WaitingForOpponent }, "the waiting row");
        Assert.Empty(ada.ErrorsSinceSignIn);
    }
}
