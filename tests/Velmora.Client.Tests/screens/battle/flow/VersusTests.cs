/*
 * Shows the versus screen in its three forms, a new match, a known rival and a rival who has
 * responded, then presses Enter to see which screen follows. The accepted list and the stored
 * rounds given to AfterRoundWorld decide who is at the table and what has been played.
 * TurnOnScreen comes before the Show call, and the clock has to pass the start button's moment
 * before Enter is pressed.
 */
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Screens.Battle;
using Velmora.Client.Util;
using Velmora.Engine.Input;

namespace Velmora.Client.Tests.Screens.Battle.Flow;

// The versus screen before a round: who meets whom, and where its start button leads.
public sealed class VersusTests
{
    [Fact]
    public void A_new_match_shows_only_the_players_card_and_starts_at_the_round_topic()
    {
        // Only "me" has accepted, which leaves the second seat open.
        using var world = new AfterRoundWorld([BattleScreenWorld.Textual("q1")], challenger: "me", accepted: ["me"]);
        world.Me.scriptData!.SetField("playerLevel", JsonValue.Parse("7")).SetField("rankingScore", JsonValue.Parse("1250"))
            .SetField("matchesWon", JsonValue.Parse("4"));
        var versus = OpponentScreen.instance!;
        versus.TurnOnScreen();

        versus.ShowOpenNewBattle();
        world.Game.Advance(3);

        var card = versus.playerFragments[0];
        Assert.Equal(("7", "Me"), (card.avatarProgression.Text, card.nameText.Text));
        // the test device plays in German: numbers are written the German way
        Assert.Equal(["1.250", "4", "0"], new[] { 1, 3, 5 }.Select(i => card.statsTexts[i].Text));
        Assert.False(versus.playerFragments[1].Node.ActiveSelf);
        Assert.True(versus.Node.Find(OpponentScreen.OpenSeatName)!.ActiveInHierarchy);
        // no one to clash with: only the button's sound
        Assert.Equal(["61"], world.Heard());

        world.Game.Key(Key.Enter);
        world.Game.Advance(0.6);
        Assert.True(RoundTopicScreen.instance!.Node.ActiveSelf);
        Assert.False(versus.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(false, OpponentScreen.WithOpponent, RoundTopicScreen.NodeName)]
    [InlineData(true, OpponentScreen.OpponentRespond, RoundRecapTopicScreen.NodeName)]
    public void Meeting_the_rival_clashes_and_starts_the_round_or_the_recap_of_the_round_they_answered(bool responded, string trigger, string next)
    {
        // The recap needs a round that both players have answered, so q1 is stored for each of
        // them; a fresh round starts with nothing stored.
        var rounds = responded ? "{" + AfterRoundWorld.Answers("me", ("q1", "q1-right", 3, "")) + "," + AfterRoundWorld.Answers("rival", ("q1", "", 0, "")) + "}" : "";
        using var world = new AfterRoundWorld([BattleScreenWorld.Textual("q1")], rounds, challenger: "me");
        var versus = OpponentScreen.instance!;
        versus.TurnOnScreen();

        if (responded) versus.ShowOpponentRespondedBattle();
        else versus.ShowVersusOpponent();
        // The wait is taken from the trigger's own timetable, half a second past the button's
        // moment, so it follows if that timing changes.
        world.Game.Advance(OpponentScreen.MomentsOf(trigger).Button + 0.5);

        Assert.Equal(trigger, versus.Trigger);
        Assert.Equal(System.Numerics.Vector3.One, versus.Node.Require(OpponentScreen.VersusName).LocalScale);
        Assert.Equal("rival", versus.playerFragments[1].nameText.Text);
        // the rival's personal clip or the standard versus sound, then the clash and the button
        Assert.Equal(["31", "60", "61"], world.Heard());
        // The glow comes later than the button: still off here, and on after a further 3.3 seconds
        // for a response or 4.3 for a plain meeting.
        Assert.False(versus.glow.Node.ActiveSelf);
        world.Game.Advance(responded ? 3.3 : 4.3);
        Assert.True(versus.glow.Node.ActiveSelf);

        world.Game.Key(Key.Enter);
        world.Game.Advance(1.1);
        Assert.True(world.Game.Find(next).ActiveInHierarchy);
        Assert.False(versus.Node.ActiveSelf);
    }
}
