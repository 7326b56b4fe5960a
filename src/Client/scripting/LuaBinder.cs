using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Registers the script-visible classes into a state, in the order scripts expect them.</summary>
public static class LuaBinder
{
    public static void Bind(LuaState lua)
    {
        lua.RegisterClass(typeof(ScriptLog), "Log").DeclaredMembers();
        lua.RegisterClass(typeof(LuaHelper), "ZanClient.Utility.LuaHelper").Function(nameof(LuaHelper.CallAction));
    }

    /// <summary>The binding's log facility for scripts.</summary>
    public static class ScriptLog
    {
        public static void Info(string text) => Log.Info(text);

        public static void Warning(string text) => Log.Warning(text);

        public static void Error(string text) => Log.Error(text);
    }
}
