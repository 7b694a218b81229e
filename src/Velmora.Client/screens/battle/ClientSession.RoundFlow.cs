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

    /// <summary>The recap's last page hands over to the shootout; the shootout's screen fills this.</summary>
    public Action? ShowShootout { get; set; }

    /// <summary>The review's continue button at the end of a battle opens the victory (true) or defeat screen.</summary>
    public Action<bool>? ShowVictory { get; set; }
}
