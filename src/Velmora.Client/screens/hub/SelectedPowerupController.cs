using System.Numerics;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweening;
using Velmora.Engine.Tweening.Nodes;

namespace Velmora.Client.Screens.Hub;

/// <summary>The three loadout slots above the inventory's tiles, filled from the left.</summary>
public sealed class SelectedPowerupController : Component
{
    public readonly List<SelectedPowerupView> SelectedPowerupViews = [];

    protected override void OnCreate() => SelectedPowerupViews.AddRange(Node.GetComponentsInChildren<SelectedPowerupView>(includeInactive: true));

    /// <summary>The first free slot takes the kind; nothing when all three are full.</summary>
    public void FillSlot(PowerupModel model) =>
        SelectedPowerupViews.FirstOrDefault(s => s.IsEmpty())?.FillPowerup(model.EnabledImage, model.PowerUpType);

    public void ClearSlot(PowerUpType type) =>
        SelectedPowerupViews.FirstOrDefault(s => s.PowerupType == type && !s.IsEmpty())?.ClearPowerup();

    public void ClearAllSlots()
    {
        foreach (var slot in SelectedPowerupViews) slot.ClearPowerup();
    }
}

/// <summary>One loadout slot: the equipped kind's icon grows in, and shrinks away when it is taken off.</summary>
public sealed class SelectedPowerupView : Component
{
    public const string PowerupImageName = "PowerupImage";
    private const float PopTime = 0.2f;

    public Node PowerupImage = null!;
    public GraphicLoader GraphicLoader = null!;
    public PowerUpType PowerupType { get; private set; } = PowerUpType.Empty;

    private bool _isEmpty = true;

    protected override void OnCreate()
    {
        PowerupImage = Node.Require(PowerupImageName);
        GraphicLoader = PowerupImage.RequireComponent<GraphicLoader>();
        GraphicLoader.folderName = "PowerUps";
        PowerupImage.LocalScale = new Vector3(0, 0, 1);
    }

    public bool IsEmpty() => _isEmpty;

    public void FillPowerup(string enabledImage, PowerUpType type)
    {
        _isEmpty = false;
        PowerupType = type;
        GraphicLoader.fileName = enabledImage;
        GraphicLoader.Refresh();
        // a shrink still playing ends where the grow begins
        PowerupImage.KillTweens();
        PowerupImage.TweenScale(1, PopTime).SetEase(Ease.OutBack);
    }

    public void ClearPowerup()
    {
        _isEmpty = true;
        PowerupType = PowerUpType.Empty;
        PowerupImage.KillTweens();
        PowerupImage.TweenScale(0, PopTime).SetEase(Ease.InBack);
    }
}
