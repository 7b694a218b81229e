/*
 * Adds the tour's steps for the progression, inventory and leaderboard pages. Each step puts
 * sample data into the client's shared state (XPSystem, the current user's script data, the remote
 * config, the leaderboard fragment's entries) and then has the page load or show it, so the data
 * must come first. Some samples are read from the content files under repository and the rest are
 * built here. Steps that speed up the stage's clock rely on a later step to set it back to 1.
 */
using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Screens.Hub;
using Velmora.Client.Util;
using Board = Velmora.Client.Players.Leaderboard;

namespace Velmora.Client.Screenshots;

// The hub's leaderboard, inventory and progression pages with a player's data as the service
// would send it: a board of 25 players with the player at 16, power-ups partly unlocked, levels
// in several topics.
internal sealed partial class ScreenTour
{
    /// <summary>
    /// Listed in rank order: the index plus 1 is the rank. Players replaces one of these names with
    /// the player's own.
    /// </summary>
    private static readonly string[] Names =
    [
        "Ava Sommer", "Ben Okafor", "Chiara Rossi", "Daniel Weiß", "Elif Yıldız", "Felix Braun", "Greta Lind", "Hugo Martin",
        "Ines Duarte", "Jonas Berg", "Kira Novak", "Lena Fischer", "Mats Olsen", "Nora Haddad", "Omar Farouk", "Pia Schulz",
        "Quentin Roux", "Rosa Jiménez", "Sven Ahlberg", "Tara Singh", "Uwe Krämer", "Vera Ivanova", "Wim de Vries", "Xenia Pavlova", "Yusuf Demir",
    ];

    /// <summary>
    /// Reads the file afresh at each call, so the inventory and leaderboard steps get separate
    /// objects.
    /// </summary>
    private JsonValue RemoteConfig() => JsonValue.Parse(File.ReadAllText(Path.Combine(repository, "src", "Velmora.Content", "data", "remote-config.json")));

    /// <summary>
    /// XP is stored by topic, but the Seen numbers go to the user as a bare array, so their order
    /// here is what ties them to topics. Where XP is above Seen, as with science at 300 against
    /// 250, the player has gained since the last view.
    /// </summary>
    private static readonly (string Topic, int XP, int Seen)[] Standing =
    [
        ("geography", 120, 100), ("history", 35, 35), ("science", 300, 250), ("nature", 8, 8), ("space", 480, 480), ("sports", 1100, 1100),
        ("music", 4, 0), ("arts", 60, 60), ("literature", 15, 15), ("food", 200, 180), ("technology", 25, 25), ("puzzles", 90, 90),
    ];

    private void AddStandingSteps()
    {
        Add("progression", () =>
        {
            var thresholds = JsonValue.Parse(File.ReadAllText(Path.Combine(repository, "src", "Velmora.Content", "data", "xp-thresholds.json")))["thresholds"]!;
            // The thresholds, topic titles and XP are all in place before LoadData at the end of
            // this step.
            XPSystem.calculator = new Calculator(thresholds.Elements.Select(e => e.AsInt()));
            foreach (var (topic, xp, _) in Standing) XPSystem.sharedInstance.xpByCategory[topic] = xp;
            var topics = JsonValue.Parse(File.ReadAllText(Path.Combine(repository, "src", "Velmora.Content", "data", "topics.json")))["topics"]!;
            // Titles and descriptions come from the tour's language, so each topic in the file
            // needs an entry for it.
            foreach (var topic in topics.Elements)
                CategoryMetadata.GetMetadataForTopicId(topic.GetString("id")).languageSpecificSetup(topic[language]!.GetString("title"), topic[language]!.GetString("description"));
            ServerManager.currentUser.ChangeScriptData(JsonValue.Object().SetField(HUBProgressionFragment.PrevLevelsKey,
                JsonValue.Array(Standing.Select(s => JsonValue.Of(s.Seen)))), false);
            MainMenuScreen.instance!.scrollview.SelectView(0);
            // the celebration of the first view, quickly: the picture shows where it ends
            stage.Clock.TimeScale = 15;
            ProgressionScreen.instance!.wasPopAnimated = false;
            HUBProgressionFragment.instance!.LoadData();
        });
        Add("progression-topic-popup", () =>
        {
            // The clock keeps its scale between steps, so the popup would otherwise open at 15
            // times the speed.
            stage.Clock.TimeScale = 1;
            var badge = HUBProgressionFragment.instance!.topicProgressIndicatorViews[2];
            // The topic is read from the badge itself, so popup and badge agree whichever topic
            // sits at this index.
            TopicInfoPopup.instance!.Show(CategoryMetadata.GetMetadataForTopicId(badge.category!), badge);
        });
        Add("progression-topic-popup-top", () =>
        {
            TopicInfoPopup.instance!.CloseWindow();
            var badge = HUBProgressionFragment.instance!.topicProgressIndicatorViews[5];
            TopicInfoPopup.instance!.Show(CategoryMetadata.GetMetadataForTopicId(badge.category!), badge);
        });
        Add("progression-levelled-up", () =>
        {
            TopicInfoPopup.instance!.CloseWindow();
            // a battle later: history gained two levels since the page was seen
            XPSystem.sharedInstance.xpByCategory["history"] = 56;
            // caught in the middle of its climb: glowing, one level up, filling towards the next
            stage.Clock.TimeScale = 2;
            // Loads again with history at 56, where Standing gave 35 for both its XP and its seen
            // value.
            HUBProgressionFragment.instance!.LoadData();
        });
        Add("inventory", () =>
        {
            stage.Clock.TimeScale = 1;
            // The config and the player's power-ups are set before FragmentWillAppear, and the
            // page is scrolled into view last.
            GameSparksKovel.Config.Config.data = RemoteConfig();
            ServerManager.currentUser.ChangeScriptData(JsonValue.Parse(
                """{"unlockedPowerUps": ["FiftyFifty", "Freeze", "DoubleChoice"], "equippedPowerUps": ["Freeze", "FiftyFifty"]}"""), false);
            HUBInventoryFragment.instance!.FragmentWillAppear();
            MainMenuScreen.instance!.scrollview.SelectView(2);
        });
        // Freeze and FiftyFifty are already equipped, so switching one more tile makes three.
        Add("inventory-three-equipped", () => HUBInventoryFragment.instance!.tiles[2].Switching());
        Add("leaderboard-players", () =>
        {
            // Matches the "me" that Players gives the own row, which is how that row can be told
            // from the others.
            ServerManager.currentUser.userId = "me";
            LeaderboardConfig.Setup(RemoteConfig()["leaderboards"]);
            var fragment = HUBLeaderboardFragment.instance!;
            fragment.GetAllEntries();
            // Filled after the GetAllEntries call and before the fragment appears, so the sample
            // is in the slot when the page is shown.
            fragment.allEntries[0] = Players("PlayersOverall", own: 15);
            MainMenuScreen.instance!.scrollview.SelectView(3);
            fragment.FragmentWillAppear();
        });
        // 1 is the top end of the scroll range.
        Add("leaderboard-top", () =>
            HUBLeaderboardFragment.instance!.listViewAdapters[0].Node.Find("List")!.GetComponent<Engine.Widgets.ScrollView>()!.VerticalNormalizedPosition = 1);
        Add("leaderboard-teams", () =>
        {
            var fragment = HUBLeaderboardFragment.instance!;
            ServerManager.currentUser.ChangeScriptData(JsonValue.Parse("""{"myTeamIds": ["Team Nordlicht"]}"""), false);
            var board = new Board("T1Overall");
            string[] teams = ["Quizzards", "Die Schlauberger", "Team Nordlicht", "Brainstormers", "Les Malins", "Trivia Titans", "Eulenhaus", "Wissensdurst", "Night Owls", "Kopfnuss", "Smart Cookies", "Faktenjäger"];
            // Scores fall by 611 a rank, from 9120 for the first team to 2399 for the twelfth.
            fragment.allEntries[4] = teams.Select((t, i) => new Board.Entry(board, JsonValue.Parse($$"""{"rank": {{i + 1}}, "teamName": "{{t}}", "teamId": "t{{i}}", "gemResult": {{9120 - i * 611}}}"""))).ToList();
            // The entries, the pager and ShowEntries must all use the same index, here 4.
            fragment.Node.Find(HUBLeaderboardFragment.PagerPath)!.GetComponent<Engine.Widgets.ScrollView>()!.ScrollToPage(4, 0);
            fragment.ShowEntries(4);
        });
    }

    /// <summary>
    /// Builds a board from Names with the player at index own, counted from 0: own 15 gives rank 16
    /// and a score of 2480 - 555 - 225 = 1700. The scores fall at every rank, down to 1016 at the
    /// last, so they agree with the order. Names go into the JSON unescaped, so one with a
    /// quotation mark or backslash would break the parse.
    /// </summary>
    private List<Board.Entry> Players(string code, int own)
    {
        var board = new Board(code);
        return Names.Select((name, i) => new Board.Entry(board, JsonValue.Parse($$"""
            {"rank": {{i + 1}}, "userName": "{{(i == own ? (language == "de" ? "Jörg Quizmeisterin-Übermütig" : "Jörg Quizmaster") : name)}}", "userId": "{{(i == own ? "me" : "u" + i)}}", "rankingResult": {{2480 - i * 37 - i * i}}}
            """))).ToList();
    }
}
