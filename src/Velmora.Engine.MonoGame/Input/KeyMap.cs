/*
 * Translates a MonoGame key code into the engine's key through one stateless switch, so code past
 * this point needs only the engine's enum.
 */
using Microsoft.Xna.Framework.Input;
using EngineKey = Velmora.Engine.Input.Key;

namespace Velmora.Engine.MonoGame.Input;

/// <summary>MonoGame key codes to the engine's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Top-row and number-pad digits 1 to 5 merge into one key; 6 to 9, like other unlisted keys,
    /// give Unknown. Function keys map by offset, F5 becoming F1 + 4, so the engine's F1 to F12
    /// must stay consecutive and in order.
    /// </summary>
    public static EngineKey From(Keys key) => key switch
    {
        Keys.Escape => EngineKey.Escape, Keys.Enter => EngineKey.Enter, Keys.Tab => EngineKey.Tab,
        Keys.Back => EngineKey.Backspace, Keys.Delete => EngineKey.Delete, Keys.Space => EngineKey.Space,
        Keys.Left => EngineKey.Left, Keys.Right => EngineKey.Right, Keys.Up => EngineKey.Up, Keys.Down => EngineKey.Down,
        Keys.Home => EngineKey.Home, Keys.End => EngineKey.End, Keys.PageUp => EngineKey.PageUp, Keys.PageDown => EngineKey.PageDown,
        Keys.A => EngineKey.A, Keys.B => EngineKey.B, Keys.C => EngineKey.C, Keys.D => EngineKey.D, Keys.V => EngineKey.V, Keys.X => EngineKey.X, Keys.Z => EngineKey.Z, Keys.Y => EngineKey.Y,
        Keys.D1 or Keys.NumPad1 => EngineKey.D1, Keys.D2 or Keys.NumPad2 => EngineKey.D2, Keys.D3 or Keys.NumPad3 => EngineKey.D3,
        Keys.D4 or Keys.NumPad4 => EngineKey.D4, Keys.D5 or Keys.NumPad5 => EngineKey.D5,
        >= Keys.F1 and <= Keys.F12 => EngineKey.F1 + (key - Keys.F1),
        _ => EngineKey.Unknown,
    };
}
