using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening.Nodes;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The sequencer of a round's recap: question <c>i</c> is shown on page <c>i</c> mod the number of
/// pages, one sliding out upwards as the next slides in; after the last page comes the shootout.
/// </summary>
public sealed class RoundRecapTopicScreen : IHUD
{
    public const string NodeName = "RoundRecapTopicScreen";
    public const float PageSlideSeconds = 1;
    public const float SwitchOffDelay = 1;

    /// <summary>The pages the sequencer takes turns with; two alternate.</summary>
    public static readonly IReadOnlyList<string> PageNames = ["RecapScreen0", "RecapScreen1"];

    public static RoundRecapTopicScreen? instance => ClientSession.Current.roundRecapTopicScreen;

    public RecapScreen[] recapScreens = [];
    public int questionsInTopic = 3;
    public int currentQuestionID;

    // the page whose next control has been taken: a second press while it leaves is ignored
    private int leftQuestion = -1;
    private ClientSession session = null!;

    /// <summary>The recap sequencer with its pages, built switched off.</summary>
    public static Node Build(ScreenContext context)
    {
        var ui = context.Ui;
        var screen = ui.Screen(NodeName);
        foreach (var name in PageNames) screen.Add(RecapScreen.Build(context, name));
        ui.FocusScope(screen);
        return screen.With<RoundRecapTopicScreen>().Inactive();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.roundRecapTopicScreen = this;
        recapScreens = Node.Children.Select(c => c.GetComponent<RecapScreen>()).OfType<RecapScreen>().ToArray();
        if (recapScreens.Length < 2) throw new InvalidOperationException(Node.Path + " needs at least two recap pages");
        session.BattleHooks.ShowRoundRecap = ShowRoundRecapScreen;
    }

    protected override void OnDestroy()
    {
        if (session.roundRecapTopicScreen != this) return;
        session.roundRecapTopicScreen = null;
        if (session.BattleHooks.ShowRoundRecap == ShowRoundRecapScreen) session.BattleHooks.ShowRoundRecap = null;
    }

    public int ModuloID(int question) => question % recapScreens.Length;

    /// <summary>
    /// Starts the recap of the current round with its first question. Right after the questions of the round the
    /// player completes, the service still withholds the opponent's answers (it shows them to a player who has
    /// played the round); the recap then waits, under the loader, for the player's answers to be taken and the
    /// battle to be read again.
    /// </summary>
    public void ShowRoundRecapScreen()
    {
        var round = RecappedRound.Hold() ?? throw new InvalidOperationException("There is no round to recap");
        if (round.submission is not { IsPending: true } sending || !OpponentAnswersWithheld(round))
        {
            StartRecap(round);
            return;
        }
        var ui = session.UI;
        ui?.ShowLoader();
        void Begin()
        {
            ui?.HideLoader();
            if (!IsDestroyed) StartRecap(round);
        }
        // the reload may already have made the next round current, so the recapped round reads its answers itself
        sending.Then(() => round.challenge.Reload()).Then(round.ReloadAnswerStore).Done(Begin, e =>
        {
            session.Platform.Log.Warning("Recap: the round's answers were not taken (" + e.Message + "); the recap shows what is known");
            Begin();
        });
    }

    // the service blanks the answer of every withheld pick; a round the opponent let run out looks the same, and only waits a moment longer
    private static bool OpponentAnswersWithheld(Velmora.Client.Battle.Round round) =>
        round.battle.opponent is not { } rival || round.ChosenAnswerStore().GetChosenAnswersForPlayer(rival).All(a => a.answerId.Length == 0);

    private void StartRecap(Velmora.Client.Battle.Round round)
    {
        if (ScoreBar.instance is { } bar)
        {
            bar.ShowScoreBar();
            bar.SetPreviousRoundScore();
            // the bags hold the round's two scores while the answers are recapped
            bar.ShowScoreBags();
        }
        TurnOnScreen();
        currentQuestionID = 0;
        leftQuestion = -1;
        TurnOffRecapScreens();
        var first = recapScreens[0];
        first.LoadRecap(0);
        first.AnimationTurnOnScreen(null, PageSlideSeconds);
        questionsInTopic = round.NumberOfQuestions();
        SoundManager.instance.SetMainMusicTrack();
    }

    /// <summary>The page's next control: the next question's page, or after the last one the shootout.</summary>
    public void TryShowNextRecap()
    {
        if (leftQuestion == currentQuestionID) return;
        var page = recapScreens[ModuloID(currentQuestionID)];
        if (page.IsSliding) return;
        leftQuestion = currentQuestionID;
        page.AnimationUpwardsTurnOffScreen(PageSlideSeconds);
        if (currentQuestionID + 1 < questionsInTopic)
        {
            currentQuestionID++;
            var next = recapScreens[ModuloID(currentQuestionID)];
            next.LoadRecap(currentQuestionID);
            next.AnimationTurnOnScreen(null, PageSlideSeconds);
            return;
        }
        new Ui.Timer(Stage, SwitchOffDelay, TurnOffScreen);
        if (session.ShowShootout is { } shootout) shootout();
        else if (ShootoutScreen.instance is { } screen) screen.ShowShootoutScreen();
        else Stage.Log.Warning("Recap finished: no shootout to show");
    }

    /// <summary>Every page off, at once.</summary>
    public void TurnOffRecapScreens()
    {
        foreach (var page in recapScreens)
        {
            page.Node.KillTweens();
            page.TurnOffScreen();
        }
    }

    public override void OnBack() { }
}
