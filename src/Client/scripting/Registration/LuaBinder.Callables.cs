using System.Numerics;
using ZanClient.Scripting;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// The native callable shapes scripts can make from a Lua function (part of group 2): parameterless
/// (also the tween callback and the widgets' click action), taking a boolean, a number, a text, any
/// value, or a number and any; comparers, predicates and mappers; the tween getters and setters of
/// its value types; the list view's item maker. Each is the class table "System.&lt;shape&gt;" whose
/// <c>New(func)</c> is the maker of the same name in <see cref="ScriptCallables"/>.
/// </summary>
public static partial class LuaBinder
{
    private static readonly (Type Shape, string Name)[] CallableShapes =
    [
        (typeof(Action), nameof(ScriptCallables.Action)),
        (typeof(Action<bool>), nameof(ScriptCallables.Action_bool)),
        (typeof(Action<int>), nameof(ScriptCallables.Action_int)),
        (typeof(Action<float>), nameof(ScriptCallables.Action_float)),
        (typeof(Action<string>), nameof(ScriptCallables.Action_string)),
        (typeof(Action<object?>), nameof(ScriptCallables.Action_object)),
        (typeof(Action<uint, object?>), nameof(ScriptCallables.Action_uint_object)),
        (typeof(Action<Vector2>), nameof(ScriptCallables.Action_Vector2)),
        (typeof(Action<Vector3>), nameof(ScriptCallables.Action_Vector3)),
        (typeof(Action<Color>), nameof(ScriptCallables.Action_Color)),
        (typeof(Comparison<int>), nameof(ScriptCallables.Comparison_int)),
        (typeof(Predicate<int>), nameof(ScriptCallables.Predicate_int)),
        (typeof(Func<int, int>), nameof(ScriptCallables.Func_int_int)),
        (typeof(Func<float>), nameof(ScriptCallables.Func_float)),
        (typeof(Func<Vector2>), nameof(ScriptCallables.Func_Vector2)),
        (typeof(Func<Vector3>), nameof(ScriptCallables.Func_Vector3)),
        (typeof(Func<Color>), nameof(ScriptCallables.Func_Color)),
        (typeof(Func<ListView, int, ListItem?>), nameof(ScriptCallables.Func_ListView_int_ListItem)),
    ];

    private static void BindCallables(LuaState lua)
    {
        Class(lua, typeof(ScriptCallables), "ZanClient.Scripting.ScriptCallables").Declared();
        foreach ((Type shape, string name) in CallableShapes)
        {
            Class(lua, shape, "System." + name);
        }
    }
}
