/*
 * Opens the round review on a prepared world and checks its coins, level bar, buttons and reaction
 * to Enter and Escape. World builds the battle and sets the XP seen last and held now, while
 * MyAnswers writes the player's stored answers. The world has to exist before
 * RoundReviewScreen.instance is read, and the XP has to be set before the review is shown. The
 * tests step the clock with Game.Advance, so a check depends on the seconds advanced before it.
 */
using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Screens.Battle;
using Velmora.Client.Tests.Screens.Battle;
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Screens.Battle.Flow;

// After the shootout: the round's coins, and the topic's level filling from what the player saw last to what they hold now.
public sealed class RoundReviewTests
{
    private static readonly Question[] Three = [BattleScreenWorld.Textual("q1"), BattleScreenWorld.Textual("q2"), BattleScreenWorld.Textual("q3")];

    /// <summary>
    /// rounds is a whole JSON object or empty, while extra is a bare run of JSON properties without
    /// braces.
    /// </summary>
    private static AfterRoundWorld World(int seenXP, int nowXP, string rounds = "", int round = 1, string extra = "")
    {
        var world = new AfterRoundWorld(Three, rounds, challenger: "me", round: round, extraScriptData: extra);
        // the topic is third in the packaged catalogue's order; the others were seen at other values
        var topics = CategoryMetadata.CategoryIds().ToList();
        // The array is matched to topics by position, so it has to follow the order of
        // CategoryIds. The other topics get 40 plus their index, 40 for the first and 41 for the
        // second, so a value read from the wrong place cannot pass for seenXP.
        var seen = topics.Select(t => t == AfterRoundWorld.Topic ? seenXP : 40 + topics.IndexOf(t)).ToArray();
        world.Me.scriptData!.SetField("prevProgressionLevels", JsonValue.Parse("[" + string.Join(",", seen) + "]"));
        XPSystem.sharedInstance.xpByCategory[AfterRoundWorld.Topic] = nowXP;
        XPSystem.sharedInstance.xpByCategory["history"] = 3;
        return world;
    }

    /// <summary>
    /// MyAnswers(2) gives q1-right and q2-right with a score of 3 and q3-wrong1 with 0.
    /// </summary>
    private static string MyAnswers(int right) =>
        "{" + AfterRoundWorld.Answers("me", Enumerable.Range(1, 3).Select(i => ("q" + i, i <= right ? "q" + i + "-right" : "q" + i + "-wrong1", i <= right ? 3 : 0, "")).ToArray()) + "}";

    [Fact]
    public void The_topics_level_fills_from_the_xp_seen_last_through_the_level_gained_to_the_xp_held_now()
    {
        // seen 8 XP (level 1 of 0–9), now 12 (level 2 of 10–24): two right answers
        using var world = World(seenXP: 8, nowXP: 12, rounds: MyAnswers(2));
        var review = RoundReviewScreen.instance!;

        review.ShowRoundReviewScreen(gameEnded: false, victory: false);
        var progress = review.progressIndicator;
        Assert.Equal((1, 0.8f), (progress.ShownLevel, progress.Progress));
        Assert.Equal(["RightCoin", "RightCoin", "WrongCoin"], review.KPCoinsArea.Children.Select(c => c.Name));
        Assert.Equal("3 round_questions_text", review.noQuestionsText.Text);
        // Level 2 ends at 24, so the next level is 25 − 12 = 13 XP away.
        Assert.Equal("13 round_knowledge_points_text", review.tillNextLevelText.Text);

        world.Game.Advance(0.2 + 1 + 0.1);
        Assert.Equal(2, progress.ShownLevel);
        world.Game.Advance(1);
        // Two points into level 2, which is fifteen wide: (12 − 10) / 15.
        Assert.Equal(2f / 15, progress.Progress, 3);
    }

    [Fact]
    public void A_level_change_already_seen_starts_from_the_xp_before_this_rounds_right_answers()
    {
        // Seen and held XP are equal here, so the starting point can only come from taking back
        // one XP for each right answer.
        using var world = World(seenXP: 12, nowXP: 12, rounds: MyAnswers(3));
        var review = RoundReviewScreen.instance!;

        review.ShowRoundReviewScreen(gameEnded: false, victory: false);

        // 12 − 3 = 9: the end of level 1
        Assert.Equal((1, 0.9f), (review.progressIndicator.ShownLevel, review.progressIndicator.Progress));
        Assert.Equal(3, review.KPCoinsArea.Children.Count(c => c.Name == "RightCoin"));
    }

    public static TheoryData<bool, int, string, string> Endings => new()
    {
        // game ended, the battle's rounds, its extra data → the buttons shown
        { false, 1, "", RoundReviewScreen.NextRoundButtonsName },
        { true, 3, "", RoundReviewScreen.NextRoundButtonsName },
        { true, 1, "", RoundReviewScreen.ContinueButtonName },
        { true, 1, "\"bot\":true", RoundReviewScreen.HomeButtonName },
        { false, 1, "\"winnerId\":\"rival\",\"winType\":\"forfeit\"", RoundReviewScreen.ContinueButtonName },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_review_offers_the_next_round_the_end_of_the_battle_or_home(bool gameEnded, int rounds, string extra, string shown)
    {
        using var world = World(seenXP: 0, nowXP: 3, rounds: MyAnswers(1), extra: extra);
        // The reviewed round is round 1, so with three rounds a later one is still to come, and
        // the next-round buttons are expected even when gameEnded is true.
        world.Battle.numberOfRounds = rounds;
        var review = RoundReviewScreen.instance!;

        review.ShowRoundReviewScreen(gameEnded, victory: true);

        string[] all = [RoundReviewScreen.NextRoundButtonsName, RoundReviewScreen.ContinueButtonName, RoundReviewScreen.HomeButtonName];
        // Comparing the whole list also proves that the other two choices are hidden.
        Assert.Equal([shown], all.Where(b => review.Node.Find(b)!.ActiveInHierarchy));
    }

    [Fact]
    public void Continue_at_the_end_of_a_forfeited_battle_opens_the_victory_screen_for_its_winner()
    {
        using var world = World(seenXP: 0, nowXP: 3, rounds: MyAnswers(1), extra: "\"winnerId\":\"rival\",\"winType\":\"forfeit\"");
        var review = RoundReviewScreen.instance!;
        review.ShowRoundReviewScreen(gameEnded: false, victory: true);
        world.Game.Advance(0.6);

        world.Game.Key(Velmora.Engine.Input.Key.Enter);

        // The recorded outcome is false although the review was shown with victory: true: the
        // winnerId in the battle's data decides, and it names the rival.
        Assert.Equal([false], world.Victories);
        world.Game.Advance(1.1);
        Assert.False(review.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Escape_goes_home_from_the_review_unless_the_battle_has_ended_and_its_victory_screen_waits(bool ended, bool leaves)
    {
        using var world = World(seenXP: 0, nowXP: 3, rounds: MyAnswers(1));
        var review = RoundReviewScreen.instance!;
        review.ShowRoundReviewScreen(gameEnded: ended, victory: true);
        world.Game.Advance(0.6);

        world.Game.Back();
        world.Game.Advance(0.6);

        // Once the battle has ended, Escape must neither close the review nor open the victory
        // screen in its place.
        Assert.Equal(!leaves, review.Node.ActiveSelf);
        Assert.Empty(world.Victories);
    }
}
