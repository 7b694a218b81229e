using GameSparksKovel;
using Velmora.Client.Ui;
using Velmora.Client.Util;

namespace Velmora.Client.Players;

/// <summary>One offered kind as the inventory shows it.</summary>
public sealed class PowerupModel(PowerUpType type, bool equipped, bool unlocked, string tileTemplate, string enabledImage,
    LocalizationStrings localizationString)
{
    public PowerUpType PowerUpType { get; } = type;
    public bool Equipped { get; internal set; } = equipped;
    public bool Unlocked { get; } = unlocked;
    public string TileTemplate { get; } = tileTemplate;

    /// <summary>The icon's picture name (see <see cref="PowerupConfig"/>).</summary>
    public string EnabledImage { get; } = enabledImage;

    /// <summary>The tile's text: the description once unlocked, otherwise how to unlock it.</summary>
    public LocalizationStrings LocalizationString { get; } = localizationString;

    /// <summary>The model of an offered kind from its presentation entry.</summary>
    public static PowerupModel From(Powerup entry, bool equipped, bool unlocked) =>
        new(entry.PowerUpType, equipped, unlocked, entry.TileTemplate, entry.EnabledImage,
            unlocked ? entry.Description : entry.UnlockRequirementKey);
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
            var entry = PowerupConfig.GetPowerupItem(type) ?? throw new FormatException("No presentation for the offered power-up " + name);
            var isEquipped = equipped.Contains(name);
            models.Add(PowerupModel.From(entry, isEquipped, isEquipped || unlocked.Contains(name)));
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
