using GameSparksKovel;
using Velmora.Client.Platform;
using Velmora.Client.Players;
using Velmora.Client.Util;

namespace Velmora.Client.Battle;

/// <summary>
/// One match between the signed-in player and one opponent, derived entirely from its challenge's state
/// and script data: whose turn it is, the current round, the winner, how far the player has watched the
/// results and how long the player on turn has before forfeiting.
/// </summary>
public sealed partial class Battle
{
    public enum State { Unknown = 0, Issued = 1, Running = 2, Complete = 3 }

    /// <summary>The battle the battle screens show.</summary>
    public static Battle? currentBattle
    {
        get => ClientSession.Current.currentBattle;
        set => ClientSession.Current.currentBattle = value;
    }

    /// <summary>Hours the player on turn has before the battle is lost by forfeit; the remote configuration replaces it at start-up.</summary>
    public static double forfeitTimeInHours
    {
        get => ClientSession.Current.forfeitTimeInHours;
        set => ClientSession.Current.forfeitTimeInHours = value;
    }

    public readonly Challenge challenge;
    public Round currentRound;
    public int numberOfRounds = 1;
    public User? nextPlayer;
    public DateTime latestTurnChangeTime = BackendTime.Zero;
    public int myLastRoundShootoutSeen;
    public User? winner;
    public bool isForfeited;

    /// <summary>Power-ups the current player used in this battle since the app started.</summary>
    public List<string> PowerUpsUsed = [];

    private ScoreKeeper? lazyScoreKeeper;
    private User? _opponent;

    /// <summary>Raised after a pushed turn change was applied.</summary>
    public event Action? battleTurnChangedSignal;

    public Battle(Challenge c)
    {
        challenge = c;
        currentRound = new Round(1, this);
        LoadScriptData(c.scriptData);
        c.scriptDataChange += LoadScriptData;
    }

    private static UserListModel Users => UserListModel.sharedInstance;

    public string? getId() => challenge.id;

    public User player => ServerManager.currentUser;

    public User? opponent => _opponent ??= challenge.GetOpponents() is [var first, ..] ? Users.GetOrInitUser(first) : null;

    public string? opponentName() => opponent?.displayName;

    public ScoreKeeper scoreKeeper => lazyScoreKeeper ??= new ScoreKeeper(challenge.scriptData);

    public State GetState() => challenge.GetState() switch
    {
        Challenge.State.Issued => State.Issued,
        Challenge.State.Running => State.Running,
        Challenge.State.Complete => State.Complete,
        _ => State.Unknown,
    };

    public bool GetItsMyTurnToPlay() => GetState() == State.Running && Equals(ServerManager.currentUser, nextPlayer);

    public bool IsWonByMe() => GetState() == State.Complete && Equals(winner, ServerManager.currentUser);

    public bool IsLostByMe() => GetState() == State.Complete && !IsWonByMe();

    /// <summary>
    /// Rounds whose results the player has not watched yet. The loser of a forfeit never played the last
    /// round, so that round has no results to watch.
    /// </summary>
    public bool HasUnseenRecapsForMe()
    {
        var seen = myLastRoundShootoutSeen;
        var rounds = numberOfRounds;
        if (isForfeited && IsLostByMe()) return (seen == 0 && rounds == 1) || seen < rounds - 1;
        return seen < rounds;
    }

    public bool GetFinishedButResultsNotSeen() => GetState() == State.Complete && HasUnseenRecapsForMe();

    public bool GetIsResumable() => GetItsMyTurnToPlay() || GetFinishedButResultsNotSeen();

    /// <summary>Whole seconds until the player on turn forfeits, on the server's clock; 0 once it has passed.</summary>
    public long GetSecondsRemainingTillForfeit()
    {
        var turn = (latestTurnChangeTime - BackendTime.Epoch).TotalMilliseconds;
        var now = (long)(Clock.ServerClock.getCurrentTime() - BackendTime.Epoch).TotalMilliseconds;
        var deadline = (long)Math.Floor(turn + forfeitTimeInHours * 3_600_000);
        return Math.Max(0, deadline - now) / 1000;
    }

    public bool UserPlayedRound(int round, User user) => scoreKeeper.ScoreFor(user, round) >= 0;

    /// <summary>A fresh round object that reads only what the battle data holds.</summary>
    public Round GetRound(int round) => new(round, this);

    public IEnumerable<Round> AllRounds => Enumerable.Range(1, numberOfRounds).Select(GetRound);

    public int TotalScore() => AllRounds.Sum(r => r.ScoreFor(player));

    /// <summary>The player's knowledge points of the battle.</summary>
    public int NumberOfCorrectAnswers() => AllRounds.Sum(r => r.NumberOfCorrectAnswers());

    public static Round? GetCurrentRound() => currentBattle?.currentRound;

    public int GetRoundNumber() => currentRound.roundNumber;

    public string GetDescription() =>
        "A Battle with " + (opponentName() ?? "null") + " in the " + challenge.GetState() + " state";

    /// <summary>
    /// Re-reads the derived fields from the battle data. Several loads may arrive in any order; the round
    /// never moves backwards.
    /// </summary>
    public void LoadScriptData(JsonValue data)
    {
        Log("LoadScriptData: " + data);
        var round = ChallengeScriptDataDeserializer.ExtractRoundNumberFromScriptData(data);
        if (round > currentRound.roundNumber)
        {
            numberOfRounds = round;
            currentRound = new Round(round, this);
        }
        nextPlayer = PlayerWithId(ChallengeScriptDataDeserializer.ExtractNextPlayerIdFromScriptData(data));
        latestTurnChangeTime = ChallengeScriptDataDeserializer.ExtractLatestTurnChangeTime(data);
        myLastRoundShootoutSeen = ChallengeScriptDataDeserializer.ExtractLastRoundShootoutSeenFromScriptData(data, ServerManager.currentUser.userId);
        if (ChallengeScriptDataDeserializer.ExtractWinnerIdFromScriptData(data) is { } winnerId)
        {
            winner = PlayerWithId(winnerId);
            isForfeited = ChallengeScriptDataDeserializer.ExtractWinningReasonFromScriptData(data) == "forfeit";
        }
        scoreKeeper.SetScores(data);
    }

    private User? PlayerWithId(string? userId) =>
        userId is null ? null : Users.GetOrInitUser(challenge.GetPlayers().FirstOrDefault(p => p.userId == userId));

    internal void RaiseTurnChanged() => battleTurnChangedSignal?.Invoke();

    private static void Log(string line) => ClientPlatform.Current.Log.Info(line);
}
