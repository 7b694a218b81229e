namespace Velmora.Content.Model;

/// <summary>The power-up kinds the client knows by name; "Empty" only marks a free loadout slot.</summary>
public static class PowerUpNames
{
    public static readonly IReadOnlyList<string> All = ["FiftyFifty", "Freeze", "DoubleChoice", "Flash", "Flip"];
}
