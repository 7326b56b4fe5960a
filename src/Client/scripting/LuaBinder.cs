using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// Registers the script-visible classes into a state, once, before the main script runs. The groups
/// run in the order scripts see the name tree built (Registration/LuaBinder.*.cs, one file a group).
/// </summary>
public static partial class LuaBinder
{
    /// <summary>Registers everything; <paramref name="modules"/> gathers each module's share of the heap as it loads.</summary>
    public static void Bind(LuaState lua, ScriptModuleMemory? modules = null)
    {
        BindGlobals(lua);
        BindEngine(lua);
        BindData(lua);
        BindDefine(lua);
        BindComponent(lua);
        BindUtility(lua);
        BindBehaviour(lua);
        BindView(lua);
        BindManager(lua);
        BindPackages(lua);
        BindOnRequire(lua);
        BindOutside(lua);
        BindPrelude(lua, modules ?? new ScriptModuleMemory());
    }
}
