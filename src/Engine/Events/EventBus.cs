namespace Zanvoria.Engine.Events;

/// <summary>
/// Named events with typed listeners and synchronous raise. Each event name is bound to one argument list
/// by its first listener; registering or raising it with another list is an error that names both.
/// Raising allocates nothing; a listener added during a raise is first called by the next raise, and a
/// listener removed during a raise is not called again, even later in that raise. A failing listener's
/// exception comes out of the raise. Used on the frame thread only.
/// </summary>
public sealed partial class EventBus
{
    private readonly Dictionary<string, Channel> channels = new(StringComparer.Ordinal);

    /// <summary>The process-wide bus that the game's events travel on.</summary>
    public static EventBus Global { get; } = new();

    public void AddListener(string eventName, Action listener) => Add(eventName, listener);

    public void AddListener<T1>(string eventName, Action<T1> listener) => Add(eventName, listener);

    public void AddListener<T1, T2>(string eventName, Action<T1, T2> listener) => Add(eventName, listener);

    public void AddListener<T1, T2, T3>(string eventName, Action<T1, T2, T3> listener) => Add(eventName, listener);

    public void AddListener<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> listener) => Add(eventName, listener);

    /// <summary>Removes one registration of <paramref name="listener"/>; nothing happens when it is not registered.</summary>
    public void RemoveListener(string eventName, Action listener) => Remove(eventName, listener);

    public void RemoveListener<T1>(string eventName, Action<T1> listener) => Remove(eventName, listener);

    public void RemoveListener<T1, T2>(string eventName, Action<T1, T2> listener) => Remove(eventName, listener);

    public void RemoveListener<T1, T2, T3>(string eventName, Action<T1, T2, T3> listener) => Remove(eventName, listener);

    public void RemoveListener<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> listener) => Remove(eventName, listener);

    /// <summary>Calls every listener of <paramref name="eventName"/> in registration order; an event nobody listens to is ignored.</summary>
    public void Raise(string eventName)
    {
        if (Begin<Action>(eventName) is not { } channel)
            return;
        try
        {
            foreach (var slot in channel.Slots)
                if (!slot.Removed)
                    ((Action)slot.Handler)();
        }
        finally
        {
            channel.Depth--;
        }
    }

    public void Raise<T1>(string eventName, T1 arg1)
    {
        if (Begin<Action<T1>>(eventName) is not { } channel)
            return;
        try
        {
            foreach (var slot in channel.Slots)
                if (!slot.Removed)
                    ((Action<T1>)slot.Handler)(arg1);
        }
        finally
        {
            channel.Depth--;
        }
    }

    public void Raise<T1, T2>(string eventName, T1 arg1, T2 arg2)
    {
        if (Begin<Action<T1, T2>>(eventName) is not { } channel)
            return;
        try
        {
            foreach (var slot in channel.Slots)
                if (!slot.Removed)
                    ((Action<T1, T2>)slot.Handler)(arg1, arg2);
        }
        finally
        {
            channel.Depth--;
        }
    }

    public void Raise<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3)
    {
        if (Begin<Action<T1, T2, T3>>(eventName) is not { } channel)
            return;
        try
        {
            foreach (var slot in channel.Slots)
                if (!slot.Removed)
                    ((Action<T1, T2, T3>)slot.Handler)(arg1, arg2, arg3);
        }
        finally
        {
            channel.Depth--;
        }
    }

    public void Raise<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (Begin<Action<T1, T2, T3, T4>>(eventName) is not { } channel)
            return;
        try
        {
            foreach (var slot in channel.Slots)
                if (!slot.Removed)
                    ((Action<T1, T2, T3, T4>)slot.Handler)(arg1, arg2, arg3, arg4);
        }
        finally
        {
            channel.Depth--;
        }
    }

    /// <summary>How many listeners <paramref name="eventName"/> has.</summary>
    public int ListenerCount(string eventName) =>
        channels.TryGetValue(eventName, out var channel) ? channel.Slots.Length : 0;

    /// <summary>Drops every listener of <paramref name="eventName"/> and frees the name for another argument list.</summary>
    public void RemoveAllListeners(string eventName)
    {
        if (!channels.Remove(eventName, out var channel))
            return;
        foreach (var slot in channel.Slots)
            slot.Removed = true;
    }

    /// <summary>Drops every listener of every event.</summary>
    public void Clear()
    {
        foreach (var name in channels.Keys.ToArray())
            RemoveAllListeners(name);
    }
}
