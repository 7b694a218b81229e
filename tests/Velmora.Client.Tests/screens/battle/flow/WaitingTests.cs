/*
 * Checks where a player goes after the last question of a round, and what the waiting screen says
 * and plays. The first test walks through the question screen, while the others call the session's
 * ShowWaitForOpponent hook directly, so they need no question to be played. The challenger decides
 * who opened the round, and the accepted list decides whether there is a rival to name.
 */
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Screens.Battle;
using Velmora.Client.Ui;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.Screens.Battle.Flow;

// The last question of a round has been left: who opened the round waits, who completed it sees the recap.
public sealed class WaitingTests
{
    [Theory]
    [InlineData("me", WaitForOpponentScreen.NodeName)]
    [InlineData("rival", RoundRecapTopicScreen.NodeName)]
    public void Leaving_the_last_question_of_round_one_hands_the_player_to_the_waiting_screen_or_the_recap(string opener, string expected)
    {
        // When the rival opened the round, their answer is stored beforehand, so the player's own
        // turn completes it.
        var rivalPlayed = opener == "rival" ? "{" + AfterRoundWorld.Answers("rival", ("q1", "q1-right", 3, "")) + "}" : "";
        using var world = new AfterRoundWorld([BattleScreenWorld.Textual("q1")], rivalPlayed, challenger: opener);
        var sequencer = QuestionTopicScreen.instance!;
        sequencer.ShowQuestionScreen();
        world.Game.Advance(1);

        // The round has a single question, so asking for the next one already ends it.
        sequencer.TryShowNextQuestion();
        world.Game.Advance(1.1);

        string[] pages = [WaitForOpponentScreen.NodeName, RoundRecapTopicScreen.NodeName];
        // Filtering both pages and comparing the list shows that the expected page is up and the
        // other is not.
        Assert.Equal([expected], pages.Where(p => world.Game.Find(p).ActiveInHierarchy));
    }

    [Fact]
    public void The_waiting_screen_after_round_one_names_the_rival_in_the_rivals_colour_and_plays_the_waiting_music()
    {
        using var world = new AfterRoundWorld([BattleScreenWorld.Textual("q1")], challenger: "me");
        var screen = WaitForOpponentScreen.instance!;

        world.Session.BattleHooks.ShowWaitForOpponent!();
        world.Game.Advance(1.1);

        var palette = world.Session.Palette;
        // The sentence is built from three coloured pieces, and only the middle one, the name,
        // takes the opponent's colour.
        Assert.Equal("<color=#" + HexToColorConverter.ColorToHex(palette.foregroundTextColor) + ">wait_for_round_opponent_first_label</color>"
            + "<color=#" + HexToColorConverter.ColorToHex(palette.opponentColor) + ">rival</color>"
            + "<color=#" + HexToColorConverter.ColorToHex(palette.foregroundTextColor) + ">wait_for_round_opponent_last_label</color>", screen.whosTurnInfoTxt.Text);
        Assert.Equal(("wait_for_round_complete", "wait_for_round_advice"), (screen.roundNoText.Text, screen.anotherMatchText.Text));
        Assert.Equal("rival", screen.opponentAvatar.userId);
        Assert.Contains("52", world.LastMusic());
        // If the two colours were equal, the text check above could not tell whether the name was
        // coloured differently from its labels.
        Assert.NotEqual(palette.foregroundTextColor, palette.opponentColor);
    }

    [Fact]
    public void A_battle_nobody_has_joined_names_the_opponent_to_wait_for_and_escape_goes_home()
    {
        using var world = new AfterRoundWorld([BattleScreenWorld.Textual("q1")], challenger: "me", accepted: ["me"]);
        var screen = WaitForOpponentScreen.instance!;
        // The score bar is shown first, so that its alpha of 0 at the end proves that going home
        // hid it.
        ScoreBar.instance!.ShowScoreBar();

        world.Session.BattleHooks.ShowWaitForOpponent!();
        world.Game.Advance(1.1);
        // Only the label and its closing tag are compared, so this check leaves the colour open.
        Assert.Contains(">wait_for_your_opponent</color>", screen.whosTurnInfoTxt.Text);

        world.Game.Key(Key.Escape);
        world.Game.Advance(0.6);
        Assert.False(screen.Node.ActiveSelf);
        Assert.Equal(0, ScoreBar.instance.canvasGroup.Alpha);
    }
}
