namespace Zanvoria.Lua;

/// <summary>
/// A registry reference to a script value. Release it with <see cref="Dispose"/>; the reference is
/// dropped exactly once, immediately on the state's own thread, and otherwise (another thread or the
/// finalizer) at the state's next <see cref="LuaState.Collect"/>.
/// </summary>
public abstract unsafe class LuaReference : IDisposable
{
    private int released;

    private protected LuaReference(LuaState state, int reference)
    {
        State = state;
        Reference = reference;
    }

    ~LuaReference()
    {
        if (Interlocked.Exchange(ref released, 1) == 0)
        {
            State.QueueRelease(Reference);
        }
    }

    /// <summary>The state the value lives in.</summary>
    public LuaState State { get; }

    internal int Reference { get; }

    /// <summary>Not released, and its state is still open.</summary>
    public bool IsAlive => Volatile.Read(ref released) == 0 && !State.IsDisposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref released, 1) == 0)
        {
            State.ReleaseReference(Reference);
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Pushes the referenced value; fails when the reference was released.</summary>
    internal void Push(IntPtr l)
    {
        ThrowIfReleased();
        State.Api.rawgeti(l, Native.LuaApi.RegistryIndex, Reference);
    }

    /// <summary>Fails when the reference was released; for callers that have checked the state already.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void ThrowIfReleasedInOpenState()
    {
        if (Volatile.Read(ref released) != 0)
        {
            ThrowIfReleased();
        }
    }

    internal void ThrowIfReleased()
    {
        if (!IsAlive)
        {
            throw new ObjectDisposedException(GetType().Name, "the script reference was released or its Lua state closed");
        }
    }
}
