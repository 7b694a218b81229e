using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// Where the hub hands a battle over to the battle screens, in one place: starting a battle, and
/// resuming one from its row. The screens that introduce the opponent, the battle time view and the
/// round recap are not part of this client yet; until they are, those steps go straight to the
/// round's topic, which every round passes through.
/// </summary>
internal static class BattleHandOver
{
    /// <summary>A resumed battle continues where its current round stands.</summary>
    public static void Resume(BattleModel battle)
    {
        ScoreBar.instance?.HideScoreBar();
        var round = battle.currentRound;
        var hub = MainMenuScreen.instance;
        if (round.ShouldIntroduceOpponent()) hub?.StartMatch(true, round.IsFinished(), true);
        else if (round.IsFinished()) ShowRoundRecap(hub);
        else hub?.StartMatch(true, false, false);
    }

    /// <summary>The hub goes off and the round's topic comes on (with or without the screens that open a battle).</summary>
    public static void StartMatch(MainMenuScreen hub, bool joined, bool recap, bool showStartBattleScreen)
    {
        var log = ClientSession.Current.Platform.Log;
        if (showStartBattleScreen) log.Info("StartMatch joined: " + joined + " recap: " + recap + ": no opponent screen, the round topic opens the battle");
        ShowRoundTopic(hub);
    }

    private static void ShowRoundRecap(MainMenuScreen? hub)
    {
        // the recap of a finished round belongs to the round review screens; without them the hub stays
        ClientSession.Current.Platform.Log.Info("ResumeBattle: the round is finished and there is no round recap screen");
        hub?.TurnOnScreen();
    }

    private static void ShowRoundTopic(MainMenuScreen hub)
    {
        var topic = UIManager.instance.screens.FirstOrDefault(s => s.Name == "RoundTopicScreen");
        if (topic is null)
        {
            ClientSession.Current.Platform.Log.Warning("StartMatch: no round topic screen is built; the hub stays");
            return;
        }
        hub.TurnOffScreen();
        topic.TurnOnScreen();
    }
}
