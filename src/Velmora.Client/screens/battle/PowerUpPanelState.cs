namespace Velmora.Client.Screens.Battle;

/// <summary>How a power-up panel stands on the question on screen; a new panel is <see cref="Ready"/>.</summary>
public enum PowerUpPanelState
{
    Locked = 0,
    Ready = 1,
    /// <summary>Fired: its animation and then its effect are playing.</summary>
    InProgress = 2,
    Used = 3,
    /// <summary>Another panel of the row fired on this question.</summary>
    Hidden = 4,
    Empty = 5,
}
