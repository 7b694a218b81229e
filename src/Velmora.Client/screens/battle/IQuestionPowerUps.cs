using Velmora.Client.Players;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The power-up widgets around a question page: the row of panels under the answers, the panel
/// fired last, and the full-screen announcement that plays before a power-up's effect.
/// </summary>
public interface IQuestionPowerUps
{
    /// <summary>
    /// The page's row shows the player's loadout for this question: the panels are made for the
    /// page's first question of a round (<paramref name="rebuild"/>) and only set to their states
    /// afterwards. <paramref name="offered"/> are the kinds the game offers now.
    /// </summary>
    void ShowPanels(QuestionScreen page, IReadOnlyList<string> equipped, IReadOnlyList<string> offered, bool rebuild);

    /// <summary>
    /// Plays the announcement of <paramref name="type"/>: the player's own (<paramref name="usedPowerup"/>)
    /// or the opponent's Flash or Flip met on this question. When it ends it calls
    /// <see cref="QuestionScreen.PowerUpUsed"/> on the current page.
    /// </summary>
    void Announce(PowerUpType type, bool usedPowerup);

    /// <summary>The panel fired last goes grey: its power-up is spent.</summary>
    void PanelUsed();

    /// <summary>The panel fired last shows a countdown of <paramref name="seconds"/> (Freeze).</summary>
    void SetPanelTimer(float seconds);
}
