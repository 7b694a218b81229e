using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace Velmora.Client.Battle;

public sealed partial class Round
{
    private Promise? xpSubmission;

    /// <summary>The XP this round earned, once <see cref="CalculateXP"/> ran (the round review reads it).</summary>
    public List<XPRecord>? xpResults { get; private set; }

    /// <summary>The running upload of this round's results, once the round was finished; for whoever wants to know when it is done.</summary>
    public Promise? submission { get; private set; }

    /// <summary>Fetches the round's questions (the same ones the other player gets) and their pictures.</summary>
    public Promise PrepareQuestions()
    {
        Log("Preparing questions");
        var data = JsonValue.Object()
            .SetField("roundNumber", roundNumber)
            .SetField("language", GameController.instance.language);
        var result = new Promise();
        challenge.SendEvent(new GameSparksEvent(EventKeys.GetQuestionsForRound, data)).Done(answer =>
        {
            Log("Got questions for round");
            questionList = ChallengeScriptDataDeserializer.ExtractQuestionListFromScriptData(answer.GetField("scriptData"));
            DownloadPictures().Done(() =>
            {
                Log("Quiz Downloadables successully downloaded");
                result.Resolve();
            }, result.Reject);
        }, e =>
        {
            LogError("GetQuestionsForRound: " + e.Message);
            result.Reject(e);
        });
        return result;
    }

    private Promise DownloadPictures()
    {
        var downloads = new List<Promise>();
        foreach (var question in questionList?.questions ?? [])
        {
            if (question.imageName is { } name) downloads.Add(Download(name, texture => question.image = texture));
            foreach (var answer in question.answers)
                if (answer.imageName is { } answerPicture) downloads.Add(Download(answerPicture, texture => answer.image = texture));
        }
        return Promise.All(downloads);
    }

    // A picture that cannot be had leaves its question without it rather than the round unplayable:
    // the question page asks once more and shows the question with a "picture unavailable" card.
    private static Promise Download(string shortCode, Action<Velmora.Engine.Drawing.Texture> store) =>
        FileManager.DownloadImageByShortCode(shortCode).Then(store).Catch(e => LogError("DownloadImage: " + shortCode + " " + e.Message));

    /// <summary>
    /// Ends the round for the current player. Resolves at once: the upload runs on (see <see cref="submission"/>),
    /// through outages, and only a refusal reaches the log.
    /// </summary>
    public Promise FinishAndSendResults()
    {
        Log("Finishing round");
        // decided again on each attempt: a publication that reached the service before its answer was lost has made the battle
        submission = SendUntilDelivered(() => challenge.GetState() == Challenge.State.None ? SubmitFirstRoundData() : SubmitRoundData());
        submission.Catch(e => LogError("Finishing round: " + e.Message));
        return Promise.Resolved();
    }

    /// <summary>The first round of a battle nobody has joined yet publishes the battle with it.</summary>
    private Promise SubmitFirstRoundData()
    {
        Log("Publishing challenge");
        return Promise.All(PublishBattle(), SubmitXP());
    }

    private Promise PublishBattle() =>
        battle.Publish(questionList ?? new QuestionList([], ""),
            ChosenAnswerStore().GetChosenAnswersForPlayer(ServerManager.currentUser), powerUpsUsedThisRound).AsPromise();

    private Promise SubmitRoundData()
    {
        if (roundNumber < ChallengeScriptDataDeserializer.ExtractRoundNumberFromScriptData(challenge.scriptData))
        {
            Log("Not submitting round data as round is not current");
            return Promise.Resolved();
        }
        Log("Submitting data for round");
        return Promise.All(SubmitAnswers(), SubmitXP());
    }

    public Promise SubmitAnswers()
    {
        Log("Submitting selected answers");
        var data = JsonValue.Object()
            .SetField("chosenAnswers", ChallengeScriptDataSerializer.SerializeAnswers(ChosenAnswerStore().GetChosenAnswersForPlayer(ServerManager.currentUser)))
            .SetField("roundNumber", roundNumber)
            .SetField("usedPowerUps", JsonValue.StringArray(powerUpsUsedThisRound));
        return challenge.SendEvent(new GameSparksEvent(EventKeys.RegisterChosenAnswersForRound, data)).AsPromise().Catch(e =>
        {
            LogError("RegisterChosenAnswersForRound: " + e.Message);
            throw e;
        });
    }

    /// <summary>The XP this round earned: one fact of its right answers, computed once per round object.</summary>
    public List<XPRecord> CalculateXP() =>
        xpResults ??= GameController.subsystems.ProcessRoundFacts(
            [new XPSystem.IntegerFact(XPSystem.Fact.Kind.QuestionAnsweredCorrectly, NumberOfCorrectAnswers())], TopicId() ?? "");

    /// <summary>Sends this round's XP once per round object, however often it is asked (again only after no answer came); nobody waits for it.</summary>
    public Promise SubmitXP()
    {
        Log("Submitting XP earned this round");
        var records = CalculateXP();
        if (xpSubmission is null)
        {
            xpSubmission = GameController.subsystems.SubmitXP(records, TopicId() ?? "");
            xpSubmission.Catch(e =>
            {
                LogError("XPEarned: " + e.Message);
                // unanswered, it goes again with the round's next attempt (the service pays each round once)
                if (IsUnanswered(e)) xpSubmission = null;
            });
        }
        return Promise.Resolved();
    }

    /// <summary>The current player has watched this round's results; the service remembers the furthest round seen.</summary>
    public void RegisterResultsSeen(string matchStatus)
    {
        Log("Sending 'results seen' event for round " + roundNumber + " in battle " + battle.getId());
        battle.myLastRoundShootoutSeen = roundNumber;
        var data = JsonValue.Object().SetField("latestRoundSeen", roundNumber).SetField("matchStatus", matchStatus);
        challenge.SendEvent(new GameSparksEvent(EventKeys.ResultsSeen, data)).Catch(e => LogError("ResultsSeen: " + e.Message));
    }
}
