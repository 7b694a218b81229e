using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// Where the hub hands a battle over to the battle screens and takes the player back, in one place:
/// starting a battle, resuming one from its row, and the end of a round. The screens that introduce
/// the opponent, the battle time view, the waiting screen and the round recap are not part of this
/// client yet; until they are, a battle opens on the round's topic, which every round passes through,
/// and the end of a round brings the hub back.
/// </summary>
internal static class BattleHandOver
{
    public const string NoRecapLog = "ResumeBattle: the round is finished and there is no round recap screen";

    /// <summary>Fills in the battle screens' end-of-round steps that no screen has taken yet.</summary>
    public static void Install(ClientSession session)
    {
        var hooks = session.BattleHooks;
        hooks.ShowWaitForOpponent ??= BackToHub;
        hooks.ShowRoundRecap ??= BackToHub;
    }

    /// <summary>A resumed battle continues where its current round stands.</summary>
    public static void Resume(BattleModel battle)
    {
        ScoreBar.instance?.HideScoreBar();
        var round = battle.currentRound;
        var hub = MainMenuScreen.instance;
        if (round.ShouldIntroduceOpponent()) hub?.StartMatch(true, round.IsFinished(), true);
        else if (round.IsFinished()) ShowRoundRecap();
        else hub?.StartMatch(true, false, false);
    }

    /// <summary>The hub goes off and the round's topic comes on (with or without the screens that open a battle).</summary>
    public static void StartMatch(MainMenuScreen hub, bool joined, bool recap, bool showStartBattleScreen)
    {
        if (showStartBattleScreen && joined && recap)
        {
            // the opponent has answered a round the player opened: its recap comes first, never the round again
            ShowRoundRecap();
            return;
        }
        if (showStartBattleScreen)
            ClientSession.Current.Platform.Log.Info("StartMatch joined: " + joined + ": the round topic opens the battle");
        if (RoundTopicScreen.instance is not { } topic)
        {
            ClientSession.Current.Platform.Log.Warning("StartMatch: no round topic screen is built; the hub stays");
            return;
        }
        topic.ShowRoundTopicScreen();
        // the topic slides in over the hub; the hub goes off once it is covered
        new Ui.Timer(hub.Stage, IHUD.SCREEN_APPEAR_ANIM_TIME, () => { if (!hub.IsDestroyed) hub.TurnOffScreen(); });
    }

    private static void ShowRoundRecap()
    {
        // the recap of a finished round belongs to the round review screens; without them the hub stays
        ClientSession.Current.Platform.Log.Info(NoRecapLog);
    }

    private static void BackToHub()
    {
        ScoreBar.instance?.HideScoreBar();
        if (MainMenuScreen.instance is not { } hub || hub.Node.ActiveSelf) return;
        hub.Show();
    }
}
