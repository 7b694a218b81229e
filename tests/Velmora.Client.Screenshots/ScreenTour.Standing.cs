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
    private static readonly string[] Names =
    [
        "Ava Sommer", "Ben Okafor", "Chiara Rossi", "Daniel Weiß", "Elif Yıldız", "Felix Braun", "Greta Lind", "Hugo Martin",
        "Ines Duarte", "Jonas Berg", "Kira Novak", "Lena Fischer", "Mats Olsen", "Nora Haddad", "Omar Farouk", "Pia Schulz",
        "Quentin Roux", "Rosa Jiménez", "Sven Ahlberg", "Tara Singh", "Uwe Krämer", "Vera Ivanova", "Wim de Vries", "Xenia Pavlova", "Yusuf Demir",
    ];

    private JsonValue RemoteConfig() => JsonValue.Parse(File.ReadAllText(Path.Combine(repository, "src", "Velmora.Content", "data", "remote-config.json")));

    private void AddStandingSteps()
    {
        Add("inventory", () =>
        {
            GameSparksKovel.Config.Config.data = RemoteConfig();
            ServerManager.currentUser.ChangeScriptData(JsonValue.Parse(
                """{"unlockedPowerUps": ["FiftyFifty", "Freeze", "DoubleChoice"], "equippedPowerUps": ["Freeze", "FiftyFifty"]}"""), false);
            HUBInventoryFragment.instance!.FragmentWillAppear();
            MainMenuScreen.instance!.scrollview.SelectView(2);
        });
        Add("inventory-three-equipped", () => HUBInventoryFragment.instance!.tiles[2].Switching());
        Add("leaderboard-players", () =>
        {
            ServerManager.currentUser.userId = "me";
            LeaderboardConfig.Setup(RemoteConfig()["leaderboards"]);
            var fragment = HUBLeaderboardFragment.instance!;
            fragment.GetAllEntries();
            fragment.allEntries[0] = Players("PlayersOverall", own: 15);
            MainMenuScreen.instance!.scrollview.SelectView(3);
            fragment.FragmentWillAppear();
        });
        Add("leaderboard-around-me", () =>
            HUBLeaderboardFragment.instance!.listViewAdapters[0].Node.Find("List")!.GetComponent<Engine.Widgets.ScrollView>()!.VerticalNormalizedPosition = 0);
    }

    private List<Board.Entry> Players(string code, int own)
    {
        var board = new Board(code);
        return Names.Select((name, i) => new Board.Entry(board, JsonValue.Parse($$"""
            {"rank": {{i + 1}}, "userName": "{{(i == own ? (language == "de" ? "Jörg Quizmeisterin-Übermütig" : "Jörg Quizmaster") : name)}}", "userId": "{{(i == own ? "me" : "u" + i)}}", "rankingResult": {{2480 - i * 37 - i * i}}}
            """))).ToList();
    }
}
