using Velmora.Client.Screens.Battle;

namespace Velmora.Client;

// The power-up widgets of the battle: the overlay and the two popups are single instances built with the pages.
public sealed partial class ClientSession
{
    /// <summary>The question page loaded last: the one the announcement overlay hands a fired power-up to.</summary>
    public IQuestionPage? CurrentQuestionPage { get; set; }

    /// <summary>The panel fired last (PowerUpPanel.lastUsedPanel).</summary>
    public PowerUpPanel? LastUsedPowerUpPanel { get; internal set; }

    /// <summary>The full-screen power-up announcement, once built.</summary>
    public PowerUpScreen? PowerUpScreen { get; internal set; }

    /// <summary>The celebration of a newly unlocked power-up, once built.</summary>
    public UnlockPowerupPanel? UnlockPowerupPanel { get; internal set; }

    /// <summary>The invite-code popup, once built.</summary>
    public ClaimPowerUpPopup? ClaimPowerUpPopup { get; internal set; }
}
