using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Players;

namespace Velmora.Client.Battle;

/// <summary>
/// One topic's worth of timed questions inside a battle, played by both players on the same questions.
/// A round object reads its answers and scores from the challenge's script data; the current player's
/// answers are added locally as they are given and sent when the round ends.
/// </summary>
public sealed partial class Round
{
    public readonly int roundNumber;
    public readonly Battle battle;
    public QuestionList? questionList;

    /// <summary>Power-ups the current player used in this round, one entry per use.</summary>
    public List<string> powerUpsUsedThisRound = [];

    private ChosenAnswerStore? lazyChosenAnswerStore;

    public Round(int number, Battle battle)
    {
        roundNumber = number;
        this.battle = battle;
    }

    // --- the rules of a round --------------------------------------------------------------------

    public static int NumberOfQuestionsInRound(int round) => Math.Min((round - 1) / 2 + 3, 5);

    public static int MaxScorePerQuestionInRound(int round) => Math.Min(round / 2 + 3, 5);

    public int NumQuestionsPerRound() => NumberOfQuestionsInRound(roundNumber);

    public int MaxScorePerQuestion() => MaxScorePerQuestionInRound(roundNumber);

    // --- queries ---------------------------------------------------------------------------------

    public Challenge challenge => battle.challenge;
    public ScoreKeeper scoreKeeper => battle.scoreKeeper;

    public string? TopicId() => questionList?.topicId;
    public int CurrentQuestionNumber() => questionList?.currentQuestionNumber ?? 0;
    public int NumberOfQuestions() => questionList?.Count() ?? 0;
    public Question? NextQuestion() => questionList?.NextQuestion();
    public bool HasMoreQuestions() => questionList?.HasMoreQuestions() ?? false;

    public bool IsLastRound() => battle.numberOfRounds == roundNumber;
    public bool ShouldIntroduceOpponent() => roundNumber == 1;

    /// <summary>The player's gems in this round; −1 when the player has not played it.</summary>
    public int RawScoreFor(User user) => scoreKeeper.ScoreFor(user, roundNumber);
    public int ScoreFor(User user) => Math.Max(0, RawScoreFor(user));
    public bool HasBeenPlayedBy(User user) => RawScoreFor(user) >= 0;

    public bool IsFinished() =>
        battle.GetState() == Battle.State.Complete
        || (battle.opponent is { } opponent && HasBeenPlayedBy(ServerManager.currentUser) && HasBeenPlayedBy(opponent));

    /// <summary>
    /// Who opens this round: in a matchmade battle the creator plays odd rounds first, in a personal
    /// request the invited player does (the creator then opens the even rounds).
    /// </summary>
    public User? FirstPlayer()
    {
        var creatorOpens = roundNumber % 2 == (challenge.isFromRequest ? 0 : 1);
        var creator = challenge.challenger ?? ServerManager.currentUser;
        var first = creatorOpens ? creator : challenge.GetPlayers().FirstOrDefault(p => !Equals(p, creator));
        return UserListModel.sharedInstance.GetOrInitUser(first);
    }

    public Learnable? learnable => questionList?.questions.FirstOrDefault(q => q.learnable is not null)?.learnable;

    /// <summary>The current player's right answers in this round (the round's knowledge points).</summary>
    public int NumberOfCorrectAnswers()
    {
        var mine = ChosenAnswerStore().GetChosenAnswersForPlayer(ServerManager.currentUser);
        if (questionList is null) return mine.Count(a => a.score != 0);
        return mine.Count(a => a.answerId.Length > 0
            && questionList.GetQuestionById(a.questionId)?.GetAnswerById(a.answerId) is { isCorrectAnswer: true });
    }

    /// <summary>
    /// Every power-up the current player has spent in this battle: those used since the app started plus
    /// those the battle data records, so a power-up stays spent after a restart.
    /// </summary>
    public List<string> powerUpsUsedSoFar
    {
        get
        {
            var combined = new List<string>(battle.PowerUpsUsed);
            var myId = ServerManager.currentUser.userId ?? "";
            if (challenge.scriptData.GetField("battleStatus") is { } status && status.GetField("rounds") is { IsArray: true } rounds)
                foreach (var round in rounds.Elements.Where(r => r.IsObject))
                    if (round.GetField(myId)?.GetField("usedPowerUps") is { IsArray: true } used)
                        combined.AddRange(used.AsStringList());
            battle.PowerUpsUsed = battle.PowerUpsUsed.Union(combined).ToList();
            return combined;
        }
    }

    public ChosenAnswerStore ChosenAnswerStore() =>
        lazyChosenAnswerStore ??= new ChosenAnswerStore(challenge.scriptData, roundNumber);

    public void ReloadAnswerStore() => ChosenAnswerStore().ReloadFrom(challenge.scriptData, roundNumber);

    // --- commands --------------------------------------------------------------------------------

    public void UsePowerUp(string name)
    {
        powerUpsUsedThisRound.Add(name);
        battle.PowerUpsUsed.Add(name);
    }

    /// <summary>
    /// Scores and records one answer (<paramref name="elapsedTime"/> is the seconds LEFT). A right answer
    /// earns from 1 gem at the last moment up to the round's maximum when answered at once.
    /// </summary>
    public int RegisterAnswer(Answer? answer, Question question, float elapsedTime, string usedPowerup)
    {
        var gems = 0;
        var me = ServerManager.currentUser;
        if (answer is { isCorrectAnswer: true })
        {
            var m = MaxScorePerQuestionInRound(Battle.GetCurrentRound()?.roundNumber ?? roundNumber);
            float share = elapsedTime / question.answerTime * m;
            // an answer given the instant the clock starts would make one more than the round's maximum;
            // the service caps it, and the bar must show what the service keeps
            gems = Math.Min((int)(share + 1.0), m);
            scoreKeeper.AddToScore(gems, me, roundNumber);
        }
        ChosenAnswerStore().TrackChosenAnswerForPlayer(me, question, answer, gems, elapsedTime, usedPowerup);
        return gems;
    }

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
    private static void LogError(string line) => ClientPlatform.Current.Log.Error(line);
}
