using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The outcome of an answer on a button that has no gem and knowledge-point animations: the page
/// waits as long as those animations last, so a round keeps its rhythm with or without them.
/// </summary>
public sealed class OutcomePause : Component, IAnswerAnimations
{
    /// <summary>Gems fly from 1.5 s after the tap, one every 0.25 s; 2.75 s after the last launch the knowledge point rises for 2.05 s.</summary>
    public static float SuccessSeconds(int score) => 4.25f + 0.25f * (score - 1) + 2.05f;

    /// <summary>The empty gem flashes and fades, then a second passes.</summary>
    public const float FailureSeconds = 2.125f;

    public void ShowSuccessScoreAnimation(int score, Action finished) => new Ui.Timer(Stage, SuccessSeconds(score), finished);

    public void ShowFailureAnimation(Action finished) => new Ui.Timer(Stage, FailureSeconds, finished);
}
