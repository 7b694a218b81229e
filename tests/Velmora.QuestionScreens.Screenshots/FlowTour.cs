/*
 * Adds the battle tour's pictures of the screens before, between and after the questions. Each
 * step calls BeginFlow, which clears the stage and makes a newly built battle the current one,
 * then shows a screen and plays its animation for a set number of seconds, so the picture catches
 * a chosen moment. The steps work on shared static state: the current battle, the signed-in user's
 * script data and the screens' single instances. BeginFlow must therefore come before the screen
 * is shown, or the screen would meet the battle of an earlier step.
 */
using System.Text.Json.Nodes;
using GameSparksKovel;
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using Velmora.Protocol.Challenges;
using BattleModel = Velmora.Client.Battle.Battle;
using JsonValue = Velmora.Client.Util.JsonValue;

namespace Velmora.QuestionScreens.Screenshots;

// The screens around a round's questions: the versus screen, the waiting screen, the recap pages and the round review.
internal sealed partial class BattleTour
{
    private void AddFlowSteps()
    {
        Add("battle-time", () =>
        {
            BeginFlow([Ocean()], "");
            BattleTimeView.instance!.AnimationTurnOnScreen(null);
            Play(0.8);
        });
        Add("versus", () =>
        {
            BeginFlow([Ocean()], "");
            Versus().ShowVersusOpponent();
            Play(4.3 + 1.2);
        });
        Add("versus-clash", () =>
        {
            BeginFlow([Ocean()], "");
            Versus().ShowVersusOpponent();
            // The moment is read from the screen's own timetable, so the picture stays a tenth of
            // a second after the clash if the timings change.
            Play(OpponentScreen.MomentsOf(OpponentScreen.WithOpponent).Clash + 0.1);
        });
        Add("versus-new-battle", () =>
        {
            // Leaves the rival out of the accepted players, so the battle has nobody but me in it
            // yet.
            BeginFlow([Ocean()], "", alone: true);
            Versus().ShowOpenNewBattle();
            Play(3 + 1.2);
        });
        Add("versus-opponent-responded", () =>
        {
            BeginFlow([Ocean()], "");
            Versus().ShowOpponentRespondedBattle();
            Play(3.3 + 1.2);
        });
        Add("waiting", () =>
        {
            BeginFlow([Ocean()], "");
            // BeginFlow has hidden the score bar, so a step that wants it in the picture must show
            // it again.
            ScoreBar.instance!.ShowScoreBar();
            WaitForOpponentScreen.instance!.SlideIn();
            Play(1.2);
        });
        Add("waiting-no-opponent", () =>
        {
            BeginFlow([Ocean()], "", alone: true);
            ScoreBar.instance!.ShowScoreBar();
            WaitForOpponentScreen.instance!.SlideIn();
            Play(1.2);
        });
        Add("recap-sliding-in", () =>
        {
            BeginFlow([Ocean()], Answers(("ocean", "ocean-right", 3, ""), ("ocean", "ocean-wrong2", 0, "")));
            RoundRecapTopicScreen.instance!.ShowRoundRecapScreen();
            // Stops after 1.3 seconds, where the recap of the next step plays for 2.9, so the page
            // is caught while still moving.
            Play(1 + 0.3);
        });
        Add("recap-one-right", () =>
        {
            BeginFlow([Ocean()], Answers(("ocean", "ocean-right", 3, "Freeze"), ("ocean", "ocean-wrong2", 0, "")));
            RoundRecapTopicScreen.instance!.ShowRoundRecapScreen();
            Play(1 + 1 + 0.4 + 0.5);
        });
        Add("recap-both-right", () =>
        {
            BeginFlow([Ocean()], Answers(("ocean", "ocean-right", 3, ""), ("ocean", "ocean-right", 2, "FiftyFifty")));
            RoundRecapTopicScreen.instance!.ShowRoundRecapScreen();
            Play(1 + 1 + 0.4 + 0.5);
        });
        Add("recap-opponent-timed-out", () =>
        {
            // The rival's empty answer id with a score of 0 stands for a question that ran out of
            // time.
            BeginFlow([Paints(withPicture: true)], Answers(("paints", "paints-wrong1", 0, ""), ("paints", "", 0, "")));
            RoundRecapTopicScreen.instance!.ShowRoundRecapScreen();
            Play(1 + 1 + 0.4 + 0.5);
        });
        Add("recap-picture-answers", () =>
        {
            BeginFlow([Flags()], Answers(("flags", "flags-right0", 2, ""), ("flags", "flags-wrong21", 0, "")));
            RoundRecapTopicScreen.instance!.ShowRoundRecapScreen();
            Play(1 + 1 + 0.4 + 0.5);
        });
        Add("recap-explanation", () =>
        {
            var question = Ocean();
            // Set before the recap is shown; the explanation belongs to the question, not to the
            // answers.
            question.feedback = "The Pacific covers about a third of the Earth's surface – more than all the land put together.";
            BeginFlow([question], Answers(("ocean", "ocean-right", 3, ""), ("ocean", "ocean-wrong1", 0, "")));
            RoundRecapTopicScreen.instance!.ShowRoundRecapScreen();
            // Plays for 4.9 seconds, 2 more than the other settled recap pages, to reach the
            // explanation.
            Play(1 + 1 + 2.4 + 0.5);
        });
        Add("round-review", () =>
        {
            // Round 2 puts one empty round before the answers, so they land in the second entry of
            // the battle's rounds.
            BeginFlow([Ocean(), Flags(), Ocean()], Answers(("ocean", "ocean-right", 3, ""), ("ocean", "ocean-wrong1", 0, "")), round: 2);
            // The review needs an older value to count up from: 20 seen before and 33 now make a
            // gain of 13. BeginFlow resets neither number, so a step that shows the review sets
            // both itself.
            SeenBefore(20);
            XPSystem.sharedInstance.xpByCategory["geography"] = 33;
            RoundReviewScreen.instance!.ShowRoundReviewScreen(gameEnded: false, victory: false);
            // the level gained has been counted up; the bar is filling to today's XP
            Play(0.2 + 1 + 0.6);
        });
        Add("round-review-last-round", () =>
        {
            BeginFlow([Ocean(), Flags(), Ocean()], Answers(("ocean", "ocean-right", 3, ""), ("ocean", "ocean-wrong1", 0, "")), round: 1);
            SeenBefore(31);
            XPSystem.sharedInstance.xpByCategory["geography"] = 33;
            // The end of the game is told by these flags, not worked out from the round number,
            // which is 1 here.
            RoundReviewScreen.instance!.ShowRoundReviewScreen(gameEnded: true, victory: true);
            Play(0.2 + 1 + 0.5);
        });
    }

    // the geography XP the player saw last on the progression page
    private static void SeenBefore(int xp) =>
        ServerManager.currentUser.scriptData!.SetField("prevProgressionLevels",
            JsonValue.Parse("[" + string.Join(",", CategoryMetadata.CategoryIds().Select(t => t == "geography" ? xp : 0)) + "]"));

    /// <summary>
    /// BeginFlow turns all screens off, so the versus screen is switched on here before a step
    /// starts one of its animations.
    /// </summary>
    private static OpponentScreen Versus()
    {
        var versus = OpponentScreen.instance!;
        versus.TurnOnScreen();
        return versus;
    }

    // both players' answers to the first question: mine, then the rival's
    private static string Answers((string Q, string A, int S, string P) mine, (string Q, string A, int S, string P) theirs)
    {
        // Wraps one answer as a player's round entry. The elapsed time is the same for everyone;
        // question, answer, score and power-up come from the tuple in that order.
        static JsonObject Of((string Q, string A, int S, string P) a) => new()
        {
            ["chosenAnswers"] = new JsonArray(new JsonObject { ["questionId"] = a.Q, ["answerId"] = a.A, ["score"] = a.S, ["elapsedTime"] = 4, ["usedPowerup"] = a.P }),
        };
        // The keys must equal the player ids that BeginFlow gives the battle, or the answers would
        // belong to nobody in it.
        return new JsonObject { ["me"] = Of(mine), ["rival"] = Of(theirs) }.ToJsonString();
    }

    /// <summary>
    /// Builds a running battle from JSON in the shape of the service's challenge data and makes it
    /// current. Empty answers give a round nobody has answered yet. The round must be at least 1,
    /// as a negative repeat count throws.
    /// </summary>
    private void BeginFlow(Question[] questions, string answers, bool alone = false, int round = 1)
    {
        // Tweens left from the step before would go on moving nodes during this one, so they are
        // stopped before the screens are reset.
        stage.Tweens.KillAll();
        PowerUpScreen.instance?.Node.SetActive(false);
        UIManager.instance.TurnOffAllScreens();
        ScoreBar.instance!.HideScoreBar();
        // Earlier rounds are filled with empty objects so that the answers sit at the current
        // round: round 2 gives "{},answers" and round 1 gives the answers alone.
        var rounds = string.Join(",", Enumerable.Repeat("{}", round - 1).Append(answers.Length > 0 ? answers : "{}"));
        var scriptData = new JsonObject { ["roundNumber"] = round, ["battleStatus"] = JsonNode.Parse("{\"rounds\":[" + rounds + "]}") };
        List<ChallengePlayer> accepted = [new ChallengePlayer { Id = "me", Name = ServerManager.currentUser.displayName }];
        if (!alone) accepted.Add(new ChallengePlayer { Id = "rival", Name = "Ada Lovelace" });
        var details = new ChallengeObject { ChallengeId = "tour", State = "RUNNING", Challenger = new ChallengePlayer { Id = "rival", Name = "" }, Accepted = accepted, ScriptData = scriptData };
        var battle = new BattleModel(new Challenge(null, details));
        // Raises the number of rounds if the asked round lies beyond it, and never lowers it.
        battle.numberOfRounds = Math.Max(battle.numberOfRounds, round);
        battle.currentRound.questionList = new QuestionList([.. questions], "geography");
        BattleModel.currentBattle = battle;
        ServerManager.currentUser.scriptData!.SetField("playerLevel", JsonValue.Parse("12")).SetField("rankingScore", JsonValue.Parse("1480"))
            .SetField("matchesWon", JsonValue.Parse("23")).SetField("matchesLost", JsonValue.Parse("9"));
        // A battle without an opponent skips this, as in the steps that play alone.
        if (battle.opponent is { } rival)
            rival.scriptData = JsonValue.Parse("""{"playerLevel":9,"rankingScore":1325,"matchesWon":17,"matchesLost":11}""");
        // Comes after the battle and both players' figures are in place, since the score bar is
        // filled from the battle's state at this call.
        RoundTopicScreen.instance!.UpdateScoreBarWithStateOfBattle(battle);
        ScoreBar.instance.playerNameTxt.Alpha = ScoreBar.instance.opponentNameTxt.Alpha = 1;
    }
}
