using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Tests.ScreenServices;
using Velmora.Client.Ui;
using Velmora.Client.Util;
using Velmora.Engine.Building;
using Velmora.Engine.Scene;
using Board = Velmora.Client.Players.Leaderboard;

namespace Velmora.Client.Tests.Hub;

/// <summary>One of the hub's standing pages (leaderboard, inventory, progression) alone on a headless stage, signed in as "me".</summary>
public sealed class StandingWorld : IDisposable
{
    public StandingWorld()
    {
        Screens = new ScreenWorld();
        _ = ServerManager.Adapter;
        ServerManager.currentUser = new User { userId = "me", displayName = "Me", scriptData = JsonValue.Object() };
        LocalizationStringsExt.texts = new Support.KeyNameTexts();
        Context = new ScreenContext(Screens.Session, Screens.Stage, FrameArt.Of(Screens.Session));
    }

    public ScreenWorld Screens { get; }
    public ScreenContext Context { get; }
    public Engine.Testing.HeadlessGame Game => Screens.Game;

    /// <summary>Builds a page with <paramref name="build"/> on a full-screen node named "Page" and starts it.</summary>
    public Node Page(Action<ScreenContext, Node> build)
    {
        var page = new Node("Page").Stretch();
        build(Context, page);
        Screens.Show(page);
        return page;
    }

    /// <summary>A players' board of <paramref name="count"/> entries; the player's own entry at index <paramref name="own"/> (or none).</summary>
    public static List<Board.Entry> Entries(int count, int own = -1)
    {
        var board = new Board("PlayersOverall");
        return Enumerable.Range(0, count).Select(i => new Board.Entry(board, JsonValue.Parse(
            $$"""{"rank": {{i + 1}}, "userName": "{{(i == own ? "Me" : "player" + i)}}", "userId": "{{(i == own ? "me" : "u" + i)}}", "rankingResult": {{1000 - i}}}"""))).ToList();
    }

    public static void OneBoard(string type = "Players", int boards = 1) =>
        LeaderboardConfig.Setup(JsonValue.Parse($$"""
            {"defaultLeaderboardShortCode": "PlayersOverall", "configurations": [{{string.Join(",", Enumerable.Range(0, boards).Select(i =>
                $$"""{"active": true, "type": "{{type}}", "shortCode": "{{(i == 0 ? "PlayersOverall" : "PlayersT1")}}", "includeFirst": 50, "includeLast": 1, "entryRadiusAroundMe": 5, "includeFirstAroundMe": 10, "includeLastAroundMe": 0}"""))}}]}
            """));

    public void Dispose() => Screens.Dispose();
}
