using Velmora.Client.Screens.Hub;

namespace Velmora.Client;

// The hub's leaderboard, inventory and progression pages of one client.
public sealed partial class ClientSession
{
    // HUBLeaderboardFragment.instance
    internal HUBLeaderboardFragment? leaderboardFragment;

    // HUBInventoryFragment.instance
    internal HUBInventoryFragment? inventoryFragment;

    // HUBProgressionFragment.instance / ProgressionScreen.instance / TopicInfoPopup.instance
    internal HUBProgressionFragment? progressionFragment;
    internal ProgressionScreen? progressionScreen;
    internal TopicInfoPopup? topicInfoPopup;

    // ProgressionScreen.wasPopAnimated: the opening pop plays once per run of the game
    internal bool progressionPopAnimated;
}
