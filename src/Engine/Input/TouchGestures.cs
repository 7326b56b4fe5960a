namespace Zanvoria.Engine.Input;

/// <summary>
/// Touch reports for on-screen controls: a start when a finger comes down, a held report every later frame
/// while it stays down, and an up when it lifts. The mouse's left button acts as finger 0.
/// Reports go out in the input phase, right after the frame's input has been read.
/// </summary>
public static class TouchGestures
{
    private static readonly GestureHandlers Starts = new("Touch start");
    private static readonly GestureHandlers Helds = new("Touch held");
    private static readonly GestureHandlers Ups = new("Touch up");

    public static event Action<Gesture>? TouchStart
    {
        add => Starts.Add(value);
        remove => Starts.Remove(value);
    }

    public static event Action<Gesture>? TouchHeld
    {
        add => Helds.Add(value);
        remove => Helds.Remove(value);
    }

    public static event Action<Gesture>? TouchUp
    {
        add => Ups.Add(value);
        remove => Ups.Remove(value);
    }

    /// <summary>Sends this frame's reports for every touch of <see cref="Input"/>.</summary>
    internal static void Dispatch()
    {
        var count = Input.touchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            var gesture = new Gesture(touch.fingerId, count, touch.position, touch.deltaPosition);
            var handlers = touch.phase switch
            {
                TouchPhase.Began => Starts,
                TouchPhase.Ended => Ups,
                _ => Helds,
            };
            handlers.Raise(gesture);
        }
    }

    /// <summary>Drops every listener: a fresh start for a new frame loop.</summary>
    internal static void Reset()
    {
        Starts.Clear();
        Helds.Clear();
        Ups.Clear();
    }
}
