using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>A pool of plain objects; released elements are kept on a stack under a lock.</summary>
public class ObjectPool<T>
{
    private readonly Stack<T> m_Stack = new();
    // Kept with the pool as it was given; no take operation of the client reads it.
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;
    private readonly object objLock = new();

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Puts an element back; releasing the element that is on top already is reported and still done.</summary>
    public void Release(T element)
    {
        lock (objLock)
        {
            if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            {
                Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            }
            m_ActionOnRelease?.Invoke(element);
            m_Stack.Push(element);
        }
    }
}
