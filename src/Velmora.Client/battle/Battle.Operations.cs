using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Platform;
using Velmora.Client.Util;

namespace Velmora.Client.Battle;

public sealed partial class Battle
{
    /// <summary>Prepares the battle's current round and makes it the battle the screens show.</summary>
    public static Promise Start(Battle b)
    {
        Log("Starting a battle");
        return b.Prepare().Then(() =>
        {
            Log("Battle started");
            currentBattle = b;
        });
    }

    public static Promise Resume(Battle b) => b.Resume().Then(() =>
    {
        Log("Battle resumed");
        currentBattle = b;
    });

    public static Promise StartNextRound(Battle b) => b.NextRound().Then(() =>
    {
        Log("Battle resumed");
        currentBattle = b;
    });

    /// <summary>Goes to the first round whose results the player has not watched yet, so finished rounds are recapped first.</summary>
    public Promise Resume() => challenge.Reload().Then(() =>
    {
        var round = Math.Min(myLastRoundShootoutSeen + 1, ChallengeScriptDataDeserializer.ExtractRoundNumberFromScriptData(challenge.scriptData));
        return GoToRound(round);
    }).Then(() => Log("Battle resumed"));

    /// <summary>
    /// Goes on to the round after the one the player just played. A reload while the player watched the
    /// results may already have made that next round current; then it stays, rather than skipping a round.
    /// </summary>
    public Promise NextRound()
    {
        if (!GetItsMyTurnToPlay()) throw new InvalidOperationException("It is not the ServerManager.currentUser's turn!");
        var me = ServerManager.currentUser;
        var played = currentRound.HasBeenPlayedBy(me) || currentRound.ChosenAnswerStore().GetChosenAnswersForPlayer(me).Count > 0;
        return GoToRound(played ? currentRound.roundNumber + 1 : currentRound.roundNumber);
    }

    /// <summary>Makes <paramref name="round"/> current and prepares it; a failed preparation leaves the previous round current.</summary>
    public Promise GoToRound(int round)
    {
        if (round == currentRound.roundNumber) return Prepare();
        var (previousRound, previousCount) = (currentRound, numberOfRounds);
        var next = currentRound = new Round(round, this);
        numberOfRounds = Math.Max(numberOfRounds, round);
        return Prepare().Catch(e =>
        {
            if (currentRound == next) (currentRound, numberOfRounds) = (previousRound, previousCount);
            throw e;
        });
    }

    /// <summary>The round's questions and pictures plus both players' data, all at once.</summary>
    public Promise Prepare()
    {
        currentRound.ReloadAnswerStore();
        var steps = new List<Promise>
        {
            currentRound.PrepareQuestions(),
            GameController.subsystems.LoadGameData(ServerManager.currentUser),
        };
        if (opponent is { userId: not null } rival) steps.Add(GameController.subsystems.LoadGameData(rival));
        return Promise.All(steps).Then(() => Log("Round prepared"));
    }

    /// <summary>The service moved the turn: reload, then name the player on turn and tell the screens.</summary>
    public Promise HandleBattleTurnChangedEvent(JsonValue data) => challenge.Reload().Then(() =>
    {
        nextPlayer = PlayerWithId(data.GetField("nextPlayerId") is { IsString: true } id ? id.Text : null);
        RaiseTurnChanged();
    });

    /// <summary>
    /// Publishes a matchmade battle after its first round, with the round's questions and the player's
    /// answers, so that the opponent who joins gets the same questions.
    /// </summary>
    public Promise<Challenge> Publish(QuestionList questionList, List<ChosenAnswer> answers, List<string> usedPowerUps)
    {
        if (challenge.GetState() != Challenge.State.None)
        {
            ClientPlatform.Current.Log.Error("Trying to republish a Challenge that was already published");
            return Promise<Challenge>.Resolved(challenge);
        }
        var data = JsonValue.Object()
            .SetField("chosenAnswers", ChallengeScriptDataSerializer.SerializeAnswers(answers))
            .SetField("firstRoundQuestionList", JsonValue.Object()
                .SetField("questionIds", JsonValue.StringArray(questionList.QuestionIds()))
                .SetField("topicId", questionList.topicId))
            .SetField("usedPowerUps", JsonValue.StringArray(usedPowerUps))
            .SetField("type", "standard");
        if (ServerManager.currentUser.scriptData?.GetField("equippedPowerUps") is { } equipped)
            data.SetField("equippedPowerUps", equipped.Copy());
        return challenge.Publish(data, null);
    }
}
