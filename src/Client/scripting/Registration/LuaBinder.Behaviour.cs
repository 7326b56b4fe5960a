using ZanClient.Behaviour;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 7: the component that ties a screen's object and widgets to its script table.</summary>
public static partial class LuaBinder
{
    private static void BindBehaviour(LuaState lua)
    {
        Class(lua, typeof(LuaBehaviour), "ZanClient.Behaviour.LuaBehaviour").Members(
            "AddClick", "RemoveClick", "AddToggleClick", "RemoveToggleClick", "AddEndEdit", "RemoveEndEdit", "ClearLuaEvent");
    }
}
