using System.Numerics;

namespace Zanvoria.Engine.Input;

/// <summary>
/// The frame's input as game code reads it: held, pressed and released keys and mouse buttons, the mouse,
/// typed text and touches (the mouse's left button is finger 0 when there is no touch screen).
/// Captured once per frame in the input phase; read on the frame thread.
/// </summary>
public static partial class Input
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private static readonly int KeySlots = (int)Keys.Max() + 1;
    private static bool[] held = new bool[KeySlots];
    private static bool[] wasHeld = new bool[KeySlots];
    private static bool anyHeld;
    private static bool anyPressed;
    private static Vector2 mouse;
    private static char[] typed = [];
    private static int typedLength;
    private static string? typedText;
    private static IInputSource? clipboardSource;
    private static Func<bool>? keyboardTaken;

    public static bool GetKey(KeyCode key) => Free(key) && Slot(key) is var s and >= 0 && held[s];

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Free(key) && WentDown(key);

    /// <summary>True in the frame the key came up.</summary>
    public static bool GetKeyUp(KeyCode key) => Free(key) && Slot(key) is var s and >= 0 && !held[s] && wasHeld[s];

    /// <summary>
    /// Hands the keyboard to an overlay (the developer's error screen) for as long as <paramref name="taken"/> says so:
    /// the keys then read as up for everyone else, so one press does one thing, and the overlay reads them with
    /// <see cref="GetKeyDownTaken"/>. The mouse stays everyone's. Null gives the keyboard back.
    /// </summary>
    public static void TakeKeyboard(Func<bool>? taken) => keyboardTaken = taken;

    /// <summary>True in the frame the key went down, for the overlay that took the keyboard.</summary>
    public static bool GetKeyDownTaken(KeyCode key) => WentDown(key);

    /// <summary>Whether any key or mouse button is held.</summary>
    public static bool anyKey => anyHeld;

    /// <summary>Whether any key or mouse button went down this frame.</summary>
    public static bool anyKeyDown => anyPressed;

    /// <param name="button">0 left, 1 right, 2 middle.</param>
    public static bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    /// <summary>Screen pixels from the lower-left corner; z is always 0.</summary>
    public static Vector3 mousePosition => new(mouse, 0f);

    /// <summary>Wheel movement this frame.</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame; a backspace arrives as '\b', Return as '\n'.</summary>
    public static string inputString => typedText ??= typedLength == 0 ? "" : new string(typed, 0, typedLength);

    /// <summary>The system clipboard's text, through the window's input; "" before the first frame.</summary>
    public static string clipboardText
    {
        get => clipboardSource?.ClipboardText ?? "";
        set
        {
            if (clipboardSource != null)
                clipboardSource.ClipboardText = value ?? "";
        }
    }

    /// <summary>Whether either Control key is held (the modifier of the editing shortcuts).</summary>
    public static bool controlHeld => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);

    /// <summary>Whether either Shift key is held.</summary>
    public static bool shiftHeld => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);

    /// <summary>Reads the source's state for the frame that starts now.</summary>
    internal static void Capture(IInputSource source)
    {
        clipboardSource = source;
        (wasHeld, held) = (held, wasHeld);
        anyHeld = anyPressed = false;
        foreach (var key in Keys)
        {
            var down = key switch
            {
                KeyCode.Mouse0 => source.IsMouseButtonHeld(0),
                KeyCode.Mouse1 => source.IsMouseButtonHeld(1),
                KeyCode.Mouse2 => source.IsMouseButtonHeld(2),
                _ => source.IsKeyHeld(key),
            };
            var slot = (int)key;
            held[slot] = down;
            anyHeld |= down;
            anyPressed |= down && !wasHeld[slot];
        }
        mouse = source.MousePosition;
        mouseScrollDelta = source.MouseScrollDelta;

        var text = source.TypedCharacters;
        if (typed.Length < text.Length)
            typed = new char[text.Length];
        text.CopyTo(typed);
        typedLength = text.Length;
        typedText = null;

        CaptureTouches(source);
    }

    /// <summary>Forgets all input: nothing held, no fingers, as before the first frame.</summary>
    internal static void Reset()
    {
        Array.Clear(held);
        Array.Clear(wasHeld);
        anyHeld = anyPressed = false;
        mouse = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        typedLength = 0;
        typedText = null;
        clipboardSource = null;
        ResetTouches();
    }

    private static int Slot(KeyCode key) => (int)key is var s && s > 0 && s < KeySlots ? s : -1;

    private static bool WentDown(KeyCode key) => Slot(key) is var s and >= 0 && held[s] && !wasHeld[s];

    private static bool Free(KeyCode key) => key is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 || keyboardTaken?.Invoke() != true;

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle)."),
    };
}
