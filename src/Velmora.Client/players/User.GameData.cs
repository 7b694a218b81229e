namespace Velmora.Client.Players;

public sealed partial class User
{
    /// <summary>
    /// What the game derives about a player and keeps while the session lasts: avatar, best and worst
    /// topic, leaderboard position. One entry per player id, shared by every screen.
    /// </summary>
    public sealed partial class GameData
    {
        /// <summary>Player id → entry, the session's.</summary>
        internal static Dictionary<string, GameData> registry => ClientSession.Current.gameData;

        public GameData(User user)
        {
            this.user = user;
            if (user.userId is { Length: > 0 } id) registry[id] = this;
        }

        public User user { get; }

        /// <summary>The player's avatar picture, once loaded.</summary>
        public object? avatar;

        public string? bestTopic;
        public string? worstTopic;
        public int leaderboardPosition;

        public string DisplayName() => user.displayName;

        /// <summary>The player's analytics group: "playerGroupAnalytics" when present, otherwise "group".</summary>
        public string? LayerGroupAnalytics() =>
            user.scriptData?["playerGroupAnalytics"] is { IsString: true } group ? group.Text : Group;

        public string? Group => user.scriptData?["group"] is { IsString: true } group ? group.Text : null;

        /// <summary>Forgets what was derived and removes the entry.</summary>
        public void Reset()
        {
            avatar = null;
            bestTopic = null;
            worstTopic = null;
            leaderboardPosition = 0;
            if (user.userId is { } id && registry.TryGetValue(id, out var entry) && entry == this) registry.Remove(id);
        }
    }
}
