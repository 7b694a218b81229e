using Velmora.Client.Screens.Battle;

namespace Velmora.Client;

// The screens around a round's questions: the versus screen, the waiting screen, the recap and the round review.
public sealed partial class ClientSession
{
    // OpponentScreen.instance
    internal OpponentScreen? opponentScreen;

    // WaitForOpponentScreen.instance
    internal WaitForOpponentScreen? waitForOpponentScreen;

    // BattleTimeView.instance
    internal BattleTimeView? battleTimeView;

    // RoundRecapTopicScreen.instance
    internal RoundRecapTopicScreen? roundRecapTopicScreen;

    // RoundReviewScreen.instance
    internal RoundReviewScreen? roundReviewScreen;

    // RecappedRound.Get()
    internal Velmora.Client.Battle.Round? recappedRound;

    /// <summary>Where the recap's last page hands over instead of the shootout screen, when set (a host's own shootout).</summary>
    public Action? ShowShootout { get; set; }

    /// <summary>Where the review's continue button at the end of a battle goes instead of the victory screen, when set; told whether the player won.</summary>
    public Action<bool>? ShowVictory { get; set; }
}
