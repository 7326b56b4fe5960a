using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// One Lua state with the standard libraries, the binding's int64 values, native objects as
/// userdata and the script loader installed into package.loaders. The thread that creates it owns
/// it: calls into scripts are made from that thread only.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    private readonly ConcurrentQueue<int> pendingReleases = new();
    private readonly List<GCHandle> handles = new();
    private readonly int ownerThread;

    // The owner itself, compared on every call: reading the current thread is cheaper than reading its id.
    private readonly Thread owner = Thread.CurrentThread;
    private GCHandle self;
    private int tracebackRef;
    private int resolveRef;
    private int getRef;
    private int setRef;

    /// <summary>Creates a state on the runtime of <see cref="LuaSettings.Runtime"/>, with the process's loader.</summary>
    public LuaState()
        : this(LuaSettings.Runtime)
    {
    }

    /// <summary>Creates a state on the runtime, with the standard libraries open.</summary>
    /// <exception cref="LuaException">The runtime's library is not installed, or the process runs the other one.</exception>
    public LuaState(LuaRuntime runtime, LuaFileLoader? loader = null)
    {
        Api = LuaLibrary.Get(runtime);
        Loader = loader ?? LuaFileLoader.Instance ?? new LuaFileLoader();
        ownerThread = Environment.CurrentManagedThreadId;
        MainThread = Api.newstate();
        if (MainThread == IntPtr.Zero)
        {
            throw new LuaException("cannot create a Lua state: out of memory");
        }
        self = GCHandle.Alloc(this);
        Api.openlibs(MainThread);
        InitObjects();
        InitInt64();
        InitHelpers();
        InstallLoader();
        InstallPrint();
    }

    public LuaRuntime Runtime => Api.Runtime;

    /// <summary>The runtime this process has loaded, or null before the first state; one process runs one runtime.</summary>
    public static LuaRuntime? ProcessRuntime => LuaLibrary.Current;

    /// <summary>Where require and <see cref="DoFile"/> look for scripts.</summary>
    public LuaFileLoader Loader { get; }

    public bool IsDisposed { get; private set; }

    internal LuaApi Api { get; }

    /// <summary>Recent short strings read from this state, reused as C# strings.</summary>
    internal LuaTextCache Texts { get; } = new();

    /// <summary>Arrays lent to native parameters marked <see cref="LuaBorrowedAttribute"/>.</summary>
    internal LuaBorrowedBytes BorrowedBytes { get; } = new();

    internal IntPtr MainThread { get; }

    internal IntPtr SelfHandle => GCHandle.ToIntPtr(self);

    /// <summary>The exception thrown by native code during the current protected call, if any.</summary>
    internal Exception? LastNativeException { get; set; }

    /// <summary>Performs the reference releases other threads asked for; call once per frame.</summary>
    /// <summary>The bytes the state's Lua heap holds.</summary>
    public long MemoryBytes
    {
        get
        {
            CheckThread();
            // LUA_GCCOUNT (kilobytes) and LUA_GCCOUNTB (the bytes past them).
            return Api.gc(MainThread, 3, 0) * 1024L + Api.gc(MainThread, 4, 0);
        }
    }

    public void Collect()
    {
        if (IsDisposed || !OnOwnerThread)
        {
            return;
        }
        while (pendingReleases.TryDequeue(out int reference))
        {
            Api.unref(MainThread, LuaApi.RegistryIndex, reference);
        }
        // One small step of the collector (LUA_GCSTEP) a frame: the native values scripts let go of (the vectors a
        // frame's placement makes) are finalized within frames and their boxes reused, rather than piling up
        // until the heap has doubled.
        Api.gc(MainThread, 5, 0);
    }

    /// <summary>The height of the main stack; calls leave it as they found it.</summary>
    internal unsafe int StackTop => Api.gettop(MainThread);

    /// <summary>Releases queued references that have not run yet; tests use it to check the queue.</summary>
    internal int PendingReleaseCount => pendingReleases.Count;

    private bool OnOwnerThread => ReferenceEquals(Thread.CurrentThread, owner);

    internal void ReleaseReference(int reference)
    {
        if (IsDisposed)
        {
            return;
        }
        if (OnOwnerThread)
        {
            Api.unref(MainThread, LuaApi.RegistryIndex, reference);
        }
        else
        {
            pendingReleases.Enqueue(reference);
        }
    }

    internal void QueueRelease(int reference)
    {
        if (!IsDisposed)
        {
            pendingReleases.Enqueue(reference);
        }
    }

    /// <summary>Fails unless called from the thread that owns the state.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CheckThread()
    {
        if (IsDisposed || !OnOwnerThread)
        {
            ThrowNotUsable();
        }
    }

    // Kept out of line so the check stays small enough to inline into every call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowNotUsable()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        throw new InvalidOperationException(
            $"the Lua state belongs to thread {ownerThread} and was used from thread {Environment.CurrentManagedThreadId}; hand the work to the frame thread");
    }

    /// <summary>A GC handle to <paramref name="target"/> that lives as long as the state.</summary>
    internal IntPtr Keep(object target)
    {
        var handle = GCHandle.Alloc(target);
        handles.Add(handle);
        return GCHandle.ToIntPtr(handle);
    }

    /// <summary>
    /// Pushes a C closure of an entry point that gets <paramref name="context"/> (a handle from
    /// <see cref="Keep"/>) and whose errors are raised safely; <paramref name="upvalues"/> values on
    /// top become its upvalues.
    /// </summary>
    internal unsafe void PushEntry(IntPtr l, delegate* unmanaged<IntPtr, IntPtr, int> entry, IntPtr context, int upvalues = 0) =>
        Api.pushcclosure(l, ErrorTrampoline.Create(entry, context, Api.ErrorFunction), upvalues);

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        CheckThread();
        Api.close(MainThread);
        IsDisposed = true;
        foreach (GCHandle handle in handles)
        {
            handle.Free();
        }
        handles.Clear();
        self.Free();
        ReleaseObjects();
    }
}
