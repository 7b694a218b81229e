using Velmora.Engine.Drawing;
using Velmora.Engine.Input;
using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Widgets;

/// <summary>An on/off control: a click flips it, its check graphic shows the state.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown (alpha 1) while on, hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>The group that keeps one toggle on.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    /// <summary>The state; setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public bool IsOn { get => isOn; set => Set(value, notify: true); }

    /// <summary>Raised with the new state.</summary>
    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Raised with the new state (the same list as <see cref="onValueChanged"/>).</summary>
    public event Action<bool>? ValueChanged
    {
        add { if (value is not null) onValueChanged.AddListener(value); }
        remove { if (value is not null) onValueChanged.RemoveListener(value); }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Flip();
    }

    /// <inheritdoc/>
    public override void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable()) return;
        // In a group that forbids switching off, a click on the lit toggle keeps it lit.
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        ShowCheck();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowCheck(); return; }
        isOn = value;
        ShowCheck();
        if (value) group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value, Report);
    }

    private void ShowCheck()
    {
        if (Checkmark is not null) Checkmark.StateTint = Color.White.WithAlpha(isOn ? 1 : 0);
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Scene.Component
{
    private readonly List<Toggle> toggles = [];

    /// <summary>Lets the lit toggle be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Raised with the toggle that was switched on.</summary>
    public event Action<Toggle>? ActiveChanged;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
        ActiveChanged?.Invoke(on);
    }
}
