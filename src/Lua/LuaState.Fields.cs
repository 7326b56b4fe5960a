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
        CheckThread();
        IntPtr l = MainThread;
        int top = Api.gettop(l);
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
        LuaConvert.Push(this, l, a);
        LuaConvert.Push(this, l, b);
        LastNativeException = null;
        if (Api.pcall(l, 2, 0, top + 1) != 0)
        {
            throw TakeError(l, top);
        }
        Api.settop(l, top);
        return true;
    }
}
