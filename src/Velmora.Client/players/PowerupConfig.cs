using Velmora.Client.Ui;
using L = Velmora.Client.Ui.LocalizationStrings;

namespace Velmora.Client.Players;

/// <summary>
/// How one power-up kind is presented: the inventory tile it uses, its icon (a picture name, which is also the
/// file name picture loaders look for), and the keys of its name, description, unlock hint and unlock panel text.
/// </summary>
public sealed record Powerup(
    PowerUpType PowerUpType,
    string TileTemplate,
    string EnabledImage,
    LocalizationStrings PowerupName,
    LocalizationStrings Description,
    LocalizationStrings UnlockRequirementKey,
    LocalizationStrings UnlockPanelUnlockedKey)
{
    /// <summary>The icon's resource path (without extension).</summary>
    public string EnabledImagePath => PowerupConfig.IconFolder + EnabledImage;
}

/// <summary>The presentation table shipped with the app, one entry per power-up kind.</summary>
public static class PowerupConfig
{
    public const string IconFolder = "CustomerSpecific/PowerUps/";

    /// <summary>The inventory's tile for a kind; every kind shares it and differs by icon and texts.</summary>
    public const string InventoryTile = "InventoryPowerupTile";

    public static IReadOnlyList<Powerup> Entries { get; } =
    [
        new(PowerUpType.FiftyFifty, InventoryTile, "power_ups_fiftyfifty", L.power_up_system_fifty_fifty,
            L.power_up_system_fifty_fifty_description, L.power_up_system_unlock_fifty_fifty, L.power_up_system_unlock_panel_fiftyfifty),
        new(PowerUpType.Freeze, InventoryTile, "power_ups_freeze", L.power_up_system_freeze,
            L.power_up_system_freeze_description, L.power_up_system_unlock_freeze, L.power_up_system_unlock_panel_freeze),
        new(PowerUpType.DoubleChoice, InventoryTile, "power_ups_doublechoice", L.power_up_system_double_choice,
            L.power_up_system_double_choice_description, L.power_up_system_unlock_double_choice, L.power_up_system_unlock_panel_doublechoice),
        new(PowerUpType.Flash, InventoryTile, "power_ups_flash", L.power_up_system_flash,
            L.power_up_system_flash_description, L.power_up_system_unlock_flash, L.power_up_system_unlock_panel_flash),
        new(PowerUpType.Flip, InventoryTile, "power_ups_flip", L.power_up_system_flip,
            L.power_up_system_flip_description, L.power_up_system_unlock_flip, L.power_up_system_unlock_panel_flip),
    ];

    /// <summary>The first entry of <paramref name="type"/>; null for a kind without one (an empty slot).</summary>
    public static Powerup? GetPowerupItem(PowerUpType type) => Entries.FirstOrDefault(e => e.PowerUpType == type);
}
