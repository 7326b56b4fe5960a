using System.Numerics;

namespace Zanvoria.Engine.Input;

/// <summary>
/// Input without a window: tests and headless runs script it. Held keys, buttons, the mouse position and
/// fingers stay as set; typed text and wheel movement arrive in the next frame only.
/// </summary>
public sealed class HeadlessInputSource : IInputSource
{
    private readonly HashSet<KeyCode> keys = new();
    private readonly bool[] buttons = new bool[3];
    private readonly List<TouchPoint> fingers = new();
    private readonly List<char> pendingText = new();
    private char[] text = [];
    private int textLength;
    private Vector2 pendingScroll;

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public ReadOnlySpan<char> TypedCharacters => text.AsSpan(0, textLength);

    public int TouchCount => fingers.Count;

    public void Press(KeyCode key)
    {
        if (key != KeyCode.None)
            keys.Add(key);
    }

    public void Release(KeyCode key) => keys.Remove(key);

    public void PressMouse(int button) => buttons[CheckButton(button)] = true;

    public void ReleaseMouse(int button) => buttons[CheckButton(button)] = false;

    /// <summary>Wheel movement that the next frame reports.</summary>
    public void Scroll(Vector2 delta) => pendingScroll += delta;

    /// <summary>Text that the next frame reports as typed.</summary>
    public void Type(string typed) => pendingText.AddRange(typed);

    /// <summary>Puts finger <paramref name="id"/> down at a screen position, or moves it there if it is down.</summary>
    public void TouchDown(int id, Vector2 position)
    {
        var i = IndexOf(id);
        if (i < 0)
            fingers.Add(new TouchPoint(id, position));
        else
            fingers[i] = new TouchPoint(id, position);
    }

    public void MoveTouch(int id, Vector2 position)
    {
        var i = IndexOf(id);
        if (i < 0)
            throw new InvalidOperationException($"Finger {id} is not down; put it down with TouchDown first.");
        fingers[i] = new TouchPoint(id, position);
    }

    public void TouchUp(int id)
    {
        var i = IndexOf(id);
        if (i >= 0)
            fingers.RemoveAt(i);
    }

    public void Poll()
    {
        MouseScrollDelta = pendingScroll;
        pendingScroll = Vector2.Zero;
        if (text.Length < pendingText.Count)
            text = new char[pendingText.Count];
        pendingText.CopyTo(text);
        textLength = pendingText.Count;
        pendingText.Clear();
    }

    public bool IsKeyHeld(KeyCode key) => keys.Contains(key);

    public bool IsMouseButtonHeld(int button) => button is >= 0 and < 3 && buttons[button];

    public TouchPoint GetTouch(int index) => fingers[index];

    private int IndexOf(int id) => fingers.FindIndex(f => f.Id == id);

    private static int CheckButton(int button) => button is >= 0 and < 3
        ? button
        : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
}
