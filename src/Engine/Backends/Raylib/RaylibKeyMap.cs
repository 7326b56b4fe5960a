/*
 * Translates engine key codes to Raylib's, by arithmetic for letters, digits, keypad digits and F1
 * to F12, and by table for the rest. ToRaylib tries the four ranges first and only then the table,
 * so a table entry for a key inside a range would have no effect. RaylibInputSource calls it for
 * each held-key query and reports a key that maps to Null as not held.
 */
using Raylib_cs;
using Zanvoria.Engine.Input;

namespace Zanvoria.Engine.Backends.Raylib;

/// <summary>The engine's key codes as Raylib keys.</summary>
internal static class RaylibKeyMap
{
    /// <summary>
    /// Holds the keys whose order differs between the two enums or that stand alone. A key outside
    /// the ranges needs an entry here to be seen at all. The indexer form lets a repeated key
    /// silently overwrite the earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<KeyCode, KeyboardKey> Named = new()
    {
        [KeyCode.Backspace] = KeyboardKey.Backspace,
        [KeyCode.Tab] = KeyboardKey.Tab,
        [KeyCode.Return] = KeyboardKey.Enter,
        [KeyCode.Pause] = KeyboardKey.Pause,
        [KeyCode.Escape] = KeyboardKey.Escape,
        [KeyCode.Space] = KeyboardKey.Space,
        [KeyCode.Quote] = KeyboardKey.Apostrophe,
        [KeyCode.Comma] = KeyboardKey.Comma,
        [KeyCode.Minus] = KeyboardKey.Minus,
        [KeyCode.Period] = KeyboardKey.Period,
        [KeyCode.Slash] = KeyboardKey.Slash,
        [KeyCode.Semicolon] = KeyboardKey.Semicolon,
        [KeyCode.Equals] = KeyboardKey.Equal,
        [KeyCode.LeftBracket] = KeyboardKey.LeftBracket,
        [KeyCode.Backslash] = KeyboardKey.Backslash,
        [KeyCode.RightBracket] = KeyboardKey.RightBracket,
        [KeyCode.BackQuote] = KeyboardKey.Grave,
        [KeyCode.Delete] = KeyboardKey.Delete,
        [KeyCode.KeypadPeriod] = KeyboardKey.KpDecimal,
        [KeyCode.KeypadDivide] = KeyboardKey.KpDivide,
        [KeyCode.KeypadMultiply] = KeyboardKey.KpMultiply,
        [KeyCode.KeypadMinus] = KeyboardKey.KpSubtract,
        [KeyCode.KeypadPlus] = KeyboardKey.KpAdd,
        [KeyCode.KeypadEnter] = KeyboardKey.KpEnter,
        [KeyCode.KeypadEquals] = KeyboardKey.KpEqual,
        [KeyCode.UpArrow] = KeyboardKey.Up,
        [KeyCode.DownArrow] = KeyboardKey.Down,
        [KeyCode.RightArrow] = KeyboardKey.Right,
        [KeyCode.LeftArrow] = KeyboardKey.Left,
        [KeyCode.Insert] = KeyboardKey.Insert,
        [KeyCode.Home] = KeyboardKey.Home,
        [KeyCode.End] = KeyboardKey.End,
        [KeyCode.PageUp] = KeyboardKey.PageUp,
        [KeyCode.PageDown] = KeyboardKey.PageDown,
        [KeyCode.Numlock] = KeyboardKey.NumLock,
        [KeyCode.CapsLock] = KeyboardKey.CapsLock,
        [KeyCode.ScrollLock] = KeyboardKey.ScrollLock,
        [KeyCode.RightShift] = KeyboardKey.RightShift,
        [KeyCode.LeftShift] = KeyboardKey.LeftShift,
        [KeyCode.RightControl] = KeyboardKey.RightControl,
        [KeyCode.LeftControl] = KeyboardKey.LeftControl,
        [KeyCode.RightAlt] = KeyboardKey.RightAlt,
        [KeyCode.LeftAlt] = KeyboardKey.LeftAlt,
        [KeyCode.LeftCommand] = KeyboardKey.LeftSuper,
        [KeyCode.RightCommand] = KeyboardKey.RightSuper,
        [KeyCode.Print] = KeyboardKey.PrintScreen,
        [KeyCode.Menu] = KeyboardKey.KeyboardMenu,
    };

    /// <summary>The Raylib key for an engine key, or <see cref="KeyboardKey.Null"/> when Raylib has none.</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        // Relies on both enums numbering the letters consecutively: KeyCode.C is 2 past A, so it
        // yields KeyboardKey.A + 2, which is C.
        if (key is >= KeyCode.A and <= KeyCode.Z)
            return KeyboardKey.A + (key - KeyCode.A);
        // The top-row digits work the same way, counted from zero: Alpha7 gives Zero + 7.
        if (key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9)
            return KeyboardKey.Zero + (key - KeyCode.Alpha0);
        // Keypad digits stay distinct from the top row, so the game can bind them separately.
        if (key is >= KeyCode.Keypad0 and <= KeyCode.Keypad9)
            return KeyboardKey.Kp0 + (key - KeyCode.Keypad0);
        // The range stops at F12; a key outside it goes on to the table.
        if (key is >= KeyCode.F1 and <= KeyCode.F12)
            return KeyboardKey.F1 + (key - KeyCode.F1);
        // An unmapped key gives Null rather than an exception, so callers must check for it before
        // asking Raylib about the key.
        return Named.GetValueOrDefault(key, KeyboardKey.Null);
    }
}
