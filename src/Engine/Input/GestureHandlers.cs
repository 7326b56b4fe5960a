namespace Zanvoria.Engine.Input;

/// <summary>
/// Listeners of one gesture report. Subscribing and unsubscribing swap the array atomically, so a report
/// walks a stable list; a failing listener is logged and the others still hear the report.
/// </summary>
internal sealed class GestureHandlers(string report)
{
    private readonly object gate = new();
    private Action<Gesture>[] handlers = [];

    public void Add(Action<Gesture>? handler)
    {
        if (handler == null)
            return;
        lock (gate)
            handlers = [.. handlers, handler];
    }

    public void Remove(Action<Gesture>? handler)
    {
        if (handler == null)
            return;
        lock (gate)
        {
            var i = Array.LastIndexOf(handlers, handler);
            if (i < 0)
                return;
            var rest = new Action<Gesture>[handlers.Length - 1];
            Array.Copy(handlers, 0, rest, 0, i);
            Array.Copy(handlers, i + 1, rest, i, handlers.Length - i - 1);
            handlers = rest;
        }
    }

    public void Clear()
    {
        lock (gate)
            handlers = [];
    }

    public void Raise(in Gesture gesture)
    {
        foreach (var handler in Volatile.Read(ref handlers))
        {
            try
            {
                handler(gesture);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{report} listener");
            }
        }
    }
}
