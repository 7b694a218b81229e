namespace Velmora.Server.Settings;

/// <summary>The power-up types by the names stored everywhere.</summary>
public static class PowerUpNames
{
    public static IReadOnlyList<string> All { get; } = ["FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip"];
}
