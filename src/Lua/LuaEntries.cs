using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// The managed entry points behind every C function the binding gives Lua. Each one is reached
/// through an <see cref="ErrorTrampoline"/> stub with the handle of the object it serves: it never
/// lets an exception out and never raises itself; it leaves an error value on top and returns -1
/// for the stub to raise.
/// </summary>
internal static unsafe class LuaEntries
{
    // Every context is a handle the state made for an object of the entry's own type (LuaState.Keep), so the
    // target is taken as that type without a checked cast: this runs on every call from a script.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T Target<T>(IntPtr context)
        where T : class => Unsafe.As<T>(GCHandle.FromIntPtr(context).Target)!;

    /// <summary>Turns a native failure into the script error, keeping the exception for the caller.</summary>
    internal static int Fail(LuaApi api, IntPtr l, LuaState? state, Exception e)
    {
        // A LuaScriptError is an error meant for the script and is not recorded, so
        // LastNativeException keeps whatever it held before.
        if (state != null && e is not LuaScriptError)
        {
            state.LastNativeException = e;
        }
        // A script error that passed through native code goes on as the same error: its message once, not wrapped
        // in the .NET text of every native frame it crossed (its traceback and stack stay with the exception).
        api.pushstring(l, e switch
        {
            LuaScriptError => e.Message,
            LuaException script => script.ScriptMessage,
            _ => e.ToString(),
        });
        // A count of results is never negative, so -1 cannot be mistaken for one.
        return -1;
    }

    /// <summary>
    /// UnmanagedCallersOnly means that managed code cannot call this directly, only native code
    /// through a function pointer. An exception must not cross into that native caller, hence a
    /// catch for every type. Both points hold for each entry below.
    /// </summary>
    [UnmanagedCallersOnly]
    public static int Method(IntPtr l, IntPtr context)
    {
        LuaMethodGroup group = Target<LuaMethodGroup>(context);
        try
        {
            return group.Invoke(l);
        }
        catch (Exception e)
        {
            return Fail(group.State.Api, l, group.State, e);
        }
    }

    /// <summary>
    /// This entry and the next three differ only in the LuaClass method they run: reading or
    /// writing, on an instance or on the class itself. All four expect a handle to a LuaClass.
    /// </summary>
    [UnmanagedCallersOnly]
    public static int Index(IntPtr l, IntPtr context)
    {
        LuaClass cls = Target<LuaClass>(context);
        try
        {
            return cls.IndexInstance(l);
        }
        catch (Exception e)
        {
            return Fail(cls.State.Api, l, cls.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int NewIndex(IntPtr l, IntPtr context)
    {
        LuaClass cls = Target<LuaClass>(context);
        try
        {
            return cls.NewIndexInstance(l);
        }
        catch (Exception e)
        {
            return Fail(cls.State.Api, l, cls.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int StaticIndex(IntPtr l, IntPtr context)
    {
        LuaClass cls = Target<LuaClass>(context);
        try
        {
            return cls.IndexStatic(l);
        }
        catch (Exception e)
        {
            return Fail(cls.State.Api, l, cls.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int StaticNewIndex(IntPtr l, IntPtr context)
    {
        LuaClass cls = Target<LuaClass>(context);
        try
        {
            return cls.NewIndexStatic(l);
        }
        catch (Exception e)
        {
            return Fail(cls.State.Api, l, cls.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int ClassToString(IntPtr l, IntPtr context)
    {
        LuaClass cls = Target<LuaClass>(context);
        try
        {
            // The name comes from the class behind the handle, so the argument on the stack is not
            // looked at.
            cls.State.Api.pushstring(l, cls.FullName);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(cls.State.Api, l, cls.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int IntToEnum(IntPtr l, IntPtr context)
    {
        LuaClass cls = Target<LuaClass>(context);
        LuaApi api = cls.State.Api;
        try
        {
            // Exactly one argument of Lua's number type is accepted; a numeric string such as "1"
            // or an int64 userdata is refused.
            if (api.gettop(l) != 1 || api.type(l, 1) != LuaApi.TNumber)
            {
                throw new LuaScriptError("invalid arguments to method: " + cls.FullName + ".IntToEnum");
            }
            // Enums are plain numbers in Lua, as LuaConvert.PushAny also sends them, so the number
            // returns unchanged: 2 gives 2, without a check that the enum defines such a member.
            api.pushnumber(l, api.tonumber(l, 1));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(api, l, cls.State, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int Collect(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            // The context identifies just the state, so the object to release has to be found
            // through the Lua stack.
            state.CollectObject(l);
            return 0;
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int ObjectToString(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            state.Api.pushstring(l, state.TryPeekObject(l, 1, out object? value) ? value!.ToString() : "released native object");
            return 1;
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int ObjectEquals(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            bool same = state.TryPeekObject(l, 1, out object? a) && state.TryPeekObject(l, 2, out object? b)
                && (ReferenceEquals(a, b) || (a!.GetType().IsValueType && a.Equals(b)));
            state.Api.pushboolean(l, same ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    /// <summary>The int64 operations; upvalue 1 is the <see cref="Int64Op"/>.</summary>
    [UnmanagedCallersOnly]
    public static int Int64(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            // One function serves all the operations: the closure's first upvalue selects which.
            // The cast is not range-checked, so whoever creates the closure must store a valid
            // Int64Op there.
            return state.Int64Operation(l, (Int64Op)(int)state.Api.tointeger(l, LuaApi.UpvalueIndex(1)));
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int Loader(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            return state.LoadModule(l);
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int Print(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            return state.Print(l);
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    /// <summary>
    /// The three collection entries take the LuaState as context, not a LuaClass, so one handle
    /// serves collections of every type.
    /// </summary>
    [UnmanagedCallersOnly]
    public static int CollectionIndex(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            return state.IndexCollection(l);
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int CollectionNewIndex(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            return state.NewIndexCollection(l);
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int CollectionLength(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            return state.CollectionLength(l);
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }

    [UnmanagedCallersOnly]
    public static int CallDelegate(IntPtr l, IntPtr context)
    {
        LuaState state = Target<LuaState>(context);
        try
        {
            // If an exception from the delegate reaches this level, Fail records it on the state,
            // unless it is a LuaScriptError.
            return state.CallDelegate(l);
        }
        catch (Exception e)
        {
            return Fail(state.Api, l, state, e);
        }
    }
}
