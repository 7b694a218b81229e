namespace Velmora.Client.Screens.Battle;

/// <summary>
/// The hand-overs at the end of a round's questions. The waiting screen and the round recap are
/// built with later battle screens; until a host or those screens fill these, the end of the round
/// is logged and the sequencer simply switches itself off.
/// </summary>
public sealed class BattleScreenHooks
{
    /// <summary>The player opened the round: the waiting screen slides in (over 1 s) and shows the opponent to wait for.</summary>
    public Action? ShowWaitForOpponent { get; set; }

    /// <summary>The player completed the round: the recap of both players' answers comes on.</summary>
    public Action? ShowRoundRecap { get; set; }
}
