using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>One pointer's state as handed to widgets: screen positions in pixels, y up from the bottom-left.</summary>
public sealed class PointerEventData
{
    /// <summary>Finger index; the mouse is finger 0.</summary>
    public int pointerId { get; internal set; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object whose handler took the press, if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }
}
