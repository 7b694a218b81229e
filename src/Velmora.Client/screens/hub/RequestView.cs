/*
 * Shows one challenge request and keeps it up to date. SetView binds a battle and calls Show,
 * which turns the challenge's state into the row's own and hands it to ChangeState, where the row
 * is cleared and built up again; OnUpdate repeats Show while a battle is bound. OnYes and OnNo
 * work on the battle that was bound at the press and note it as answered. SetAsRecentHistory
 * unbinds the row and makes it the list's divider until the next SetView.
 */
using GameSparksKovel;
using Velmora.Client.Game;
using Velmora.Client.Notifications;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;
using ChallengeModel = GameSparksKovel.Challenge;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// One row of the request list: who challenged whom, how long the request still stands or what became
/// of it, and for a request the player received, the buttons to accept or decline it. A bound row
/// reads its request again every second of real time.
/// </summary>
public sealed partial class RequestView : Component
{
    /// <summary>
    /// None belongs to the divider. TimedOut comes from a forfeited battle or from the time left,
    /// not from the challenge's own state.
    /// </summary>
    public enum State { None = 0, Pending = 1, Accepted = 2, Declined = 3, TimedOut = 4 }

    public State lastState, state;
    public BattleModel? battle;
    public bool isFromPlayer, isRematch;
    public float timer;

    public Node[] backgrounds = [];
    public Label statusText = null!, timerText = null!;
    public Node avatarMask = null!, recentHistory = null!;
    public Button yesBtn = null!, noBtn = null!;

    private Node backgroundsParent = null!;
    private AvatarLoader avatar = null!;

    // the request the player has answered here: its buttons stay hidden while the service's answer is on its way,
    // not back again at the next second's refresh
    private BattleModel? answered;

    protected override void OnCreate()
    {
        backgroundsParent = Node.Require("Backgrounds");
        // Kept in child order, as ChangeState picks the backgrounds by index.
        backgrounds = backgroundsParent.Children.ToArray();
        statusText = Node.Require("StatusText").RequireComponent<Label>();
        timerText = Node.Require("TimerText").RequireComponent<Label>();
        avatarMask = Node.Require("AvatarMask");
        avatar = avatarMask.Require("Picture").RequireComponent<AvatarLoader>();
        recentHistory = Node.Require("RecentHistory");
        yesBtn = Node.Require(YesButtonName).RequireComponent<Button>();
        noBtn = Node.Require(NoButtonName).RequireComponent<Button>();
        yesBtn.Clicked += OnYes;
        noBtn.Clicked += OnNo;
        Clear();
    }

    protected override void OnUpdate()
    {
        if (battle is null) return;
        timer += RealDeltaTime;
        if (timer < 1) return;
        timer = 0;
        Show(battle);
    }

    /// <summary>
    /// The common starting point for each state: ChangeState calls it first and then turns on only
    /// what the state needs. It also brings back the parts that SetAsRecentHistory hid, so a
    /// recycled divider can become a request again.
    /// </summary>
    public void Clear()
    {
        backgroundsParent.SetActive(true);
        recentHistory.SetActive(false);
        avatarMask.SetActive(true);
        timerText.Node.SetActive(true);
        statusText.Node.SetActive(true);
        DisableButtons();
        yesBtn.Interactable = false;
        noBtn.Interactable = false;
        foreach (var background in backgrounds) background.SetActive(false);
        statusText.Color = Palette.G6;
    }

    public void SetView(BattleModel battle)
    {
        this.battle = battle;
        // A recycled row may carry over part of a second from its last request; the new one starts
        // a full interval.
        timer = 0;
        Show(battle);
    }

    public void SetAsRecentHistory()
    {
        state = State.None;
        // Stops OnUpdate, which would otherwise draw the old request over the divider within a
        // second.
        battle = null;
        foreach (var child in Node.Children) child.SetActive(false);
        recentHistory.SetActive(true);
    }

    public void Show(BattleModel battle)
    {
        statusText.Color = Palette.T4;
        var challenge = battle.challenge;
        // A challenge without a challenger counts as received, not sent.
        isFromPlayer = challenge.challenger is { } challenger && challenger.userId == ServerManager.currentUser.userId;
        isRematch = challenge.isRematch;
        var opponent = battle.opponent;
        if (opponent is null) avatar.SetUser(AvatarManager.PlayerType.None);
        else if (avatar.user != opponent) avatar.SetUser(opponent, AvatarManager.PlayerType.Opponent);
        // A state not listed here counts as pending.
        state = challenge.GetState() switch
        {
            ChallengeModel.State.Accepted or ChallengeModel.State.Complete or ChallengeModel.State.Running => State.Accepted,
            ChallengeModel.State.Declined => State.Declined,
            _ => State.Pending,
        };
        // Comes after the mapping because a forfeit overrides it, even for an accepted challenge.
        if (battle.isForfeited) state = State.TimedOut;
        ChangeState(state);
    }

    public void ChangeState(State newState)
    {
        lastState = newState;
        state = newState;
        Clear();
        backgrounds[0].SetActive(true);
        // The name goes after the text for a sent request and before it for a received one; with
        // no battle bound it is empty.
        var name = battle?.opponentName() ?? "";
        statusText.Text = isFromPlayer
            ? (isRematch ? LocalizationStrings.challenge_others_you_sent_rematch : LocalizationStrings.challenge_others_you_sent_match).Value() + name
            : name + (isRematch ? LocalizationStrings.challenge_others_sent_you_rematch : LocalizationStrings.challenge_others_sent_you_match).Value();
        // Has to follow the new text, since the measured height decides where the lines go.
        PlaceLines();
        switch (newState)
        {
            case State.Pending:
                statusText.Color = Palette.B3;
                if (!isFromPlayer && answered != battle)
                {
                    foreach (var b in new[] { yesBtn, noBtn }) { b.Node.SetActive(true); b.Interactable = true; }
                }
                // Must stay last in this case: when time has run out it calls ChangeState again,
                // which clears the row and hides the buttons just shown. The nested call ends
                // there, as TimedOut does not ask for the time left.
                ShowTimeLeft();
                break;
            case State.Accepted or State.Declined or State.TimedOut:
                backgrounds[0].SetActive(false);
                // With a single background, Min gives index 0 and the one just hidden is shown
                // again.
                backgrounds[Math.Min(1, backgrounds.Length - 1)].SetActive(true);
                timerText.Text = (newState switch
                {
                    State.Accepted => LocalizationStrings.challenge_others_request_accepted,
                    State.Declined => LocalizationStrings.challenge_others_request_declined,
                    _ => LocalizationStrings.challenge_others_request_timed_out,
                }).Value();
                break;
        }
    }

    // one line of status or two, the pair stays centred on the row
    private void PlaceLines()
    {
        // The factor lies between the heights of one line and two: at font size 34 the limit is
        // 57.8.
        var twoLines = statusText.PreferredSize.Y > statusText.FontSize * 1.7f;
        statusText.Node.AnchoredPosition = statusText.Node.AnchoredPosition with { Y = twoLines ? 26 : 46 };
        timerText.Node.AnchoredPosition = timerText.Node.AnchoredPosition with { Y = twoLines ? -44 : -22 };
    }

    private void ShowTimeLeft()
    {
        if (battle is null) return;
        var r = battle.GetSecondsRemainingTillForfeit();
        // The last minute already counts as timed out: 60 seconds still show a time, 59 do not.
        if (r < 60)
        {
            ChangeState(State.TimedOut);
            return;
        }
        timerText.Text = LocalizationStrings.challenge_others_request_will_time_out.Value() + BattleView.TimeLeft(r);
    }

    /// <summary>Accepts the request unless today's limit of new battles is reached, which the notice says.</summary>
    public void OnYes()
    {
        // Held in a local because the row may be bound to another battle before the check
        // finishes.
        var request = battle;
        var controller = GameController.instance;
        controller.CheckIfAnotherGameCanBeStarted().Done(() =>
        {
            if (controller.MaxGamesInTimeFrameReached)
            {
                MatchLimitPopup.Instance?.Show();
                // Leaves without marking the request as answered, so its buttons stay and the
                // player can try again.
                return;
            }
            answered = request;
            DisableButtons();
            controller.AcceptChallenge(request);
            // A missing request is not equal to true, so it is tracked as a leaderboard challenge.
            Notifications.Analytics.TrackChallenge(request?.challenge.isRematch == true ? "challengeRematch" : "challengeLeaderboard", false);
        }, e => ClientSession.Current.Platform.Log.Error("CheckIfAnotherGameCanBeStarted: " + e.Message));
    }

    /// <summary>Asks first; declining cannot be undone.</summary>
    public void OnNo()
    {
        var request = battle;
        // Until the callback runs nothing is declined and the buttons stay.
        AlertDispatcher.DispatchAlert("", LocalizationStrings.challenge_others_do_you_want_to_decline.Value(), AlertKind.YesNo, false, () =>
        {
            GameController.instance.DeclineChallenge(request);
            answered = request;
            DisableButtons();
        }, null);
    }

    public void DisableButtons()
    {
        yesBtn.Node.SetActive(false);
        noBtn.Node.SetActive(false);
    }
}
