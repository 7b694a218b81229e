namespace Velmora.Engine.Input;

/// <summary>The keys the game reacts to; hosts map their own key codes onto these.</summary>
public enum Key
{
    Unknown, Escape, Enter, Tab, Backspace, Delete, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    A, C, V, X, Z, Y,
    D1, D2, D3, D4, D5,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    B, D,
}

/// <summary>Modifier keys held with a key.</summary>
[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>Which pointer button an event is about.</summary>
public enum PointerButton { Left, Right, Middle }

/// <summary>A key event delivered to the selected widget.</summary>
public sealed class KeyEvent(Key key, KeyModifiers modifiers)
{
    /// <summary>The key.</summary>
    public Key Key { get; } = key;

    /// <summary>Modifiers held.</summary>
    public KeyModifiers Modifiers { get; } = modifiers;

    /// <summary>Shift held.</summary>
    public bool Shift => Modifiers.HasFlag(KeyModifiers.Shift);

    /// <summary>Control held (the shortcut modifier on this platform).</summary>
    public bool Control => Modifiers.HasFlag(KeyModifiers.Control);

    /// <summary>Set by a handler that consumed the key.</summary>
    public bool Used { get; set; }
}
