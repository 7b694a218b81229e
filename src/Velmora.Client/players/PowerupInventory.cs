using GameSparksKovel;
using Velmora.Client.Ui;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

/// <summary>One offered kind as the inventory shows it.</summary>
public sealed class PowerupModel(PowerUpType type, bool equipped, bool unlocked)
{
    public PowerUpType PowerUpType { get; } = type;
    public bool Equipped { get; internal set; } = equipped;
    public bool Unlocked { get; } = unlocked;

    /// <summary>The tile's text: the description once unlocked, otherwise how to unlock it.</summary>
    public LocalizationStrings LocalizationString => Unlocked ? Description(PowerUpType) : UnlockRequirement(PowerUpType);

    public static LocalizationStrings Description(PowerUpType type) => type switch
    {
        PowerUpType.FiftyFifty => LocalizationStrings.power_up_system_fifty_fifty_description,
        PowerUpType.Freeze => LocalizationStrings.power_up_system_freeze_description,
        PowerUpType.DoubleChoice => LocalizationStrings.power_up_system_double_choice_description,
        PowerUpType.Flash => LocalizationStrings.power_up_system_flash_description,
        PowerUpType.Flip => LocalizationStrings.power_up_system_flip_description,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "An empty slot has no description"),
    };

    public static LocalizationStrings UnlockRequirement(PowerUpType type) => type switch
    {
        PowerUpType.FiftyFifty => LocalizationStrings.power_up_system_unlock_fifty_fifty,
        PowerUpType.Freeze => LocalizationStrings.power_up_system_unlock_freeze,
        PowerUpType.DoubleChoice => LocalizationStrings.power_up_system_unlock_double_choice,
        PowerUpType.Flash => LocalizationStrings.power_up_system_unlock_flash,
        PowerUpType.Flip => LocalizationStrings.power_up_system_unlock_flip,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "An empty slot cannot be unlocked"),
    };
}

/// <summary>
/// The player's power-ups as the inventory offers them: one model per kind the game offers, in the
/// configuration's order; up to three equipped; every change announced to the service with "ChangeLoadout".
/// </summary>
public sealed class PowerupInventory
{
    private readonly Action<List<string>> sendLoadout;

    private PowerupInventory(List<PowerupModel> models, Action<List<string>> sendLoadout)
    {
        this.models = models;
        this.sendLoadout = sendLoadout;
    }

    public IReadOnlyList<PowerupModel> models { get; }

    /// <summary>
    /// Builds the models from the player data and the "powerUps" configuration. An offered name that is no
    /// power-up stops the build: the configuration and the app disagree.
    /// </summary>
    public static PowerupInventory Build(JsonValue? playerScriptData, JsonValue? powerUpsConfig, Action<List<string>>? sendLoadout = null)
    {
        var unlocked = PowerUpTypeExt.NamesOf(playerScriptData?.GetField("unlockedPowerUps"));
        var equipped = PowerUpTypeExt.NamesOf(playerScriptData?.GetField("equippedPowerUps"));
        var models = new List<PowerupModel>();
        foreach (var name in PowerUpLoadout.OfferedNames(powerUpsConfig))
        {
            var type = PowerUpTypeExt.Parse(name) ?? throw new FormatException("Unknown power-up offered: " + name);
            if (models.Any(m => m.PowerUpType == type)) continue;
            var isEquipped = equipped.Contains(name);
            models.Add(new PowerupModel(type, isEquipped, isEquipped || unlocked.Contains(name)));
        }
        return new PowerupInventory(models, sendLoadout ?? SendChangeLoadout);
    }

    public int EquippedCount => models.Count(m => m.Equipped);

    /// <summary>The equipped kinds' names in the inventory's order.</summary>
    public List<string> EquippedNames() => models.Where(m => m.Equipped).Select(m => m.PowerUpType.ToString()).ToList();

    public bool CanSwitch(PowerUpType type, bool on) =>
        models.FirstOrDefault(m => m.PowerUpType == type) is { Unlocked: true } model
        && model.Equipped != on
        && (!on || EquippedCount < PowerUpLoadout.Slots);

    /// <summary>Switches a kind on or off when the rules allow; true when it changed (and the new loadout went out).</summary>
    public bool Switch(PowerUpType type, bool on)
    {
        if (!CanSwitch(type, on)) return false;
        models.First(m => m.PowerUpType == type).Equipped = on;
        sendLoadout(EquippedNames());
        return true;
    }

    /// <summary>The service stores the loadout as "equippedPowerUps"; nobody waits for it and a failure changes nothing here.</summary>
    private static void SendChangeLoadout(List<string> names) =>
        new GameSparksEvent(EventKeys.ChangeLoadout, JsonValue.Object().SetField("loadout", JsonValue.StringArray(names)))
            .Send().Catch(_ => { });
}
