using Velmora.Client.Players;
using Velmora.Engine.Drawing;

namespace Velmora.Client;

/// <summary>What one client knows about players: XP, avatars, the topic catalogue, the leaderboards, each player's game data.</summary>
public sealed partial class ClientSession
{
    // XPSystem.sharedInstance / calculator
    internal XPSystem? xpSystem;
    internal Calculator? calculator;

    // AvatarManager.sharedInstance / pictureLoader
    internal AvatarManager? avatars;
    internal Func<string, Texture?>? pictureLoader;

    // CategoryMetadata's catalogue and analytics language
    internal Dictionary<string, CategoryMetadata.Item>? categories;
    internal string categoryLanguage = "en";

    // LeaderboardConfig.configs / defaultLeaderboardShortCode
    internal List<LeaderboardConfig>? leaderboards;
    internal string defaultLeaderboardShortCode = "";

    // User.GameData's registry: player id → entry
    internal readonly Dictionary<string, User.GameData> gameData = [];

    // GameSparksKovel.Extendable.User.loggedOut
    internal Action? userLoggedOut;
}
