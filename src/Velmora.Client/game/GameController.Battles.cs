using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;

namespace Velmora.Client.Game;

using Battle = Velmora.Client.Battle.Battle;
using Game = Velmora.Client.Backend.Game;

public sealed partial class GameController
{
    /// <summary>The states the battle list asks the service for, in this order.</summary>
    public static readonly Challenge.State[] ListedStates =
    [
        Challenge.State.Issued, Challenge.State.Running, Challenge.State.Complete,
        Challenge.State.Received, Challenge.State.Declined, Challenge.State.Accepted,
    ];

    /// <summary>
    /// Joins someone else's open battle, or starts round 1 of a new one that is published when the round
    /// ends. Resolves with true when it joined.
    /// </summary>
    public Promise<bool> CreateOrJoinBattle()
    {
        Account.LoadCurrent().Catch(e => LogError("LoadCurrent: " + e.Message));
        Log("Attempting to find a Challenge");
        return new Challenge().Find(new Game()).Then(challenge =>
        {
            var battle = battlesListModel.InitOrUpdateFrom(challenge);
            var joined = challenge.GetState() == Challenge.State.Issued;
            if (joined)
            {
                subsystems.TrackMatchStart("pickup");
                Log("Found a Challenge");
                challenge.Join();
            }
            else
            {
                subsystems.TrackMatchStart("started");
                Log("Created a new Challenge");
            }
            var started = new Promise<bool>();
            Battle.Start(battle).Done(() => started.Resolve(joined), e =>
            {
                battlesListModel.RemoveBattle(battle);
                started.Reject(e);
            });
            return started;
        });
    }

    public Promise ResumeBattle(Battle battle) => Battle.Resume(battle);

    public Promise StartNextRound(Battle battle) => Battle.StartNextRound(battle);

    public void ResultsSeenFor(Round round, string matchStatus) => round.RegisterResultsSeen(matchStatus);

    /// <summary>The last question of the round was answered: alerts held during the round may show, the results go up.</summary>
    public Promise FinishRound()
    {
        subsystems.HoldAlerts(false);
        return Battle.GetCurrentRound() is { } round
            ? round.FinishAndSendResults()
            : Promise.Rejected(new InvalidOperationException("There is no current round to finish"));
    }

    /// <summary>Retrieves the battle list now, or once the player's details arrive when the player has no id yet.</summary>
    public Promise RefreshBattlesList()
    {
        if (currentUser.Authenticated()) return RetrieveBattlesList().AsPromise();
        var result = new Promise();
        currentUser.userDetailsChangedSignal = _ => RetrieveBattlesList().Done(
            _ => { if (result.IsPending) result.Resolve(); },
            e => { if (result.IsPending) result.Reject(e); });
        return result;
    }

    /// <summary>The lists themselves follow through <see cref="HandleChangedChallengeList"/> as challenges register.</summary>
    public Promise<List<Challenge>> RetrieveBattlesList()
    {
        challengesLoaded = false;
        return Challenge.List(new Game(), ListedStates).Then(list =>
        {
            challengesLoaded = true;
            return list;
        });
    }

    /// <summary>Challenges one player to a battle: a standard request from the leaderboard, or a rematch.</summary>
    public Promise StartPrivateChallenge(User opponent, bool isStandard)
    {
        Log("Creating Rematch");
        subsystems.TrackMatchRequest(isStandard ? "challengeLeaderboard" : "challengeRematch", "request");
        var data = JsonValue.Object().SetField("inviteType", isStandard ? "standard" : "rematch");
        var game = new Game { openness = Accessibility.Private };
        return new Challenge(game).Publish(data, [opponent.userId ?? ""]).AsPromise();
    }

    /// <summary>Accepts a request; the match overview then resumes it. A refusal hides the loader and says so.</summary>
    public void AcceptChallenge(Battle? battle)
    {
        subsystems.ShowLoader();
        Log("AcceptChallenge battleIsNull: " + Bool(battle is null) + " challengeIsNull: " + Bool(battle?.challenge is null));
        if (battle is null) { subsystems.HideLoader(); return; }
        battle.challenge.Accept().Done(() => subsystems.ResumeAcceptedBattle(battle), e =>
        {
            subsystems.HideLoader();
            LogError("AcceptChallenge: " + e.Message);
            Alerts.Dispatch(LocalizationStrings.error_generic_title, LocalizationStrings.error_generic_message);
        });
    }

    public void DeclineChallenge(Battle? battle)
    {
        Log("DeclineChallenge battleIsNull: " + Bool(battle is null) + " challengeIsNull: " + Bool(battle?.challenge is null));
        battle?.challenge.Decline();
    }

    /// <summary>
    /// Signs the player out and forgets everything that belonged to that player; then the session tells
    /// its host, which throws the whole session away.
    /// </summary>
    public static void LogoutUser()
    {
        var me = ServerManager.currentUser;
        if (me is not null)
        {
            me.GetGameData().Reset();
            me.ResetScriptData();
        }
        ServerManager.Adapter.connection.ResetAuthToken();
        Account.Logout();
        Battle.currentBattle = null;
        ServerManager.Adapter.Reset();
        UserListModel.sharedInstance.Clear();
        Challenge.ResetChallengeList();
        ServerManager.currentUser = new User();

        var controller = instance;
        controller.activeInitializers = [];
        controller.requestsListModel.Clear();
        controller.battlesListModel.Clear();
        subsystems.ResetHubViews();
        ClientSession.Current.RaiseLoggedOut();
    }

    /// <summary>Requests go to the request list; matchmade battles, and requests once they are played, to the battle list.</summary>
    public void HandleChangedChallengeList(List<Challenge> challenges)
    {
        var known = challenges.Where(c => c.GetState() != Challenge.State.Unknown).ToList();
        battlesListModel.UpdateListWith(known.Where(c =>
            !c.isFromRequest || c.GetState() is Challenge.State.Running or Challenge.State.Complete));
        requestsListModel.UpdateListWith(known.Where(c => c.isFromRequest));
    }

    private static string Bool(bool value) => value ? "True" : "False";
}
