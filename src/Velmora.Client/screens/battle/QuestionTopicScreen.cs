using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Ui;
using Velmora.Engine.Tweening.Nodes;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The sequencer of one round's questions: question <c>i</c> is shown on page <c>i</c> mod the
/// number of pages, so two pages alternate, one sliding out upwards as the next slides in. After
/// the last question the round is finished through the game controller and the player goes to the
/// waiting screen (having opened the round) or to the recap (having completed it).
/// </summary>
public sealed partial class QuestionTopicScreen : IHUD
{
    public const float NextQuestionSlideSeconds = 1;
    public const float NamesFadeDelay = 0.5f;
    public const float NamesFadeSeconds = 0.5f;
    public const float SwitchOffDelay = 1;

    public static QuestionTopicScreen? instance => ClientSession.Current.questionTopicScreen;

    public QuestionScreen[] questionScreens = [];

    /// <summary>The rows of power-up panels, one per page in the same order.</summary>
    public PowerUpController[] powerUpControllers = [];
    public QuestionList? questionList;
    public int questionsInTopic;
    public int currentQuestionID;

    // the question whose outcome has been shown and left: a second hand-over for it is ignored
    private int leftQuestion = -1;
    private ClientSession session = null!;

    /// <summary>Raised when the round's last question has been left and the round was finished.</summary>
    public event Action? RoundFinished;

    protected override void OnCreate()
    {
        base.OnCreate();
        session = ClientSession.Current;
        session.questionTopicScreen = this;
        questionScreens = Node.Children.Select(c => c.GetComponent<QuestionScreen>()).OfType<QuestionScreen>().ToArray();
        if (questionScreens.Length < 2) throw new InvalidOperationException(Node.Path + " needs at least two question pages");
        powerUpControllers = questionScreens.Select(p => p.Node.Require(QuestionScreen.PowerUpsPath).RequireComponent<PowerUpController>()).ToArray();
    }

    protected override void OnDestroy()
    {
        if (session.questionTopicScreen == this) session.questionTopicScreen = null;
    }

    /// <summary>The page that shows question <paramref name="question"/>.</summary>
    public int ModuloID(int question) => question % questionScreens.Length;

    /// <summary>Begins the current round's questions with page 0.</summary>
    public void ShowQuestionScreen()
    {
        TurnOnScreen();
        currentQuestionID = 0;
        leftQuestion = -1;
        TurnOffQuestionScreens();
        var round = BattleModel.GetCurrentRound() ?? throw new InvalidOperationException("There is no current round to play");
        questionList = round.questionList ?? throw new InvalidOperationException("The round's questions have not been fetched");
        questionsInTopic = questionList.Count();
        if (questionsInTopic == 0) throw new InvalidOperationException("The round has no questions");
        // the first page makes its panels afresh for the round; the second when it takes its first question
        ClearPanels(0);
        var first = questionScreens[0];
        first.LoadQuestion(questionList.questions[0]);
        first.AnimationTurnOnScreen(() => ScoreBar.instance?.ShowScoreBags());
        new Ui.Timer(Stage, NamesFadeDelay, () => ScoreBar.instance?.ShowAvatars(NamesFadeSeconds));
    }

    /// <summary>The outcome of the question on screen has been shown: on to the next question, or the round ends.</summary>
    public void TryShowNextQuestion()
    {
        if (leftQuestion == currentQuestionID || questionList is null) return;
        leftQuestion = currentQuestionID;
        questionScreens[ModuloID(currentQuestionID)].AnimationUpwardsTurnOffScreen(NextQuestionSlideSeconds);
        if (currentQuestionID + 1 >= questionsInTopic)
        {
            EndRound();
            return;
        }
        if (currentQuestionID == 0) ClearPanels(1);
        currentQuestionID++;
        var page = questionScreens[ModuloID(currentQuestionID)];
        page.LoadQuestion(questionList.questions[currentQuestionID]);
        page.AnimationTurnOnScreen(null, NextQuestionSlideSeconds);
    }

    /// <summary>Every page off, at once.</summary>
    public void TurnOffQuestionScreens()
    {
        foreach (var page in questionScreens)
        {
            page.Node.KillTweens();
            page.TurnOffScreen();
        }
    }

    public override void OnBack() { }

    private void ClearPanels(int page)
    {
        if (page >= questionScreens.Length) return;
        powerUpControllers[page].DestroyPanels();
        questionScreens[page].ResetList();
    }

    private void EndRound()
    {
        var round = BattleModel.GetCurrentRound();
        // the results go up on their own; what becomes of them is the controller's to handle
        GameController.instance.FinishRound().Catch(e => session.Platform.Log.Error("FinishRound: " + e.Message));
        new Ui.Timer(Stage, SwitchOffDelay, TurnOffScreen);
        var hooks = session.BattleHooks;
        if (round is not null && Equals(round.FirstPlayer(), ServerManager.currentUser))
        {
            if (hooks.ShowWaitForOpponent is { } wait) wait();
            else session.Platform.Log.Warning("Round finished: no waiting screen to show");
        }
        else if (hooks.ShowRoundRecap is { } recap) recap();
        else session.Platform.Log.Warning("Round finished: no round recap to show");
        RoundFinished?.Invoke();
    }
}
