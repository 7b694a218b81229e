using Velmora.Client.Battle;
using Velmora.Client.Players;
using Velmora.Client.Ui;
using Velmora.Engine.Building;
using Velmora.Engine.Input;
using Velmora.Engine.Layout;
using Velmora.Engine.Scene;

namespace Velmora.Client.Screens.Battle;

/// <summary>
/// A question page's row of power-up panels: it makes the panels from their templates and lets the
/// keyboard fire them, F1 to F3 for the first to the third slot, while its page has the keyboard.
/// </summary>
public sealed class PowerUpController : Component
{
    public const string AreaName = "PowerUpArea";
    public const string RowName = "PowerUps";
    public const float Spacing = 56;

    /// <summary>The keys of the three slots, left to right.</summary>
    public static readonly IReadOnlyList<Key> SlotKeys = [Key.F1, Key.F2, Key.F3];

    private UiBuilder ui = new();
    private Palette? palette;
    private bool listening;

    /// <summary>The panel object created last.</summary>
    public PowerUpPanel? lastCreated { get; private set; }

    /// <summary>The panels of the row, left to right.</summary>
    public List<PowerUpPanel> Panels =>
        Node.Children.Select(c => c.GetComponent<PowerUpPanel>()).OfType<PowerUpPanel>().Where(p => !p.IsDestroyed && !p.Node.IsDestroyed).ToList();

    /// <summary>
    /// The row of panels ("PowerUps", which holds the controller) and the hint bubble above it, in an area
    /// as wide as the page, <see cref="PowerUpPanel.Size"/> high, to place at the bottom of a question page.
    /// </summary>
    public static Node Layout(ScreenContext context)
    {
        var area = new Node(AreaName).StretchBottom(PowerUpPanel.Size, 40);
        var row = new Node(RowName).Stretch();
        var layout = row.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = Spacing, ChildAlignment = Alignment.MiddleCenter,
            ControlChildWidth = false, ControlChildHeight = false, ForceExpandWidth = false, ForceExpandHeight = false,
        });
        // panels move on their own (one steps aside when another fires): the row is laid out on request only
        layout.Enabled = false;
        row.AddComponent(new PowerUpController { ui = context.Ui, palette = context.Art.Palette });
        area.Add(row, PowerUpInfoCloud.Layout(context));
        return area;
    }

    /// <summary>A new panel of <paramref name="type"/> at the row's end; for an empty slot (or no kind) nothing, and the panel made last.</summary>
    public PowerUpPanel? InstantiatePowerup(PowerUpType type)
    {
        if (type == PowerUpType.Empty || !Enum.IsDefined(type)) return lastCreated;
        return Add(type);
    }

    /// <summary>A new empty slot at the row's end.</summary>
    public PowerUpPanel InstantiateEmptyPowerup() => Add(PowerUpType.Empty);

    /// <summary>Removes every panel (a new round builds them afresh).</summary>
    public void DestroyPanels()
    {
        foreach (var child in Node.Children.ToArray())
            if (child.GetComponent<PowerUpPanel>() is not null) child.Destroy();
        lastCreated = null;
    }

    /// <summary>Lays the row out once, centring its panels, and leaves them free to move afterwards.</summary>
    public void RefreshLayout()
    {
        var layout = Node.RequireComponent<HorizontalLayoutGroup>();
        layout.Enabled = true;
        Stage.UpdateLayout();
        layout.Enabled = false;
    }

    /// <summary>
    /// The state a slot shows for the current question: an empty slot or a kind no longer offered is empty,
    /// a kind used earlier in the battle is used, Flash and Flip are locked for the player who does not open
    /// the round, anything else is ready.
    /// </summary>
    public static PowerUpPanelState StateFor(PowerUpType type, IReadOnlyCollection<string> offered, IReadOnlyCollection<string> usedSoFar, bool opensTheRound)
    {
        if (type == PowerUpType.Empty || !offered.Contains(type.ToString())) return PowerUpPanelState.Empty;
        return PowerUpLoadout.StateOf(type, usedSoFar, opensTheRound) switch
        {
            PowerUpSlotState.Spent => PowerUpPanelState.Used,
            PowerUpSlotState.Locked => PowerUpPanelState.Locked,
            PowerUpSlotState.Empty => PowerUpPanelState.Empty,
            _ => PowerUpPanelState.Ready,
        };
    }

    /// <summary>Gives every panel of the row its state for a question of <paramref name="round"/> (without animation).</summary>
    public void RefreshStates(Round round, IReadOnlyCollection<string> offered)
    {
        var used = round.powerUpsUsedSoFar;
        var opens = Equals(round.FirstPlayer(), GameSparksKovel.ServerManager.currentUser);
        foreach (var panel in Panels)
        {
            panel.Node.SetActive(true);
            panel.Set(StateFor(panel.type, offered, used, opens), animate: false);
        }
    }

    private PowerUpPanel Add(PowerUpType type)
    {
        var node = PowerUpPanel.Layout(ui, palette ?? ClientSession.Current.Palette, type);
        node.SetParent(Node);
        lastCreated = node.RequireComponent<PowerUpPanel>();
        foreach (var panel in Panels) panel.FindNeighbours();
        return lastCreated;
    }

    protected override void OnEnable()
    {
        if (listening) return;
        Stage.Input.UnusedKeyPressed += OnKey;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        Node.Stage?.Input.UnusedKeyPressed -= OnKey;
        listening = false;
    }

    // a slot's key acts like a tap on it, but only while the row's page is what the keyboard works on
    private void OnKey(KeyEvent e)
    {
        if (e.Control || e.Modifiers.HasFlag(KeyModifiers.Alt)) return;
        var slot = SlotKeys.ToList().IndexOf(e.Key);
        var panels = Panels;
        if (slot < 0 || slot >= panels.Count) return;
        var panel = panels[slot];
        if (!Stage.Input.FocusOrder().Contains(panel.button)) return;
        e.Used = true;
        panel.Click();
    }
}
