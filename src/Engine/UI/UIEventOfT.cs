namespace Zanvoria.Engine.UI;

/// <summary>A widget's event with a value (the new toggle state, slider value or text); same rules as <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the latest registration of this listener; a listener never added is ignored.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int at = _listeners.LastIndexOf(listener);
        if (at >= 0)
            _listeners.RemoveAt(at);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }
}
