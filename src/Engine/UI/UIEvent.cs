namespace Zanvoria.Engine.UI;

/// <summary>
/// A widget's event (a click, a value change): listeners run in the order they were added. A listener that throws is
/// logged and the others still run, so one broken screen handler does not silence the rest.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the latest registration of this listener; a listener never added is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int at = _listeners.LastIndexOf(listener);
        if (at >= 0)
            _listeners.RemoveAt(at);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }
}
