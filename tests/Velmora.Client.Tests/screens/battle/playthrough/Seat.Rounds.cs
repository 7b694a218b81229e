using System.Numerics;
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Screens.Hub;

namespace Velmora.Client.Tests.Screens.Battle.Playthrough;

/// <summary>What the player does with one question: the right answer, a wrong one, or nothing until the time is up; a power-up first.</summary>
internal enum Pick { Right, Wrong, TimeUp }

internal sealed record Move(Pick Pick, PowerUpType? PowerUp = null);

/// <summary>What the player saw of a question: the opponent's Flash or Flip met on it, and whether its buttons stood upside down.</summary>
/// <summary>What a recap page showed: the player's pick, the opponent's, and the gems the opponent's pick earned.</summary>
internal sealed record Recapped(Pick Mine, Pick Theirs, int TheirGems);

internal sealed record Met(Question Question, PowerUpType Received, bool UpsideDown);

internal sealed partial class Seat
{
    private static readonly Vector3 UpsideDown = new(180, 180, 0);

    /// <summary>The versus screen's start once it is up, then the round topic's start: the questions come.</summary>
    public async Task StartFromVersus(string trigger)
    {
        await Until(() => IsOn(OpponentScreen.NodeName) && Sees(() => OpponentScreen.instance!.Trigger) == trigger, "the versus screen's " + trigger);
        await TapWhenReady(OpponentScreen.NodeName, OpponentScreen.StartButtonName, fast: true);
    }

    public Task StartTopic() => TapWhenReady(RoundTopicScreen.NodeName, RoundTopicScreen.StartButtonName, fast: true);

    /// <summary>
    /// Plays the round's questions by taps on the pages; <paramref name="watch"/> lets each question's answers stand
    /// long enough for an opponent's Flip to have turned them before the player looks.
    /// </summary>
    public async Task<List<Met>> PlayQuestions(bool watch, params Move[] moves)
    {
        var met = new List<Met>();
        Question? previous = null;
        for (var i = 0; i < moves.Length; i++)
        {
            var move = moves[i];
            QuestionScreen page = null!;
            await Until(() => QuestionScreen.instance is { blocked: false, timer.isTimerRunning: true } shown && shown.question != previous && (page = shown) is not null,
                "question " + (i + 1) + " of " + moves.Length);
            var question = page.question!;
            if (watch) await Play(QuestionScreen.FlipDelay + page.answerBtns.Count * (2 * QuestionScreen.FlipTurn + QuestionScreen.FlipPause) + 0.2);
            met.Add(new Met(question, Sees(() => page._receivedHurtfullType), page.answerBtns.All(b => b.Node.LocalRotation == UpsideDown)));

            if (move.PowerUp is { } kind)
            {
                var panel = page.PowerUpPanels.Single(p => p.type == kind);
                Tap(panel.Node);
                await Until(() => page.usedPowerupThisQuestion == kind.ToString() && page.timer.isTimerRunning && !page.blocked, "the " + kind + " to take effect");
                if (kind == PowerUpType.FiftyFifty) await Play(0.6);
            }
            switch (move.Pick)
            {
                case Pick.Right:
                    Tap(page.answerBtns.Single(b => b.answer!.isCorrectAnswer).Node);
                    break;
                case Pick.Wrong:
                    Tap(page.answerBtns.First(b => !b.answer!.isCorrectAnswer && !b.removed).Node);
                    break;
                case Pick.TimeUp:
                    await Until(() => page.timeIsUp.Alpha >= 1, "the time-up banner", fast: true);
                    break;
            }
            Assert.True(page.answered, Name + " answered question " + (i + 1));
            previous = question;
            // the gems fly and the knowledge point rises before the next question; the player only watches
            if (i + 1 < moves.Length)
                await Until(() => QuestionScreen.instance?.question != question, "the page after question " + (i + 1), fast: true);
        }
        return met;
    }

    /// <summary>The waiting screen after the round the player opened, and its way home.</summary>
    public async Task WaitsAndGoesHome()
    {
        // the screen takes its home button once it has slid in
        await TapWhenReady(() => Shown(WaitForOpponentScreen.NodeName, WaitForOpponentScreen.HomeButtonName), "the waiting screen's home button", fast: true,
            settle: WaitForOpponentScreen.SlideInSeconds + 0.1);
        await Until(() => IsOn(Hub) && !IsOn(WaitForOpponentScreen.NodeName) && Game.IsTappable(StartButton), "the hub after waiting", fast: true);
    }

    /// <summary>Every recap page's next control, one page after the other, until the shootout is on; what each page showed of both sides.</summary>
    public async Task<List<Recapped>> GoesThroughTheRecap()
    {
        var pages = new List<Recapped>();
        await Until(() => IsOn(RoundRecapTopicScreen.NodeName), "the recap", fast: true);
        while (!IsOn(ShootoutScreen.NodeName))
        {
            var shown = Sees(() => RoundRecapTopicScreen.instance!.currentQuestionID);
            var page = Sees(() => RoundRecapTopicScreen.instance!.recapScreens[RoundRecapTopicScreen.instance.ModuloID(shown)]);
            await Until(() => page.question is { } q && page.Answers.question == q, "the answers of recap page " + (shown + 1), fast: true);
            var answers = page.Answers;
            pages.Add(new Recapped(PickOf(answers.playerAnswer), PickOf(answers.opponentAnswer), answers.chosenAnswerOpponent?.score ?? 0));
            await TapWhenReady(() => page.Node.DescendantsAndSelf().FirstOrDefault(n => n.Name == RecapScreen.NextButtonName && n.ActiveInHierarchy),
                "the next control of recap page " + (shown + 1), fast: true);
            await Until(() => IsOn(ShootoutScreen.NodeName) || Sees(() => RoundRecapTopicScreen.instance!.currentQuestionID) != shown, "the page after recap page " + (shown + 1), fast: true);
        }
        return pages;
    }

    private static Pick PickOf(RecapAnswer box) => box.answer is null ? Pick.TimeUp : box.isCorrect ? Pick.Right : Pick.Wrong;

    /// <summary>The shootout plays out by itself, and the round review comes with its buttons.</summary>
    public async Task WatchesTheShootout()
    {
        await Until(() => IsOn(ShootoutScreen.NodeName), "the shootout", fast: true);
        await Until(() => IsOn(RoundReviewScreen.NodeName) && !IsOn(ShootoutScreen.NodeName), "the round review", fast: true);
    }

    /// <summary>The review's next-round button: the next round's topic, then its questions.</summary>
    public async Task NextRound()
    {
        await TapWhenReady(RoundReviewScreen.NodeName, RoundReviewScreen.NextRoundButtonName, fast: true);
        await Until(() => IsOn(RoundTopicScreen.NodeName) && !IsOn(RoundReviewScreen.NodeName), "the next round's topic", fast: true);
        await StartTopic();
    }

    /// <summary>The row of the battle in the hub's list, tapped once it says the battle is the player's to open.</summary>
    public async Task OpensTheRow(string battleId, Func<BattleView, bool> ready, string what, bool fast = false)
    {
        await Until(() => RowOf(battleId) is { } row && ready(row) && CanTap(row.Node), what, fast);
        Tap(RowOf(battleId)!.Node);
    }
}
