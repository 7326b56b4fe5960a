using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace ZanClient.Scripting;

/// <summary>
/// Turns a Lua function into a native callable of one shape and hands it back, so a script can keep
/// the very callable it gave away (to remove a listener later, say). Each becomes <c>New</c> of the
/// class table of its shape ("System.Action", "System.Action_bool", …); the binding wraps the function.
/// </summary>
public static class ScriptCallables
{
    public static Action Action(Action func) => func;

    public static Action<bool> Action_bool(Action<bool> func) => func;

    public static Action<int> Action_int(Action<int> func) => func;

    public static Action<float> Action_float(Action<float> func) => func;

    public static Action<string> Action_string(Action<string> func) => func;

    public static Action<object?> Action_object(Action<object?> func) => func;

    public static Action<uint, object?> Action_uint_object(Action<uint, object?> func) => func;

    public static Action<Vector2> Action_Vector2(Action<Vector2> func) => func;

    public static Action<Vector3> Action_Vector3(Action<Vector3> func) => func;

    public static Action<Color> Action_Color(Action<Color> func) => func;

    public static Comparison<int> Comparison_int(Comparison<int> func) => func;

    public static Predicate<int> Predicate_int(Predicate<int> func) => func;

    public static Func<int, int> Func_int_int(Func<int, int> func) => func;

    public static Func<float> Func_float(Func<float> func) => func;

    public static Func<Vector2> Func_Vector2(Func<Vector2> func) => func;

    public static Func<Vector3> Func_Vector3(Func<Vector3> func) => func;

    public static Func<Color> Func_Color(Func<Color> func) => func;

    public static Func<ListView, int, ListItem?> Func_ListView_int_ListItem(Func<ListView, int, ListItem?> func) => func;
}
