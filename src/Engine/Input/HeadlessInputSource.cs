using System.Numerics;

namespace Zanvoria.Engine.Input;

/// <summary>
/// Input without a window: tests and headless runs script it. Held keys, buttons, the mouse position and
/// fingers stay as set; typed text and wheel movement arrive in the next frame only. A key, button or finger that
/// goes down and up again before the next frame (a quick tap) is reported held for that frame and released in the
/// one after, as a window reports a press it saw between two frames.
/// </summary>
public sealed class HeadlessInputSource : IInputSource
{
    private readonly HashSet<KeyCode> keys = new();
    private readonly bool[] buttons = new bool[3];
    private readonly List<TouchPoint> fingers = new();
    // What went down since the last poll, what of that came up again before it (kept held for one poll), and
    // those taps that the last poll reported held, which the next poll releases.
    private readonly HashSet<KeyCode> keysDown = new();
    private readonly HashSet<KeyCode> keysTapped = new();
    private readonly HashSet<KeyCode> keysToRelease = new();
    private readonly bool[] buttonsDown = new bool[3];
    private readonly bool[] buttonsTapped = new bool[3];
    private readonly bool[] buttonsToRelease = new bool[3];
    private readonly HashSet<int> fingersDown = new();
    private readonly HashSet<int> fingersTapped = new();
    private readonly HashSet<int> fingersToRelease = new();
    private readonly List<char> pendingText = new();
    private char[] text = [];
    private int textLength;
    private Vector2 pendingScroll;

    public Vector2 MousePosition { get; set; }

    /// <summary>A clipboard of this source's own.</summary>
    public string ClipboardText { get; set; } = "";

    public Vector2 MouseScrollDelta { get; private set; }

    public ReadOnlySpan<char> TypedCharacters => text.AsSpan(0, textLength);

    public int TouchCount => fingers.Count;

    public void Press(KeyCode key)
    {
        if (key != KeyCode.None && keys.Add(key))
            keysDown.Add(key);
    }

    public void Release(KeyCode key)
    {
        if (keysDown.Contains(key))
            keysTapped.Add(key);
        else
            keys.Remove(key);
    }

    public void PressMouse(int button)
    {
        var b = CheckButton(button);
        if (!buttons[b])
            buttonsDown[b] = true;
        buttons[b] = true;
    }

    public void ReleaseMouse(int button)
    {
        var b = CheckButton(button);
        if (buttonsDown[b])
            buttonsTapped[b] = true;
        else
            buttons[b] = false;
    }

    /// <summary>Presses and releases a mouse button before the next frame, as a quick click or a touchpad tap does.</summary>
    public void ClickMouse(int button)
    {
        PressMouse(button);
        ReleaseMouse(button);
    }

    /// <summary>Wheel movement that the next frame reports.</summary>
    public void Scroll(Vector2 delta) => pendingScroll += delta;

    /// <summary>Text that the next frame reports as typed.</summary>
    public void Type(string typed) => pendingText.AddRange(typed);

    /// <summary>Puts finger <paramref name="id"/> down at a screen position, or moves it there if it is down.</summary>
    public void TouchDown(int id, Vector2 position)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            fingers.Add(new TouchPoint(id, position));
            fingersDown.Add(id);
        }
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
        if (fingersDown.Contains(id))
        {
            fingersTapped.Add(id);
            return;
        }
        var i = IndexOf(id);
        if (i >= 0)
            fingers.RemoveAt(i);
    }

    public void Poll()
    {
        foreach (var key in keysToRelease)
            keys.Remove(key);
        for (var b = 0; b < buttons.Length; b++)
            buttons[b] &= !buttonsToRelease[b];
        foreach (var id in fingersToRelease)
            if (IndexOf(id) is var i and >= 0)
                fingers.RemoveAt(i);
        keysToRelease.Clear();
        keysToRelease.UnionWith(keysTapped);
        keysTapped.Clear();
        keysDown.Clear();
        buttonsTapped.CopyTo(buttonsToRelease, 0);
        Array.Clear(buttonsTapped);
        Array.Clear(buttonsDown);
        fingersToRelease.Clear();
        fingersToRelease.UnionWith(fingersTapped);
        fingersTapped.Clear();
        fingersDown.Clear();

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
