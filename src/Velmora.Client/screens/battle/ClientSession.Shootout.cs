using Velmora.Client.Screens.Battle;

namespace Velmora.Client;

// The end of a round and of a battle: the shootout, the victory screen and the rematch popup.
public sealed partial class ClientSession
{
    // ShootoutScreen.instance
    internal ShootoutScreen? shootoutScreen;

    // VictoryScreen.instance
    internal VictoryScreen? victoryScreen;

    // RematchPopup.instance
    internal RematchPopup? rematchPopup;

    /// <summary>
    /// Where the shootout hands over when its bar has settled: the round review, told whether the
    /// battle has ended and whether the player won it. The round review fills it when it is built.
    /// </summary>
    public Action<bool, bool>? ShowRoundReview { get; set; }
}
