using Velmora.Client.Screens.Battle;

namespace Velmora.Client;

// The battle's score bar and the screen flash: one of each for the whole game, built with the pages.
public sealed partial class ClientSession
{
    /// <summary>The score bar, once the host has built it (<see cref="ScoreBar.Layout"/>).</summary>
    public ScoreBar? ScoreBar { get; internal set; }

    /// <summary>The full-screen white flash the power-ups and the shootout light up, once built.</summary>
    public ScreenFlash? ScreenFlash { get; internal set; }
}
