using Velmora.Client.Players;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// After the last question of a round the player opened: the round is complete, the opponent plays
/// next, and the way home.
/// </summary>
public sealed partial class WaitForOpponentScreen : IHUD
{
    public const float SlideInSeconds = 1;

    public static WaitForOpponentScreen? instance => ClientSession.Current.waitForOpponentScreen;

    public Label roundNoText = null!;
    public Label anotherMatchText = null!;
    public Label whosTurnInfoTxt = null!;
    public AvatarLoader opponentAvatar = null!;

    private ClientSession session = null!;
    private Button homeButton = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.waitForOpponentScreen = this;
        roundNoText = Node.Require(RoundNoPath).RequireComponent<Label>();
        anotherMatchText = Node.Require(AnotherMatchPath).RequireComponent<Label>();
        whosTurnInfoTxt = Node.Require(WhosTurnPath).RequireComponent<Label>();
        opponentAvatar = Node.Require(OpponentAvatarPath).GetComponentInChildren<AvatarLoader>(includeInactive: true)!;
        homeButton = Node.Require(HomeButtonName).RequireComponent<Button>();
        homeButton.Clicked += GoToHomeScreen;
        session.BattleHooks.ShowWaitForOpponent = SlideIn;
    }

    protected override void OnDestroy()
    {
        if (session.waitForOpponentScreen != this) return;
        session.waitForOpponentScreen = null;
        if (session.BattleHooks.ShowWaitForOpponent == SlideIn) session.BattleHooks.ShowWaitForOpponent = null;
    }

    /// <summary>What the question sequencer does at the end of the round the player opened.</summary>
    public void SlideIn()
    {
        AnimationTurnOnScreen(() => Stage.Input.Focus(homeButton.Node), SlideInSeconds);
        Show();
    }

    /// <summary>Fills the screen for the current battle and switches to the waiting music.</summary>
    public void Show()
    {
        anotherMatchText.Text = LocalizationStrings.wait_for_round_advice.Value();
        roundNoText.Text = LocalizationStrings.wait_for_round_complete.Value();
        var opponent = BattleModel.currentBattle?.opponent;
        var name = opponent?.displayName ?? LocalizationStrings.wait_for_your_opponent.Value();
        whosTurnInfoTxt.Text = WhosTurnText(name, session.Palette);
        opponentAvatar.SetUser(opponent, AvatarManager.PlayerType.Opponent);
        SoundManager.instance.SetWaitMusicTrack();
    }

    /// <summary>"It's … turn" with the opponent's name in the opponent's colour.</summary>
    public static string WhosTurnText(string name, Palette palette)
    {
        var f = HexToColorConverter.ColorToHex(palette.foregroundTextColor);
        var o = HexToColorConverter.ColorToHex(palette.opponentColor);
        return "<color=#" + f + ">" + LocalizationStrings.wait_for_round_opponent_first_label.Value() + "</color>"
            + "<color=#" + o + ">" + name + "</color>"
            + "<color=#" + f + ">" + LocalizationStrings.wait_for_round_opponent_last_label.Value() + "</color>";
    }

    /// <summary>The home button: the hub comes back under this screen as it slides away.</summary>
    public void GoToHomeScreen()
    {
        if (IsSliding) return;
        MainMenuScreen.instance?.Show();
        AnimationDownwardsTurnOffScreen();
        ScoreBar.instance?.HideScoreBar();
    }

    public override void OnBack() => GoToHomeScreen();
}
