namespace Zanvoria.Engine.Input;

/// <summary>Where a finger is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,

    /// <summary>Held and moved since the last frame.</summary>
    Moved,

    /// <summary>Held without moving since the last frame.</summary>
    Stationary,

    /// <summary>Lifted this frame; the touch is still counted in this frame and gone in the next.</summary>
    Ended,
}
