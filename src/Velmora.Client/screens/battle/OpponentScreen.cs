using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The versus screen before a round: the player and the opponent (or the open seat of a new match)
/// with their levels and records, brought in by one of three layout animations; its start button
/// leads to the round's topic, or to the recap of the round the opponent has answered.
/// </summary>
public sealed partial class OpponentScreen : IHUD
{
    public const string WithOpponent = "WithOpponent";
    public const string NewBattle = "NewBattle";
    public const string OpponentRespond = "OpponentRespond";
    public const float RecapLeaveSeconds = 1;

    public static OpponentScreen? instance => ClientSession.Current.opponentScreen;

    public StartBattlePlayerFragment[] playerFragments = [];
    public bool goToRecap;
    public GlowController glow = null!;

    private ClientSession session = null!;
    private Button startButton = null!;
    private Ui.Timer? glowTimer;

    /// <summary>The trigger of the presentation shown last.</summary>
    public string Trigger { get; private set; } = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.opponentScreen = this;
        playerFragments = [Node.Require(PlayerCardName).RequireComponent<StartBattlePlayerFragment>(), Node.Require(OpponentCardName).RequireComponent<StartBattlePlayerFragment>()];
        glow = Node.Require(GlowPath).RequireComponent<GlowController>();
        startButton = Node.Require(StartButtonName).RequireComponent<Button>();
        startButton.Clicked += StartBattle;
    }

    protected override void OnDestroy()
    {
        if (session.opponentScreen == this) session.opponentScreen = null;
    }

    /// <summary>A match joined with an opponent: both players meet.</summary>
    public void ShowVersusOpponent() => ShowBoth(recap: false, WithOpponent, 4.3f);

    /// <summary>The opponent has answered the round the player opened: both players, and the start leads to the recap.</summary>
    public void ShowOpponentRespondedBattle() => ShowBoth(recap: true, OpponentRespond, 3.3f);

    /// <summary>A new match still without an opponent: the player alone, facing the open seat.</summary>
    public void ShowOpenNewBattle()
    {
        HideClaimPopup();
        goToRecap = false;
        var battle = BattleModel.currentBattle;
        playerFragments[0].Set(battle?.player ?? ServerManager.currentUser, AvatarManager.PlayerType.Player);
        Fire(NewBattle);
        ShowGlow(3);
    }

    /// <summary>Resets the glow behind the VS, and lets it grow and turn after <paramref name="delay"/> seconds.</summary>
    public void ShowGlow(float delay)
    {
        glowTimer?.Kill();
        glow.Reset();
        glowTimer = new Ui.Timer(Stage, delay, () => glow.Animate(-1, 0.3f));
    }

    /// <summary>The start button: on to the round's topic, or to the recap of the round the opponent answered.</summary>
    public void StartBattle()
    {
        if (IsSliding) return;
        HideClaimPopup();
        if (goToRecap)
        {
            AnimationUpwardsTurnOffScreen(RecapLeaveSeconds);
            (RoundRecapTopicScreen.instance ?? throw new InvalidOperationException("No recap screens are built")).ShowRoundRecapScreen();
        }
        else
        {
            AnimationUpwardsTurnOffScreen();
            (RoundTopicScreen.instance ?? throw new InvalidOperationException("No round topic screen is built")).ShowRoundTopicScreen();
        }
    }

    public void PlayOponentClashSound() => SoundManager.instance.PlayOpponentClashSound();

    public void PlayButtonAppearSound() => SoundManager.instance.PlayBtnAppearSound();

    public override void OnBack() { }

    // the popup folds away only when it is up: folding a closed one would tell the hub a popup closed
    private static void HideClaimPopup()
    {
        if (ClaimPowerUpPopup.instance is { IsShown: true } popup) popup.Hide();
    }

    private void ShowBoth(bool recap, string trigger, float glowDelay)
    {
        HideClaimPopup();
        goToRecap = recap;
        var battle = BattleModel.currentBattle ?? throw new InvalidOperationException("There is no battle to present");
        var opponent = battle.opponent ?? throw new InvalidOperationException("The battle has no opponent to present");
        SoundManager.instance.PlayOpenBattleWithOpponentSound(opponent.displayName ?? "");
        playerFragments[0].Set(battle.player, AvatarManager.PlayerType.Player);
        playerFragments[1].Set(opponent, AvatarManager.PlayerType.Opponent);
        Fire(trigger);
        ShowGlow(glowDelay);
    }
}
