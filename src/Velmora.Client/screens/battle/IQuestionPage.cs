using Velmora.Client.Players;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// What the power-up panels and the announcement need of the question page they play on: whether it
/// takes a power-up now, stopping its clock and answer buttons while one fires, and applying the effect
/// once the announcement is over. The page holding a row of panels implements it.
/// </summary>
public interface IQuestionPage
{
    /// <summary>True while answers may not be given nor power-ups started.</summary>
    bool blocked { get; }

    /// <summary>Stops the answer clock.</summary>
    void StopTime();

    void SetAnswerButtonsInteractable(bool interactable);

    /// <summary>
    /// The announcement of <paramref name="type"/> is over: apply its effect (<paramref name="usedPowerup"/>
    /// true: the player has just fired it; false: an opponent's Flash or Flip met on this question).
    /// </summary>
    void PowerUpUsed(PowerUpType type, bool usedPowerup);
}
