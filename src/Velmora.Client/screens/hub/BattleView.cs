/*
 * Draws a battle into a fixed set of child nodes. SetView binds the battle, and OnUpdate then runs
 * the same Show once a second until the row becomes the divider. Show fills the texts and avatar,
 * ShowStateOf picks a status text and a state, SetExpiryInfo may replace both, and ChangeState
 * hides everything and turns on that state's nodes. The state field carries the choice from one
 * step to the next, so the layout step must come after the others. OnCreate must have found the
 * nodes before any of this runs.
 */
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// One row of the battle list: the opponent, the round, whose move it is, the time left before the
/// battle is forfeited and the gems the player still holds. A bound row reads its battle again every
/// second of real time, so the countdown and the state follow the clock and the pushes.
/// </summary>
public sealed partial class BattleView : Component
{
    /// <summary>
    /// ShowStateOf picks neither FindingDuel nor SearchingOpponent; they have layouts in
    /// ChangeState for a caller that passes them in.
    /// </summary>
    public enum State { None = 0, FindingDuel = 1, TimeAlmostUp = 2, TurnAgainst = 3, SearchingOpponent = 4, WaitingForOpponent = 5, Won = 6, Lost = 7, RespondedTooLate = 8 }

    /// <summary>Seconds before the forfeit from which the row warns.</summary>
    public const long timeoutWarningLimit = 18000;

    /// <summary>
    /// The order matters to VisualizeScoreWithGems: index 0 is a gem still held, 1 a gem no longer
    /// held, 2 any gem while there is no opponent.
    /// </summary>
    public static readonly string[] gemSpritesNames =
        ["a3main_menu_player1_score", "a3main_menu_player2_score", "a3main_menu_player2_score_disabled"];

    /// <summary>
    /// Position in the model's battle list, taken when SetView binds the row. The refresh each
    /// second does not renew it, so it can lag behind a list that has since changed order; -1 means
    /// not bound or not found.
    /// </summary>
    public int id = -1;
    /// <summary>
    /// Status writes state before anything is drawn; lastState is what ChangeState drew last and
    /// serves only the log line there.
    /// </summary>
    public State lastState, state;
    public BattleModel? battle;
    public float timer;

    public Node[] backgrounds = [];
    public Label statusText = null!, opponentNameText = null!, barText = null!, roundText = null!, timerText = null!,
        respondedTooLateText = null!, challengeId = null!;
    public Node roundIcon = null!, timerIcon = null!, warningIcon = null!, avatarMask = null!, gemScoreArea = null!, recentHistory = null!;
    public Button button = null!;

    private Node backgroundsParent = null!;
    private AvatarLoader avatar = null!;
    private GraphicLoader[] gems = [];

    protected override void OnCreate()
    {
        backgroundsParent = Node.Require("Backgrounds");
        // ChangeState picks a background by its index here, so the order of the children under
        // Backgrounds is part of the layout: 0 finding, 1 time almost up, 2 my turn, 3 waiting, 4
        // lost, 5 won.
        backgrounds = backgroundsParent.Children.ToArray();
        statusText = Text("StatusText");
        opponentNameText = Text("OpponentNameText");
        barText = Text("BarText");
        roundText = Text("RoundText");
        timerText = Text("TimerText");
        respondedTooLateText = Text("RespondedTooLateText");
        challengeId = Text("ChallengeID");
        roundIcon = Node.Require("RoundIcon");
        timerIcon = Node.Require("TimerIcon");
        warningIcon = Node.Require("WarningIcon");
        avatarMask = Node.Require("AvatarMask");
        avatar = avatarMask.Require("Picture").RequireComponent<AvatarLoader>();
        gemScoreArea = Node.Require("GemScoreArea");
        gems = gemScoreArea.Children.Select(c => c.RequireComponent<GraphicLoader>()).ToArray();
        recentHistory = Node.Require("RecentHistory");
        button = Node.RequireComponent<Button>();
        button.Clicked += Pressed;
        foreach (var child in Node.Children) child.SetActive(true);
        Clear();
    }

    private Label Text(string name) => Node.Require(name).RequireComponent<Label>();

    protected override void OnUpdate()
    {
        // A row without a battle, fresh or turned into the divider, never refreshes, so nothing
        // undoes what SetAsRecentHistory hid.
        if (battle is null) return;
        timer += RealDeltaTime;
        if (timer < 1) return;
        timer = 0;
        Show(battle);
    }

    /// <summary>Everything hidden but the avatar; the row pressable.</summary>
    public void Clear()
    {
        // SetAsRecentHistory turns off all children, this parent included. Without turning it on
        // again, a divider reused for a battle would show no background.
        backgroundsParent.SetActive(true);
        recentHistory.SetActive(false);
        // ChangeState calls Clear on each refresh, so a bound row's button is on again by the next
        // one at the latest.
        button.Interactable = true;
        foreach (var background in backgrounds) background.SetActive(false);
        foreach (var text in new[] { statusText, opponentNameText, roundText, timerText, respondedTooLateText, barText, challengeId })
            text.Node.SetActive(false);
        roundIcon.SetActive(false);
        warningIcon.SetActive(false);
        timerIcon.SetActive(false);
        gemScoreArea.SetActive(false);
        avatarMask.SetActive(true);
    }

    /// <summary>Binds the row to <paramref name="battle"/> and shows it.</summary>
    public void SetView(BattleModel battle)
    {
        id = Game.GameController.instance.battlesListModel.GetBattles().IndexOf(battle);
        this.battle = battle;
        // Restarts the second, so the first refresh comes a full second after this drawing.
        timer = 0;
        Show(battle);
    }

    /// <summary>Turns the row into the recent-history divider; it no longer refreshes.</summary>
    public void SetAsRecentHistory()
    {
        state = State.None;
        battle = null;
        // the divider is no button: the keyboard passes it by
        button.Interactable = false;
        foreach (var child in Node.Children) child.SetActive(false);
        recentHistory.SetActive(true);
    }

    /// <summary>
    /// Runs on binding and on each refresh, so it has to give the same picture when repeated with
    /// an unchanged battle.
    /// </summary>
    public void Show(BattleModel battle)
    {
        var opponent = battle.opponent;
        opponentNameText.Text = opponent?.displayName ?? LocalizationStrings.battle_to_be_decided.Value();
        roundText.Text = LocalizationStrings.round.Value() + ": " + battle.currentRound.roundNumber;
        // The avatar is set again only when the opponent differs from the one it holds; otherwise
        // each refresh would set it anew.
        if (opponent is null) avatar.SetUser(AvatarManager.PlayerType.None);
        else if (avatar.user != opponent) avatar.SetUser(opponent, AvatarManager.PlayerType.Opponent);
        ShowStateOf(battle);
        VisualizeScoreWithGems(battle);
    }

    /// <summary>
    /// Turns the battle's state into a status text and a row state, then draws the layout. A battle
    /// state without a case here leaves the row's previous state in place, and that one is drawn
    /// again.
    /// </summary>
    public void ShowStateOf(BattleModel battle)
    {
        // Back to the normal colour each time, because SetExpiryInfo may have left the warning
        // colour from an earlier refresh.
        statusText.Color = Palette.T4;
        switch (battle.GetState())
        {
            case BattleModel.State.Issued or BattleModel.State.Running:
                var next = battle.nextPlayer;
                var me = ServerManager.currentUser;
                // If either the next player or the current user is unknown, the row counts as
                // waiting.
                if (next is not null && me is not null && Equals(next, me)) Status(LocalizationStrings.your_move_against, State.TurnAgainst);
                else Status(LocalizationStrings.your_move_waiting, State.WaitingForOpponent);
                // Must follow Status, since a short or expired time replaces the text and state
                // just chosen.
                SetExpiryInfo(battle);
                break;
            case BattleModel.State.Complete:
                // A finished battle whose results are unseen still appears as the player's turn,
                // unless SetExpiryInfo finds a forfeit. Once seen, a win is tested before the
                // forfeit, so RespondedTooLate is reached only by a battle not won.
                if (battle.GetFinishedButResultsNotSeen())
                {
                    Status(LocalizationStrings.your_move_against, State.TurnAgainst);
                    SetExpiryInfo(battle);
                }
                else if (battle.IsWonByMe()) Status(LocalizationStrings.your_move_won, State.Won);
                else Status(LocalizationStrings.your_move_lost, battle.isForfeited ? State.RespondedTooLate : State.Lost);
                break;
        }
        var challenge = battle.getId() ?? "";
        // Keeps the last six characters, so "abc12345" gives "c12345"; the length test is needed
        // because the range would throw on a shorter id.
        challengeId.Text = challenge.Length > 6 ? challenge[^6..] : challenge;
        ChangeState(state);
    }

    /// <summary>The time left before the forfeit, the warning colour in the last five hours, and what a forfeit decided.</summary>
    public void SetExpiryInfo(BattleModel battle)
    {
        // An issued battle gets no countdown and no warning; the status chosen by the caller
        // stands.
        if (battle.GetState() == BattleModel.State.Issued) return;
        var r = battle.GetSecondsRemainingTillForfeit();
        // The limit is inclusive: 18000 seconds warns, 18001 does not. The colour changes whoever
        // is to move, but the TimeAlmostUp state needs it to be the player's turn.
        if (r <= timeoutWarningLimit)
        {
            statusText.Color = Palette.instance.incorrectColor;
            if (battle.GetItsMyTurnToPlay()) Status(LocalizationStrings.hub_time_almost_up, State.TimeAlmostUp);
        }
        if (!battle.isForfeited)
        {
            // Both units round down: 5400 seconds shows 1 hour, 3599 shows 59 minutes, and
            // anything under a minute shows 0.
            timerText.Text = TimeLeft(r);
            return;
        }
        // From here the battle is forfeited, and this result replaces the warning set above. A
        // loss with unseen recaps takes the TimeAlmostUp layout, which includes the timer; the
        // Lost layout does not.
        if (battle.IsWonByMe()) Status(LocalizationStrings.hub_time_up_opponent, State.Won);
        else Status(LocalizationStrings.hub_time_up_you, battle.HasUnseenRecapsForMe() ? State.TimeAlmostUp : State.Lost);
        timerText.Text = "0" + LocalizationStrings.hub_minutes_display_abbreviation.Value();
    }

    /// <summary>Whole minutes below an hour, whole hours from an hour on, each with its abbreviation.</summary>
    public static string TimeLeft(long seconds) => seconds < 3600
        ? seconds / 60 + LocalizationStrings.hub_minutes_display_abbreviation.Value()
        : seconds / 3600 + LocalizationStrings.hub_hours_display_abbreviation.Value();

    /// <summary>
    /// Gems fill in child order. With three gems and a remaining score of 2, the first two get the
    /// held sprite and the third the other; without an opponent all get the disabled one.
    /// </summary>
    public void VisualizeScoreWithGems(BattleModel battle)
    {
        var opponent = battle.opponent;
        var held = opponent is null ? 0 : battle.scoreKeeper.RemainingScore(battle.player, opponent, battle.myLastRoundShootoutSeen);
        for (var i = 0; i < gems.Length; i++)
        {
            gems[i].fileName = opponent is null ? gemSpritesNames[2] : i < held ? gemSpritesNames[0] : gemSpritesNames[1];
            gems[i].Refresh();
        }
    }

    /// <summary>
    /// Only records text and state; nothing becomes visible until ChangeState runs.
    /// </summary>
    private void Status(LocalizationStrings text, State newState)
    {
        statusText.Text = text.Value();
        state = newState;
    }

    /// <summary>Shows what the state's layout shows.</summary>
    public void ChangeState(State newState)
    {
        // Logged only on a change, since this method runs every second for a bound row.
        if (newState != lastState) ClientSession.Current.Platform.Log.Info("Change state " + lastState + " -> " + newState);
        lastState = newState;
        state = newState;
        // Hiding everything first lets each case name just what it shows. Clear leaves the avatar
        // on, so the cases without one must turn it off themselves.
        Clear();
        switch (newState)
        {
            case State.FindingDuel:
                Show(0, statusText.Node);
                avatarMask.SetActive(false);
                break;
            case State.TimeAlmostUp or State.TurnAgainst:
                Show(newState == State.TimeAlmostUp ? 1 : 2, opponentNameText.Node, roundIcon, roundText.Node, timerIcon, timerText.Node, gemScoreArea, statusText.Node);
                break;
            case State.SearchingOpponent or State.WaitingForOpponent:
                Show(3, opponentNameText.Node, roundIcon, roundText.Node, gemScoreArea, statusText.Node);
                break;
            case State.Won:
                Show(5, opponentNameText.Node, roundIcon, roundText.Node, gemScoreArea, statusText.Node);
                break;
            case State.Lost:
                Show(4, opponentNameText.Node, roundIcon, roundText.Node, gemScoreArea, statusText.Node);
                break;
            case State.RespondedTooLate:
                Show(4, opponentNameText.Node, gemScoreArea, respondedTooLateText.Node, statusText.Node);
                break;
            default:
                avatarMask.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// An index beyond the backgrounds present shows none instead of failing; the other nodes still
    /// appear.
    /// </summary>
    private void Show(int background, params Node[] shown)
    {
        if (background < backgrounds.Length) backgrounds[background].SetActive(true);
        foreach (var node in shown) node.SetActive(true);
    }

    private void Pressed()
    {
        // pressed once: the overview enables it again when the battle cannot be opened now
        button.Interactable = false;
        if (HUBMatchOverviewFragment.instance is { } overview) overview.OnItemClick(this);
        else button.Interactable = true;
    }
}
