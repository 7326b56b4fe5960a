using System.Numerics;

namespace Zanvoria.Engine.Input;

/// <summary>
/// The raw input a backend reports for one frame. Positions are screen pixels with the origin at the
/// lower-left corner and y up, whatever the window system uses.
/// </summary>
public interface IInputSource
{
    /// <summary>Captures the state of the frame that starts now; called once per frame before anything is read.</summary>
    void Poll();

    bool IsKeyHeld(KeyCode key);

    Vector2 MousePosition { get; }

    /// <param name="button">0 left, 1 right, 2 middle.</param>
    bool IsMouseButtonHeld(int button);

    /// <summary>Wheel movement since the last poll; y is the usual vertical wheel.</summary>
    Vector2 MouseScrollDelta { get; }

    /// <summary>Characters typed since the last poll, in order.</summary>
    ReadOnlySpan<char> TypedCharacters { get; }

    /// <summary>Fingers on a touch screen; 0 without one (the mouse then acts as finger 0).</summary>
    int TouchCount { get; }

    TouchPoint GetTouch(int index);

    /// <summary>The system clipboard's text ("" when it holds none); setting it replaces the clipboard's content.</summary>
    string ClipboardText { get; set; }
}
