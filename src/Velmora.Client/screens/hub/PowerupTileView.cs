/*
 * Runs one power-up tile: SetView paints the locked or unlocked look, and a press on the switch
 * goes to Switching. That tells the inventory fragment at once and raises a flag, after which
 * OnUpdate moves the switch frame by frame until it arrives and only then flips isOn. PowerUpType
 * must be set before SetView, which reads it for the name.
 */
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Mathematics;
using Velmora.Engine.Scene;
using Velmora.Engine.Widgets;

namespace Velmora.Client.Screens.Hub;

/// <summary>One power-up kind on the inventory: its icon, its text and the switch that equips it.</summary>
public sealed class PowerupTileView : Component
{
    public const string BackgroundPath = "Background", EnabledIconPath = "EnabledIcon", DisabledIconPath = "DisabledIcon";
    public const string TogglePath = "Toggle", NamePath = "Name", DescriptionPath = "Description";

    private static readonly Color _gray = new(0.8f, 0.8f, 0.8f);

    public Image BackgroundImage = null!;
    public Node EnabledIcon = null!, DisabledIcon = null!;
    public ToggleView ToggleView = null!;
    public Button ToggleButton = null!;

    public PowerUpType PowerUpType;
    public Label DescriptionText = null!;
    public Label? NameText;

    private HUBInventoryFragment? _inventoryFragment;
    private bool _switching, found;

    /// <summary>True while the switch is moving.</summary>
    public bool IsSwitching => _switching;

    // a tile made while its page is being switched on is set before it is created
    protected override void OnCreate() => FindParts();

    private void FindParts()
    {
        // Both OnCreate and SetView come here, in either order. Without this guard the second call
        // would add Switching to Clicked again.
        if (found) return;
        found = true;
        BackgroundImage = Node.Require(BackgroundPath).RequireComponent<Image>();
        EnabledIcon = Node.Require(EnabledIconPath);
        DisabledIcon = Node.Require(DisabledIconPath);
        ToggleView = Node.Require(TogglePath).RequireComponent<ToggleView>();
        ToggleButton = Node.Require(TogglePath).RequireComponent<Button>();
        DescriptionText = Node.Require(DescriptionPath).RequireComponent<Label>();
        NameText = Node.Find(NamePath)?.GetComponent<Label>();
        ToggleButton.Clicked += Switching;
    }

    public void SetView(bool unlocked, bool equipped, HUBInventoryFragment inventoryFragment, LocalizationStrings text)
    {
        FindParts();
        _inventoryFragment = inventoryFragment;
        EnabledIcon.SetActive(unlocked);
        DisabledIcon.SetActive(!unlocked);
        ToggleButton.Interactable = unlocked;
        BackgroundImage.Color = unlocked ? Color.White : _gray;
        DescriptionText.Text = text.Value();
        if (NameText is not null) NameText.Text = PowerUpType.Value();
        ToggleView.Show(equipped);
    }

    /// <summary>The switch was pressed: off always, on while fewer than three kinds are equipped.</summary>
    public void Switching()
    {
        if (_inventoryFragment is null || _switching) return;
        // isOn still holds the state before the press, because OnUpdate flips it only at the end
        // of the move.
        var on = ToggleView.isOn;
        // The limit stops only switching on: with every slot taken the press is dropped before
        // anything changes, while switching off still goes through.
        if (!on && _inventoryFragment.GetEquippedCount() == PowerUpLoadout.Slots) return;
        if (on) _inventoryFragment.SwitchOff(PowerUpType);
        else _inventoryFragment.SwitchOn(PowerUpType);
        _switching = true;
    }

    protected override void OnUpdate()
    {
        if (!_switching) return;
        // Toggle gets the old isOn on each frame of the move, so the flip has to wait until it
        // returns true.
        if (!ToggleView.Toggle(ToggleView.isOn)) return;
        _switching = false;
        ToggleView.isOn = !ToggleView.isOn;
    }
}
