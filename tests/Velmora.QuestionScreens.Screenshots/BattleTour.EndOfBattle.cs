/*
 * Adds the steps for the shootout, the victory and defeat screens and the rematch popup to the
 * tour. Shootout and Victory both go through EndOfBattle, which clears what the step before left
 * on the stage, builds a battle from a short string of round scores and makes it the current one.
 * They then show their screen, and the step plays game time up to the moment for the picture. The
 * rematch steps continue from a finished victory or defeat, because the popup takes its rival from
 * the current battle.
 */
using System.Text.Json.Nodes;
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Ui;
using Velmora.Protocol.Challenges;
using BattleModel = Velmora.Client.Battle.Battle;

namespace Velmora.QuestionScreens.Screenshots;

// The end of a round and of a battle: the shootout in flight, the victory and the defeat with the
// leaderboard row moved, and the rematch popup in each of its states.
internal sealed partial class BattleTour
{
    private void AddEndOfBattleSteps()
    {
        // The seconds are written as a sum of the stretches that pass before the moment shown, so
        // a change in the timing of one stretch is made in one term. Here they come to 4.7.
        Add("shootout-falling", () => { Shootout("3:2 5:3"); Play(1 + 0.3 + 2.2 + 1.2); });
        Add("shootout-clash", () => { Shootout("3:2 5:3"); Play(5.12); });
        Add("shootout-waiting-gems", () => { Shootout("3:2 5:3"); Play(1 + 0.3 + 2.2 + 2.4 + 1.4 + 1.6); });
        Add("shootout-cracking", () => { Shootout("3:2 5:3"); Play(1 + 0.3 + 2.2 + 2.4 + 1.4 + 1.2 + 2.3); PlayUntilTheFlashHasFaded(); });
        // The button is pressed while the shootout is still under way, so the picture shows what
        // follows 0.5 seconds after it.
        Add("shootout-final", () => { Shootout("3:2 5:3"); Play(1.5); ShootoutScreen.instance!.ContinueButtonPressed(); Play(0.5); });
        // The extra text begins with a comma because EndOfBattle sets it straight after the round
        // number in a JSON object.
        Add("shootout-forfeit", () => { Shootout("3:2 2:1", ",\"winnerId\":\"me\",\"winType\":\"forfeit\"", "COMPLETE"); Play(1 + 0.3 + 0.8 + 0.5); PlayUntilTheFlashHasFaded(); });
        Add("victory-start", () => { Victory(true); Play(0.95); });
        Add("victory", () => { Victory(true); Play(10.6); });
        Add("defeat-start", () => { Victory(false); Play(1.2); });
        Add("defeat", () => { Victory(false); Play(11.2); });
        Add("rematch-start", () => { Victory(true); Play(10.6); RematchPopup.instance!.StartRematch(Rival(), false, null); Play(2.2); });
        // The state is set on the popup directly, as no service is there to answer. The next step
        // plays the same state for 4.7 seconds instead of 1.6.
        Add("rematch-sending", () => { Victory(true); Play(10.6); Rematch().Refresh(RematchPopupState.SendingRequest); Play(1.6); });
        Add("rematch-sent", () => { Victory(true); Play(10.6); Rematch().Refresh(RematchPopupState.SendingRequest); Play(4.7); });
        Add("rematch-request", () => { Victory(false); Play(11.2); RematchPopup.instance!.RematchRequest(BattleModel.currentBattle!); Play(2.2); });
    }

    // the white flash of a crack covers the whole screen for a moment; the picture waits for the scene under it
    private void PlayUntilTheFlashHasFaded()
    {
        // Without a flash node or its canvas group this is null, and the loop below does not run.
        var flash = stage.Root.Find(ScreenFlash.NodeName)?.GetComponent<Velmora.Engine.Drawing.CanvasGroup>();
        // An alpha of 0.04 or less counts as faded. The limit of 60 frames, one second, ends the
        // wait if a flash stays on.
        for (var frames = 0; flash is not null && flash.Alpha > 0.04f && frames < 60; frames++) Play(1.0 / 60);
    }

    private RematchPopup Rematch()
    {
        var popup = RematchPopup.instance!;
        popup.StartRematch(Rival(), false, null);
        Play(2.2);
        return popup;
    }

    /// <summary>
    /// Needs a current battle, so EndOfBattle must have run before.
    /// </summary>
    private static User Rival() => BattleModel.currentBattle!.opponent!;

    // rounds as "mine:theirs" gems; the last one is shown
    private void Shootout(string rounds, string extra = "", string state = "RUNNING")
    {
        // "3:2 5:3" makes two rounds, and the screen opens on round 2 with 5 gems against 3.
        EndOfBattle(rounds, extra, state);
        ShootoutScreen.instance!.ShowShootoutScreen();
    }

    private void Victory(bool won)
    {
        EndOfBattle(won ? "3:1 5:2 4:1" : "1:3 2:5 1:4", "", "COMPLETE");
        // EndOfBattle brings the score bar up, so it can only be hidden after that call.
        ScoreBar.instance!.HideScoreBar();
        var screen = VictoryScreen.instance!;
        screen.Show(won);
        string[] names = ["Marie Curie", "Alan Turing", "Grace Hopper", "Ada Lovelace", "Carl Sagan", "Rosalind Franklin", "Niels Bohr", "Emmy Noether"];
        // a victory from 125 to 130 passes two rows; a defeat from 125 to 122 falls below two
        int[] scores = won ? [140, 136, 132, 130, 128, 127, 122, 118] : [140, 136, 132, 124, 123, 122, 118, 112];
        // The player's place in the scores above: 130 at index 3 after a victory, 122 at index 5
        // after a defeat.
        var mine = won ? 3 : 5;
        // Ranks start at 12, so the player stands at 15 or 17. The name at the player's own index
        // is left out, which keeps names and scores in step. Moving the player's score means
        // changing the index too.
        var rows = scores.Select((score, i) => i == mine
            ? new VictoryLeaderboard.Row(12 + i, ServerManager.currentUser.displayName!, "me", score)
            : new VictoryLeaderboard.Row(12 + i, names[i], "p" + i, score)).ToList();
        screen.entries = rows;
    }

    private void EndOfBattle(string rounds, string extra, string state)
    {
        // Tweens are stopped before anything is reset, or one still running could change the
        // values again.
        stage.Tweens.KillAll();
        // a flash stopped half-way by the step before would veil this one
        if (stage.Root.Find(ScreenFlash.NodeName) is { } flash) flash.RequireComponent<Velmora.Engine.Drawing.CanvasGroup>().Alpha = 0;
        // The list is completed first, because destroying a node changes the tree being searched.
        foreach (var gem in stage.Root.DescendantsAndSelf().Where(n => n.Name.StartsWith("ShootoutGem", StringComparison.Ordinal)).ToList()) gem.Destroy();
        PowerUpScreen.instance?.Node.SetActive(false);
        UIManager.instance.TurnOffAllScreens();
        RematchPopup.instance!.Node.SetActive(false);
        var list = rounds.Split(' ').Select(r => r.Split(':')).ToList();
        // The whole score of a round is put on a single answer, as only the sum matters here. Text
        // that is not a whole number throws.
        static JsonObject Side(string gems) => new() { ["chosenAnswers"] = new JsonArray(new JsonObject { ["score"] = int.Parse(gems, System.Globalization.CultureInfo.InvariantCulture) }) };
        var json = new JsonArray(list.Select(r => (JsonNode)new JsonObject { ["me"] = Side(r[0]), ["rival"] = Side(r[1]) }).ToArray());
        // "3:2 5:3" without extra text gives {"roundNumber":2}, so the last round given is the
        // current one.
        var scriptData = (JsonObject)JsonNode.Parse("{\"roundNumber\":" + list.Count + extra + "}")!;
        scriptData["battleStatus"] = new JsonObject { ["rounds"] = json };
        // The ids "me" and "rival" must match the keys used in the rounds, as they tie the scores
        // to the players.
        var details = new ChallengeObject
        {
            ChallengeId = "tour-end",
            State = state,
            Challenger = new ChallengePlayer { Id = "me", Name = "" },
            Accepted = [new ChallengePlayer { Id = "me", Name = ServerManager.currentUser.displayName }, new ChallengePlayer { Id = "rival", Name = "Ada Lovelace" }],
            ScriptData = scriptData,
        };
        var battle = new BattleModel(new Challenge(null, details));
        // Set before any screen is shown, since the steps and Rival read the battle from here.
        BattleModel.currentBattle = battle;
        // the bar as it stood before the round, as the recap leaves it
        RoundTopicScreen.instance!.UpdateScoreBarWithStateOfBattle(battle);
        ScoreBar.instance!.ShowScoreBar();
        // Both names are made fully opaque, whatever alpha an earlier step left on them.
        ScoreBar.instance.playerNameTxt.Alpha = ScoreBar.instance.opponentNameTxt.Alpha = 1;
    }
}
