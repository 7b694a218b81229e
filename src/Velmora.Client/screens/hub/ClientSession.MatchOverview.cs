using Velmora.Client.Screens.Hub;

namespace Velmora.Client;

// The match overview of one client and its two lists.
public sealed partial class ClientSession
{
    // HUBMatchOverviewFragment.instance
    internal HUBMatchOverviewFragment? matchOverview;

    // BattleCollectionAdapter.instance / RequestsCollectionAdapter.instance
    internal BattleCollectionAdapter? battleCollectionAdapter;
    internal RequestsCollectionAdapter? requestsCollectionAdapter;

    // MatchLimitPopup.Instance
    internal MatchLimitPopup? matchLimitPopup;
}
