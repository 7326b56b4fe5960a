using ZanClient.Scripting;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// The native callable shapes scripts can make from a Lua function (part of group 2): parameterless
/// (also the tween callback and the widgets' click action), taking a boolean, a number, a text, any
/// value, or a number and any; comparers, predicates and mappers; the tween getters and setters of
/// its value types; the list view's item maker. Each is the table "System.&lt;shape&gt;" whose
/// <c>New(func)</c> is the maker of the same name in <see cref="ScriptCallables"/>. The shapes are not
/// registered classes: a callable stays a plain native object, which scripts call like a function.
/// </summary>
public static partial class LuaBinder
{
    private static readonly string[] CallableShapes =
    [
        nameof(ScriptCallables.Action),
        nameof(ScriptCallables.Action_bool),
        nameof(ScriptCallables.Action_int),
        nameof(ScriptCallables.Action_float),
        nameof(ScriptCallables.Action_string),
        nameof(ScriptCallables.Action_object),
        nameof(ScriptCallables.Action_uint_object),
        nameof(ScriptCallables.Action_Vector2),
        nameof(ScriptCallables.Action_Vector3),
        nameof(ScriptCallables.Action_Color),
        nameof(ScriptCallables.Comparison_int),
        nameof(ScriptCallables.Predicate_int),
        nameof(ScriptCallables.Func_int_int),
        nameof(ScriptCallables.Func_float),
        nameof(ScriptCallables.Func_Vector2),
        nameof(ScriptCallables.Func_Vector3),
        nameof(ScriptCallables.Func_Color),
        nameof(ScriptCallables.Func_ListView_int_ListItem),
    ];

    private static void BindCallables(LuaState lua)
    {
        Class(lua, typeof(ScriptCallables), "ZanClient.Scripting.ScriptCallables").Declared();
        // The scripts' own scopes in the frame profile, as Profiler.BeginSample(name) / Profiler.EndSample().
        Class(lua, typeof(Profiler), "Profiler").Declared();
        Class(lua, typeof(ScriptModuleMemory), "ZanClient.Manager.ScriptModuleMemory").Method(nameof(ScriptModuleMemory.Loaded));
    }
}
