using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Game;
using Velmora.Client.Util;
using Account = GameSparksKovel.Extendable.User;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.EndToEnd.Tests.Support;

/// <summary>What the battle screens would do for a player, step by step, through the game controller.</summary>
public static class BattleMoves
{
    /// <summary>A round as played: the question ids in the order shown, and the upload of the answers.</summary>
    public sealed record PlayedRound(int Number, List<string> QuestionIds, Promise Upload);

    /// <summary>
    /// Answers every question of the current round: the first <paramref name="right"/> correctly, the rest
    /// wrongly, each with <paramref name="secondsLeft"/> on the clock; then the round is finished.
    /// </summary>
    public static PlayedRound PlayCurrentRound(this Player player, int right, float secondsLeft = 0) => player.Do(() =>
    {
        var round = BattleModel.GetCurrentRound() ?? throw new InvalidOperationException(player.Name + " has no round to play");
        var ids = new List<string>();
        while (round.HasMoreQuestions())
        {
            var question = round.NextQuestion()!;
            ids.Add(question.id);
            var answer = ids.Count <= right ? question.CorrectAnswer() : question.answers.FirstOrDefault(a => !a.isCorrectAnswer);
            round.RegisterAnswer(answer, question, secondsLeft, "");
        }
        // reading each question and using its clock takes that long: the service scores answers that came sooner as time-ups
        var taken = round.ChosenAnswerStore().GetChosenAnswersForPlayer(ServerManager.currentUser)
            .Sum(a => round.questionList?.GetQuestionById(a.questionId) is { } q ? q.questionTime + q.answerTime - a.elapsedTime : 0);
        player.TimePasses?.Invoke(TimeSpan.FromSeconds(taken + 1));
        GameController.instance.FinishRound();
        return new PlayedRound(round.roundNumber, ids, round.submission!);
    });

    /// <summary>The shootout of a finished round: the bar decides what the player is told, and the service hears it was seen.</summary>
    public static string WatchResults(this Player player, BattleModel battle, int roundNumber) => player.Do(() =>
    {
        var share = battle.scoreKeeper.RemainingScore(battle.player, battle.opponent!, roundNumber);
        var status = share >= Constants.GEMS_IN_SCORE_BAR ? "Won" : share <= 0 ? "Lost" : "Running";
        GameController.instance.ResultsSeenFor(battle.GetRound(roundNumber), status);
        return status;
    });

    public static Promise<bool> CreateOrJoinBattle(this Player player) => player.Do(() => GameController.instance.CreateOrJoinBattle());

    public static Promise Resume(this Player player, BattleModel battle) => player.Do(() => GameController.instance.ResumeBattle(battle));

    public static Promise StartNextRound(this Player player, BattleModel battle) => player.Do(() => GameController.instance.StartNextRound(battle));

    public static Promise RefreshBattles(this Player player) => player.Do(() => GameController.instance.RefreshBattlesList());

    /// <summary>The player's stored data as the service keeps it now (the keys battles change).</summary>
    public static async Task<(int ranking, int won, int lost)> Standing(this Player player, Table table)
    {
        await table.Settle(player, player.Do(() => Account.LoadCurrent()).AsPromise());
        return player.Do(() =>
        {
            var data = player.Me.scriptData;
            return (data?.GetInt("rankingScore") ?? 0, data?.GetInt("matchesWon") ?? 0, data?.GetInt("matchesLost") ?? 0);
        });
    }
}
