/*
 * Runs the hub's progression page, and the popup a topic badge opens, on a headless stage against
 * XP set by the test. Open fills the shared client state (the XP table, the XP per topic, the
 * signed-in user's script data), builds the page on a StandingWorld and runs one frame. The tests
 * then advance the game clock and read the badges' labels, brackets and glow. That state is
 * static, so Open sets it again for every test, and the world it returns has to be disposed by the
 * caller.
 */
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Util;
using Velmora.Engine.Drawing;

namespace Velmora.Client.Tests.Hub;

public sealed class ProgressionPageTests
{
    /// <summary>
    /// The order matters: a topic's index here is also its index in the xp array, in the seen array
    /// and in topicProgressIndicatorViews.
    /// </summary>
    private static readonly string[] Topics = ["geography", "history", "science"];

    // levels every 10 XP: 0 XP level 1, 10 XP level 2, ...
    private static (StandingWorld world, HUBProgressionFragment page) Open(int[] xp, string? seen)
    {
        // The world comes first because its constructor replaces currentUser with a user whose
        // script data is empty; anything stored earlier would be lost. The topics and XP must then
        // be in place before the page is built.
        var world = new StandingWorld();
        world.Screens.Resources.Texts[CategoryMetadata.ResourcePath] = "<c>" + string.Concat(Topics.Select(t =>
            $"""<Category><string name="id">{t}</string><bool name="enabled">true</bool><string name="roundIcon">topic_{t}_round</string></Category>""")) + "</c>";
        // Forty thresholds from 0 to 390, so the level is XP / 10 rounded down, plus 1: 65 XP
        // gives level 7 and 115 XP gives level 12.
        XPSystem.calculator = new Calculator(Enumerable.Range(0, 40).Select(i => i * 10));
        for (var i = 0; i < Topics.Length; i++) XPSystem.sharedInstance.xpByCategory[Topics[i]] = xp[i];
        // The stored values are XP, although the key speaks of levels. With null the key stays
        // absent, which is how a first view looks to the page.
        if (seen is not null) ServerManager.currentUser.ChangeScriptData(JsonValue.Parse($$"""{"prevProgressionLevels": {{seen}}}"""), false);
        var node = world.Page(HUBProgressionFragment.Build);
        world.Game.Frame();
        return (world, node.RequireComponent<HUBProgressionFragment>());
    }

    private static string Level(HUBProgressionFragment page, int topic) =>
        page.topicProgressIndicatorViews[topic].Node.Require(TopicBadge.LevelPath).RequireComponent<Label>().Text;

    [Fact]
    public void The_overall_level_is_the_lowest_topic_level_and_wears_its_bracket()
    {
        var (world, page) = Open([65, 25, 115], "[65, 25, 115]");
        using var _ = world;

        Assert.Equal(["7", "3", "12"], Enumerable.Range(0, 3).Select(i => Level(page, i)));
        Assert.Equal(3, page.avatarProgression.level);
        Assert.Equal(BracketStyle.Bronze, page.avatarProgression.Bracket);
        Assert.Equal([BracketStyle.Copper, BracketStyle.Bronze, BracketStyle.Silver], page.topicProgressIndicatorViews.Take(3).Select(v => v.Bracket));
        Assert.Equal(3, ServerManager.currentUser.scriptData!.GetInt("playerLevel"));
        // a second view without battles in between: nothing glows
        Assert.All(page.topicProgressIndicatorViews.Take(3), v => Assert.False(v.glow));
    }

    [Fact]
    public void A_first_view_starts_every_badge_from_nothing_climbs_to_the_level_now_and_stores_what_was_seen()
    {
        var (world, page) = Open([65, 0, 15], seen: null);
        using var _ = world;

        // Only one frame has run, so the label still shows the start of the climb and not level 7.
        // The topic at 0 XP has nothing to climb and does not glow.
        Assert.Equal("1", Level(page, 0));
        Assert.True(page.topicProgressIndicatorViews[0].glow);
        Assert.False(page.topicProgressIndicatorViews[1].glow);
        Assert.Equal("[65,0,15]", ServerManager.currentUser.scriptData!.GetField(HUBProgressionFragment.PrevLevelsKey)!.ToString());

        world.Game.Advance(12);
        Assert.Equal(["7", "1", "2"], Enumerable.Range(0, 3).Select(i => Level(page, i)));
    }

    [Fact]
    public void A_topic_that_went_from_level_3_to_5_shows_4_then_5_and_fills_to_its_progress()
    {
        var (world, page) = Open([25, 0, 0], "[25, 0, 0]");
        using var _ = world;
        world.Game.Advance(12);
        // a battle brings the topic up two levels; the page is shown again
        XPSystem.sharedInstance.xpByCategory["geography"] = 45;
        // The first load stored 25 XP as seen, so this second load has 25 to 45 XP to show, level
        // 3 to level 5.
        page.LoadData();
        // Read before any time passes, so the first item is the level the climb starts from. The
        // loop adds a text only when it changes; over its four seconds of single frames a skipped
        // level would be missing from the list.
        var shown = new List<string> { Level(page, 0) };

        for (var i = 0; i < 240; i++)
        {
            world.Game.Advance(1 / 60.0);
            if (Level(page, 0) != shown[^1]) shown.Add(Level(page, 0));
        }

        Assert.Equal(["3", "4", "5"], shown);
        var bar = page.topicProgressIndicatorViews[0].Node.Require("Progress").RequireComponent<CircularProgressBar>();
        // 45 XP lies halfway between the thresholds 40 and 50, hence 0.5.
        Assert.Equal(0.5f, bar.Value, 2);
    }

    /// <summary>
    /// 285 XP is level 29, one short of the badge at 30. 295 XP is level 30, where the popup
    /// reports the top although the XP table itself goes on to level 40.
    /// </summary>
    [Theory]
    [InlineData(285, "topic_progression_popup_levelup 30")]
    [InlineData(295, "topic_progression_popup_maxlevel")]
    public void The_topic_popup_tells_what_the_next_badge_needs_or_that_the_top_one_is_reached(int xp, string rank)
    {
        var (world, page) = Open([xp, 0, 0], $"[{xp}, 0, 0]");
        using var _ = world;
        var popup = world.Page((context, node) => node.Add(TopicInfoPopup.Build(context)));
        // the badges have popped in
        world.Game.Advance(12);

        world.Game.Tap(page.topicProgressIndicatorViews[0].Node);
        world.Game.Advance(0.6);

        var window = TopicInfoPopup.instance!;
        Assert.True(window.isOpen);
        Assert.Equal(rank, window.rankText.Text);
        Assert.Equal("geography", window.titleText.Text);

        world.Game.Back();
        Assert.False(window.isOpen);
    }

    [Fact]
    public void A_badge_reached_with_Tab_opens_its_popup_with_Enter_and_the_popup_takes_the_keyboard()
    {
        var (world, page) = Open([65, 0, 0], "[65, 0, 0]");
        using var _ = world;
        world.Page((context, node) => node.Add(TopicInfoPopup.Build(context)));
        world.Game.Advance(12);

        world.Game.Focus(page.topicProgressIndicatorViews[1].Node.Path);
        world.Game.Key(Velmora.Engine.Input.Key.Enter);
        world.Game.Advance(0.6);

        Assert.True(TopicInfoPopup.instance!.isOpen);
        Assert.Equal("history", TopicInfoPopup.instance.titleText.Text);
        // Focus has to move onto the popup's close button, otherwise the next Enter would press
        // the badge behind it again.
        Assert.EndsWith(TopicInfoPopup.CloseButtonPath, world.Game.Focused);
        world.Game.Key(Velmora.Engine.Input.Key.Enter);
        Assert.False(TopicInfoPopup.instance.isOpen);
    }
}
