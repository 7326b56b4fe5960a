using ZanClient.Manager;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>
    /// Calls the script function <paramref name="module"/>.<paramref name="func"/>; gives its results,
    /// or null when no Lua manager is registered or the function does not exist. A script error is
    /// not caught here.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args)
    {
        var lua = ManagementCenter.GetManager<LuaManager>();
        return lua?.CallFunction(module + "." + func, args);
    }

    /// <summary>Calls a function of the global script table "Main".</summary>
    public static object?[]? CallLuaMethod(string func, params object?[] args)
    {
        return CallMethod("Main", func, args);
    }
}
