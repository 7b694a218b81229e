namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The outcome animations an answer button plays after the answer was registered: the gems of a
/// right answer flying into the player's bag followed by the knowledge point, or the empty gem of a
/// wrong one. <paramref name="finished"/> runs once the outcome has been shown, and the next
/// question follows then.
/// </summary>
public interface IAnswerAnimations
{
    void ShowSuccessScoreAnimation(int score, Action finished);

    void ShowFailureAnimation(Action finished);
}
