using System.Numerics;
using System.Text;
using Raylib_cs;
using Zanvoria.Engine.Input;
using Rl = Raylib_cs.Raylib;

namespace Zanvoria.Engine.Backends.Raylib;

/// <summary>
/// Keyboard, mouse and typed text from the Raylib window. The mouse is reported as the mouse (the input facade makes
/// it finger 0); y is flipped to count up from the bottom. Backspace and Return (with key repeat) arrive among the
/// typed characters as '\b' and '\n'. A key or button that went down and up again within one poll is reported held
/// for that frame, so the next frame sees it released: quick taps count.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly StringBuilder _typed = new();
    private char[] _typedChars = [];
    private int _typedLength;
    private readonly HashSet<KeyboardKey> _tappedKeys = new();
    private readonly bool[] _tappedButtons = new bool[3];

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public string ClipboardText
    {
        get => Rl.IsWindowReady() ? Rl.GetClipboardText_() ?? "" : "";
        set
        {
            if (Rl.IsWindowReady())
                Rl.SetClipboardText(value ?? "");
        }
    }

    public ReadOnlySpan<char> TypedCharacters => _typedChars.AsSpan(0, _typedLength);

    // Raylib turns desktop mouse presses into a touch point for its gesture system; the facade already treats the
    // mouse as finger 0, so reporting that point too would count one finger twice.
    public int TouchCount => 0;

    public void Poll()
    {
        if (!Rl.IsWindowReady())
            return;
        var mouse = Rl.GetMousePosition();
        MousePosition = new Vector2(mouse.X, Rl.GetScreenHeight() - mouse.Y);
        MouseScrollDelta = Rl.GetMouseWheelMoveV();

        _tappedKeys.Clear();
        for (var k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
            _tappedKeys.Add((KeyboardKey)k);
        GlfwMouseButtonHook.EnsureInstalled();
        for (var b = 0; b < _tappedButtons.Length; b++)
            _tappedButtons[b] = GlfwMouseButtonHook.TakePresses(b) > 0;

        _typed.Clear();
        for (int cp = Rl.GetCharPressed(); cp != 0; cp = Rl.GetCharPressed())
            if (Rune.TryCreate(cp, out var rune))
                _typed.Append(rune.ToString());
        if (Pressed(KeyboardKey.Backspace))
            _typed.Append('\b');
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter))
            _typed.Append('\n');
        if (_typedChars.Length < _typed.Length)
            _typedChars = new char[_typed.Length * 2];
        _typed.CopyTo(0, _typedChars, _typed.Length);
        _typedLength = _typed.Length;
    }

    public bool IsKeyHeld(KeyCode key)
    {
        var k = RaylibKeyMap.ToRaylib(key);
        return k != KeyboardKey.Null && Rl.IsWindowReady() && (Rl.IsKeyDown(k) || _tappedKeys.Contains(k));
    }

    public bool IsMouseButtonHeld(int button) =>
        button is >= 0 and < 3 && Rl.IsWindowReady() && (_tappedButtons[button] || Rl.IsMouseButtonDown(button switch
        {
            0 => MouseButton.Left,
            1 => MouseButton.Right,
            _ => MouseButton.Middle,
        }));

    public TouchPoint GetTouch(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "The desktop window reports no touches; the mouse is finger 0.");

    private bool Pressed(KeyboardKey key) => _tappedKeys.Contains(key) || Rl.IsKeyPressed(key) || Rl.IsKeyPressedRepeat(key);
}
