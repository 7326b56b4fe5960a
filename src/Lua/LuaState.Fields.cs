using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>Calls of functions kept in global tables, for hot paths that run once per message or frame.</summary>
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Calls <paramref name="table"/>.<paramref name="field"/> (a function in a global table) with two
    /// arguments in a protected call and drops its results. Both names are read raw, so no metamethod runs
    /// outside the protected call, and they are looked up on every call, so a script that replaces the
    /// function is heard at once. Nothing is allocated beyond what the arguments cost to push.
    /// False, with nothing called, when the table or the function is not there.
    /// </summary>
    /// <exception cref="LuaException">The function fails.</exception>
    public bool CallTableFunction<T1, T2>(string table, string field, T1 a, T2 b)
    {
        IntPtr l = MainThread;
        if (!PushTableFunction(l, table, field, out int top))
        {
            return false;
        }
        LuaConvert.Push(this, l, a);
        LuaConvert.Push(this, l, b);
        CallPushed(l, top);
        return true;
    }

    /// <summary>
    /// As <see cref="CallTableFunction{T1, T2}"/>, with a text and a byte string pushed straight from
    /// <paramref name="bytes"/> (a receive buffer, say), so the call allocates nothing of its own.
    /// </summary>
    /// <exception cref="LuaException">The function fails.</exception>
    public bool CallTableFunction(string table, string field, string text, ReadOnlySpan<byte> bytes)
    {
        IntPtr l = MainThread;
        if (!PushTableFunction(l, table, field, out int top))
        {
            return false;
        }
        Api.pushstring(l, text);
        Api.pushbytes(l, bytes);
        CallPushed(l, top);
        return true;
    }

    // Pushes the traceback handler and the function, raw; false with the stack as it was when either is missing.
    private bool PushTableFunction(IntPtr l, string table, string field, out int top)
    {
        CheckThread();
        top = Api.gettop(l);
        Api.checkstack(l, 6);
        PushTraceback(l);
        Api.rawgetfield(l, LuaApi.GlobalsIndex, table);
        if (Api.type(l, -1) != LuaApi.TTable)
        {
            Api.settop(l, top);
            return false;
        }
        Api.rawgetfield(l, -1, field);
        if (Api.type(l, -1) != LuaApi.TFunction)
        {
            Api.settop(l, top);
            return false;
        }
        Api.remove(l, -2);
        return true;
    }

    // Calls the function pushed above with its two arguments and drops its results.
    private void CallPushed(IntPtr l, int top)
    {
        LastNativeException = null;
        if (ProtectedCall(l, 2, 0, top + 1) != 0)
        {
            throw TakeError(l, top);
        }
        Api.settop(l, top);
    }
}
