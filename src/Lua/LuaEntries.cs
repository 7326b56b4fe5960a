using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// The managed entry points behind every C function the binding gives Lua. Each one is reached
/// through an <see cref="ErrorTrampoline"/> stub: it never lets an exception out and never raises
/// itself; it leaves an error value on top and returns -1 for the stub to raise.
/// </summary>
internal static unsafe class LuaEntries
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LuaApi ApiOf(IntPtr context) => (LuaApi)GCHandle.FromIntPtr(context).Target!;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T Upvalue<T>(LuaApi api, IntPtr l)
        where T : class => (T)GCHandle.FromIntPtr(api.touserdata(l, LuaApi.UpvalueIndex(1))).Target!;

    /// <summary>Turns a native failure into the script error, keeping the exception for the caller.</summary>
    internal static int Fail(LuaApi api, IntPtr l, LuaState? state, Exception e)
    {
        if (state != null && e is not LuaScriptError)
        {
            state.LastNativeException = e;
        }
        api.pushstring(l, e is LuaScriptError ? e.Message : e.ToString());
        return -1;
    }

    [UnmanagedCallersOnly]
    public static int Method(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaMethodGroup? group = null;
        try
        {
            group = Upvalue<LuaMethodGroup>(api, l);
            return group.Invoke(l);
        }
        catch (Exception e)
        {
            return Fail(api, l, group?.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int Index(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaClass? cls = null;
        try
        {
            cls = Upvalue<LuaClass>(api, l);
            return cls.IndexInstance(l);
        }
        catch (Exception e)
        {
            return Fail(api, l, cls?.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int NewIndex(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaClass? cls = null;
        try
        {
            cls = Upvalue<LuaClass>(api, l);
            return cls.NewIndexInstance(l);
        }
        catch (Exception e)
        {
            return Fail(api, l, cls?.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int StaticIndex(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaClass? cls = null;
        try
        {
            cls = Upvalue<LuaClass>(api, l);
            return cls.IndexStatic(l);
        }
        catch (Exception e)
        {
            return Fail(api, l, cls?.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int StaticNewIndex(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaClass? cls = null;
        try
        {
            cls = Upvalue<LuaClass>(api, l);
            return cls.NewIndexStatic(l);
        }
        catch (Exception e)
        {
            return Fail(api, l, cls?.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int ClassToString(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        try
        {
            api.pushstring(l, Upvalue<LuaClass>(api, l).FullName);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(api, l, null, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int IntToEnum(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaClass? cls = null;
        try
        {
            cls = Upvalue<LuaClass>(api, l);
            if (api.gettop(l) != 1 || api.type(l, 1) != LuaApi.TNumber)
            {
                throw new LuaScriptError("invalid arguments to method: " + cls.FullName + ".IntToEnum");
            }
            api.pushnumber(l, api.tonumber(l, 1));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(api, l, cls?.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int Collect(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        try
        {
            Upvalue<LuaState>(api, l).CollectObject(l);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(api, l, null, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int ObjectToString(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaState? state = null;
        try
        {
            state = Upvalue<LuaState>(api, l);
            api.pushstring(l, state.TryGetObject(l, 1, out object? value) ? value!.ToString() : "released native object");
            return 1;
        }
        catch (Exception e)
        {
            return Fail(api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int ObjectEquals(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaState? state = null;
        try
        {
            state = Upvalue<LuaState>(api, l);
            bool same = state.TryGetObject(l, 1, out object? a) && state.TryGetObject(l, 2, out object? b)
                && (ReferenceEquals(a, b) || (a!.GetType().IsValueType && a.Equals(b)));
            api.pushboolean(l, same ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int Int64(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaState? state = null;
        try
        {
            state = Upvalue<LuaState>(api, l);
            return state.Int64Operation(l, (Int64Op)(int)api.tointeger(l, LuaApi.UpvalueIndex(2)));
        }
        catch (Exception e)
        {
            return Fail(api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int Loader(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaState? state = null;
        try
        {
            state = Upvalue<LuaState>(api, l);
            return state.LoadModule(l);
        }
        catch (Exception e)
        {
            return Fail(api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int Print(IntPtr l, IntPtr context)
    {
        LuaApi api = ApiOf(context);
        LuaState? state = null;
        try
        {
            state = Upvalue<LuaState>(api, l);
            return state.Print(l);
        }
        catch (Exception e)
        {
            return Fail(api, l, state, e);
        }
    }
}
