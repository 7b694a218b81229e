using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// Where the hub hands a battle over to the battle screens and takes the player back, in one place:
/// starting a battle (the battle time view, then the versus screen), resuming one from its row (the
/// versus screen of round 1, the recap of a finished round, or the round's topic), and the end of a
/// round when no waiting screen or recap is built.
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
        // a rematch taken up on the victory screen opens over it: the finished battle's page leaves
        if (VictoryScreen.instance is { Node.ActiveSelf: true } victory) victory.AnimationUpwardsTurnOffScreen();
        var round = battle.currentRound;
        var hub = MainMenuScreen.instance;
        if (round.ShouldIntroduceOpponent()) hub?.StartMatch(true, round.IsFinished(), true);
        else if (round.IsFinished()) ShowRoundRecap(hub);
        else hub?.StartMatch(true, false, false);
    }

    /// <summary>The hub goes off and the battle comes on: its round's topic, or first the screens that open a battle.</summary>
    public static void StartMatch(MainMenuScreen hub, bool joined, bool recap, bool showStartBattleScreen)
    {
        if (!showStartBattleScreen)
        {
            ShowTopic(hub);
            return;
        }
        if (OpponentScreen.instance is not { } versus)
        {
            ClientSession.Current.Platform.Log.Info("StartMatch joined: " + joined + ": no versus screen is built, the round topic opens the battle");
            if (joined && recap) ShowRoundRecap(hub);
            else ShowTopic(hub);
            return;
        }
        if (joined && recap)
        {
            // the opponent has answered a round the player opened: the versus screen leads to its recap
            versus.AnimationTurnOnScreen(() => TurnOff(hub));
            versus.ShowOpponentRespondedBattle();
            return;
        }
        if (BattleTimeView.instance is not { } interstitial)
        {
            PresentVersus(hub, versus, joined);
            return;
        }
        interstitial.AnimationTurnOnScreen(() => TurnOff(hub));
        new Ui.Timer(hub.Stage, BattleTimeView.ShowSeconds, () =>
        {
            if (versus.IsDestroyed) return;
            PresentVersus(hub, versus, joined);
            if (!interstitial.IsDestroyed) interstitial.AnimationUpwardsTurnOffScreen();
        });
    }

    private static void PresentVersus(MainMenuScreen hub, OpponentScreen versus, bool joined)
    {
        versus.AnimationTurnOnScreen(() => TurnOff(hub));
        if (joined && BattleModel.currentBattle?.opponent is not null) versus.ShowVersusOpponent();
        else versus.ShowOpenNewBattle();
    }

    private static void ShowTopic(MainMenuScreen hub)
    {
        if (RoundTopicScreen.instance is not { } topic)
        {
            ClientSession.Current.Platform.Log.Warning("StartMatch: no round topic screen is built; the hub stays");
            return;
        }
        topic.ShowRoundTopicScreen();
        // the topic slides in over the hub; the hub goes off once it is covered
        new Ui.Timer(hub.Stage, IHUD.SCREEN_APPEAR_ANIM_TIME, () => TurnOff(hub));
    }

    private static void ShowRoundRecap(MainMenuScreen? hub)
    {
        if (RoundRecapTopicScreen.instance is not { } recap)
        {
            // without the recap screens the hub stays
            ClientSession.Current.Platform.Log.Info(NoRecapLog);
            return;
        }
        recap.ShowRoundRecapScreen();
        // the recap's first page slides in over the hub, which goes off once it is covered
        if (hub is not null) new Ui.Timer(hub.Stage, RoundRecapTopicScreen.PageSlideSeconds, () => TurnOff(hub));
    }

    private static void TurnOff(MainMenuScreen hub)
    {
        if (!hub.IsDestroyed) hub.TurnOffScreen();
    }

    private static void BackToHub()
    {
        ScoreBar.instance?.HideScoreBar();
        if (MainMenuScreen.instance is not { } hub || hub.Node.ActiveSelf) return;
        hub.Show();
    }
}
