using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// What the in-house modules share: their place in package.preload, their C functions (entry points
/// behind the binding's error stubs, with an optional handle as upvalue 1) and their error reporting.
/// </summary>
internal static unsafe class LuaModuleRegistration
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaApi ApiOf(IntPtr context) => (LuaApi)GCHandle.FromIntPtr(context).Target!;

    /// <summary>The object behind the handle in upvalue 1 of the running C function.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Upvalue<T>(LuaApi api, IntPtr l)
        where T : class => (T)GCHandle.FromIntPtr(api.touserdata(l, LuaApi.UpvalueIndex(1))).Target!;

    /// <summary>Sets package.preload[<paramref name="name"/>] to the opener, with <paramref name="handle"/> as its upvalue.</summary>
    public static void Preload(LuaState state, string name, delegate* unmanaged<IntPtr, IntPtr, int> opener, IntPtr handle)
    {
        state.CheckThread();
        IntPtr l = state.MainThread;
        var api = state.Api;
        int top = api.gettop(l);
        api.getfield(l, LuaApi.GlobalsIndex, "package");
        if (api.type(l, -1) != LuaApi.TTable)
        {
            api.settop(l, top);
            throw new LuaException($"cannot preload the Lua module \"{name}\": the state has no package library");
        }
        api.getfield(l, -1, "preload");
        PushFunction(api, l, opener, handle);
        api.setfield(l, -2, name);
        api.settop(l, top);
    }

    /// <summary>Sets the field <paramref name="name"/> of the table on top to a C function of the entry point.</summary>
    public static void SetFunction(LuaApi api, IntPtr l, string name, delegate* unmanaged<IntPtr, IntPtr, int> entry, IntPtr handle)
    {
        PushFunction(api, l, entry, handle);
        api.setfield(l, -2, name);
    }

    private static void PushFunction(LuaApi api, IntPtr l, delegate* unmanaged<IntPtr, IntPtr, int> entry, IntPtr handle)
    {
        IntPtr stub = ErrorTrampoline.Create(entry, api.Context, api.ErrorFunction);
        if (handle == IntPtr.Zero)
        {
            api.pushcclosure(l, stub, 0);
            return;
        }
        api.pushlightuserdata(l, handle);
        api.pushcclosure(l, stub, 1);
    }

    /// <summary>
    /// Leaves the script error for <paramref name="e"/> on top and returns the stub's "raise" count.
    /// A codec's own failure is the script's fault and reads as its message; anything else is ours
    /// and keeps the .NET stack.
    /// </summary>
    public static int Fail(LuaApi api, IntPtr l, LuaState? state, Exception e)
    {
        if (e is StructException or PbException)
            e = new LuaScriptError(e.Message);
        return LuaEntries.Fail(api, l, state, e);
    }
}
