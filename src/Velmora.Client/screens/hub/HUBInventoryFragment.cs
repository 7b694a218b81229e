using GameSparksKovel;
using Velmora.Client.Players;
using Velmora.Client.Util;
using Velmora.Engine.Scene;
using RemoteConfig = GameSparksKovel.Config.Config;

namespace Velmora.Client.Screens.Hub;

/// <summary>
/// The hub's inventory page: one tile per power-up the game offers, each with a switch, and the
/// three loadout slots above them. A switch changes the loadout at once and tells the service;
/// the tiles are made once and keep their states until the next reset.
/// </summary>
public sealed partial class HUBInventoryFragment : Component
{
    public static HUBInventoryFragment? instance => ClientSession.Current.inventoryFragment;

    public Node PowerupListParent = null!;
    public SelectedPowerupController SelectedPowerupController = null!;
    public List<PowerupModel> PowerupModels = [];
    public readonly List<PowerupTileView> tiles = [];

    /// <summary>Makes a kind's tile from the model's template name.</summary>
    public Func<PowerupModel, Node>? tileFactory;

    private List<string> _unlockedPowerups = [], _equippedPowerups = [];
    private PowerupModel? _powerupModel;
    private ClientSession session = null!;
    private Node waiting = null!;
    private bool appearing;
    private Screens.Battle.UnlockPowerupPanel? unlockPanel;

    /// <summary>The one progress of the moving switch (one moves at a time).</summary>
    internal float switchProgress;

    protected override void OnCreate()
    {
        session = ClientSession.Current;
        session.inventoryFragment = this;
        PowerupListParent = Node.Require(ListPath);
        SelectedPowerupController = Node.Require(SlotsPath).RequireComponent<SelectedPowerupController>();
        waiting = Node.Require(WaitingName);
    }

    // the hub turns on: the page shows the kinds offered now, once every part of it has woken
    protected override void OnEnable() => appearing = true;

    protected override void OnUpdate()
    {
        // the unlock panel may be built after the hub: the page hears of it once it is there
        if (unlockPanel is null && Screens.Battle.UnlockPowerupPanel.instance is { } panel)
        {
            unlockPanel = panel;
            panel.Closed += Rebuild;
        }
        if (!appearing) return;
        appearing = false;
        FragmentWillAppear();
    }

    protected override void OnDestroy()
    {
        if (unlockPanel is not null) unlockPanel.Closed -= Rebuild;
        if (session.inventoryFragment == this) session.inventoryFragment = null;
    }

    /// <summary>Builds the tiles of kinds not shown yet from the player's data and the offered kinds.</summary>
    public void FragmentWillAppear()
    {
        var data = ServerManager.currentUser.scriptData;
        _unlockedPowerups = JsonToList(data?.GetField("unlockedPowerUps"));
        _equippedPowerups = JsonToList(data?.GetField("equippedPowerUps"));
        if (!session.SignInLink.IsAuthenticated && RemoteConfig.data is null) return;
        RemoteConfig.ValueFor("powerUps", false).Done(Build, e => session.Platform.Log.Error("HUBInventoryFragment: " + e.Message));
    }

    private void Build(JsonValue? powerUps)
    {
        if (IsDestroyed) return;
        foreach (var name in PowerUpLoadout.OfferedNames(powerUps))
        {
            if (PowerUpTypeExt.Parse(name) is not { } type)
            {
                // the configuration offers a kind this build does not know
                session.Platform.Log.Error("HUBInventoryFragment: unknown power-up " + name);
                return;
            }
            if (PowerupConfig.GetPowerupItem(type) is not { } entry) return;
            var equipped = _equippedPowerups.Contains(name);
            var unlocked = equipped || _unlockedPowerups.Contains(name);
            _powerupModel = PowerupModel.From(entry, equipped, unlocked);
            InstantiatePowerupTile(_powerupModel);
        }
    }

    private void ShowWaiting() => waiting.SetActive(tiles.Count == 0);

    private void InstantiatePowerupTile(PowerupModel model)
    {
        if (PowerupModels.Any(m => m.PowerUpType == model.PowerUpType)) return;
        PowerupModels.Add(model);
        var node = (tileFactory ?? throw new InvalidOperationException("No tile template"))(model);
        PowerupListParent.Add(node);
        var tile = node.RequireComponent<PowerupTileView>();
        tile.PowerUpType = model.PowerUpType;
        tile.SetView(model.Unlocked, model.Equipped, this, model.LocalizationString);
        tile.ToggleView.getProgress = () => switchProgress;
        tile.ToggleView.setProgress = t => switchProgress = t;
        tiles.Add(tile);
        ShowWaiting();
        if (model.Equipped) SelectedPowerupController.FillSlot(model);
    }

    /// <summary>Empties the slots and drops every tile (at logout and after an unlock).</summary>
    public void ResetPowerups()
    {
        SelectedPowerupController.ClearAllSlots();
        foreach (var tile in tiles) tile.Node.Destroy();
        tiles.Clear();
        ShowWaiting();
        PowerupModels = [];
    }

    /// <summary>After an unlock has been shown: the tiles are made again from the player's data now.</summary>
    public void Rebuild()
    {
        ResetPowerups();
        FragmentWillAppear();
    }

    public int GetEquippedCount() => PowerupModels.Count(m => m.Equipped);

    public void SwitchOn(PowerUpType type)
    {
        if (PowerupModels.FirstOrDefault(m => m.PowerUpType == type) is not { } model) return;
        model.Equipped = true;
        SelectedPowerupController.FillSlot(model);
        SendGSEvent();
    }

    public void SwitchOff(PowerUpType type)
    {
        if (PowerupModels.FirstOrDefault(m => m.PowerUpType == type) is not { } model) return;
        model.Equipped = false;
        SelectedPowerupController.ClearSlot(type);
        SendGSEvent();
    }

    /// <summary>Tells the service the loadout now; nobody waits for the answer.</summary>
    public void SendGSEvent()
    {
        var names = PowerupModels.Where(m => m.Equipped).Select(m => m.PowerUpType.ToString()).ToList();
        new GameSparksEvent(EventKeys.ChangeLoadout, JsonValue.Object().SetField("loadout", JsonValue.StringArray(names)))
            .Send().Done(_ => { }, _ => { });
    }

    /// <summary>The texts of an array's elements without their surrounding double quotes; anything else is empty.</summary>
    public static List<string> JsonToList(JsonValue? array) => PowerUpTypeExt.NamesOf(array);
}
