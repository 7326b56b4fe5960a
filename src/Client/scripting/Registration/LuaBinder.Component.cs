/*
 * Gives scripts the timer, animator, progress bar, follow and widget-variable classes by listing
 * the members each may use. The names are looked up while the state is being bound, and one with
 * no usable public member throws an ArgumentException, so renaming a listed member in C# stops the
 * binding.
 */
using ZanClient.Component;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 5: timers, the client's scene components and the named widget bindings.</summary>
public static partial class LuaBinder
{
    private static void BindComponent(LuaState lua)
    {
        Enumeration(lua, typeof(FollowType), "ZanClient.Component.FollowType");
        Enumeration(lua, typeof(VarType), "ZanClient.Component.VarType");
        Class(lua, typeof(CTimer), "ZanClient.Component.CTimer").Constructor().Members(
            "Create", "Initialize", "OnDispose", "OnUpdate", "AddTimer", "AddLuaTimer", "RemoveTimer", "CreateTicker");
        Class(lua, typeof(CLuaAnimator), "ZanClient.Component.CLuaAnimator").Members("Initialize", "Play", "Dispose");
        Class(lua, typeof(CMultiProgressBar), "ZanClient.Component.CMultiProgressBar").Members("SetColors", "SetValue", "Reset");
        Class(lua, typeof(CObjectFollow), "ZanClient.Component.CObjectFollow").Members("AddItem", "RemoveItem");
        // With no member list, this line adds just the class table and the name that typeof finds;
        // a script can name the type but gets no members from here.
        Class(lua, typeof(CLuaComponent), "ZanClient.Component.CLuaComponent");
        Class(lua, typeof(CPrefabVar), "ZanClient.Component.CPrefabVar").Members("GetVarArray", "GetVarNameByType", "varData", "varTypes");
        Class(lua, typeof(VarData), "ZanClient.Component.VarData").Constructor().Members(
            "name", "type", "lastType", "objValue", "tranValue", "imgValue", "txtValue", "btnValue", "inputValue",
            "toggleValue", "sliderValue", "multiProgreValue", "tmpTextValue");
    }
}
