using Velmora.Client.Ui;

namespace Velmora.Client.Players;

/// <summary>The power-up kinds; the names are the strings stored in player data, battle data and events.</summary>
public enum PowerUpType
{
    FiftyFifty = 0,
    Freeze = 1,
    DoubleChoice = 2,
    Flash = 3,
    Flip = 4,
    /// <summary>An empty loadout slot, not a power-up.</summary>
    Empty = 5,
}

public static class PowerUpTypeExt
{
    /// <summary>The kind's localised name; an empty slot has none.</summary>
    public static string Value(this PowerUpType type) => Key(type)?.Value() ?? "";

    public static LocalizationStrings? Key(this PowerUpType type) => type switch
    {
        PowerUpType.FiftyFifty => LocalizationStrings.power_up_system_fifty_fifty,
        PowerUpType.Freeze => LocalizationStrings.power_up_system_freeze,
        PowerUpType.DoubleChoice => LocalizationStrings.power_up_system_double_choice,
        PowerUpType.Flash => LocalizationStrings.power_up_system_flash,
        PowerUpType.Flip => LocalizationStrings.power_up_system_flip,
        _ => null,
    };

    /// <summary>Flash and Flip act on the opponent's later play of the same questions.</summary>
    public static bool ActsOnOpponent(this PowerUpType type) => type is PowerUpType.Flash or PowerUpType.Flip;

    /// <summary>The kind of a stored name; null for a name that is no power-up (and for "Empty").</summary>
    public static PowerUpType? Parse(string? name) =>
        Enum.TryParse<PowerUpType>(name, ignoreCase: false, out var type) && type != PowerUpType.Empty && Enum.IsDefined(type)
            && name == type.ToString()
            ? type
            : null;

    /// <summary>The names of a stored array: each element's text with surrounding double quotes removed.</summary>
    public static List<string> NamesOf(Util.JsonValue? array) =>
        array is { IsArray: true }
            ? array.Elements.Select(e => (e.IsString ? e.Text : e.ToString()).Trim('"')).ToList()
            : [];
}
