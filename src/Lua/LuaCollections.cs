/*
 * Turns Lua tables into new .NET lists, arrays and dictionaries. IsList and IsDictionary decide
 * which types qualify, Reader closes the generic reader for such a type, and the readers walk the
 * table, passing each value through LuaConvert.ToAny and then Element. A value that is not a table
 * is looked up as a native object and handed on if its type fits, otherwise the result is null.
 */
using System.Globalization;
using System.Reflection;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// Lua tables passed where native code takes a list, an array or a dictionary: a new collection
/// with every element converted to its element type. The thunks call the typed readers directly.
/// </summary>
internal static unsafe class LuaCollections
{
    /// <summary>
    /// byte[], string[] and object[] are left out because LuaConvert.KindOf gives them kinds and
    /// readers of their own.
    /// </summary>
    public static bool IsList(Type t) =>
        (t.IsArray && t.GetArrayRank() == 1 && t != typeof(byte[]) && t != typeof(string[]) && t != typeof(object[]))
        || (t.IsGenericType && t.GetGenericTypeDefinition() is var g
            && (g == typeof(List<>) || g == typeof(IList<>) || g == typeof(IReadOnlyList<>) || g == typeof(IEnumerable<>) || g == typeof(ICollection<>)));

    public static bool IsDictionary(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() is var g
        && (g == typeof(Dictionary<,>) || g == typeof(IDictionary<,>) || g == typeof(IReadOnlyDictionary<,>));

    /// <summary>The reader of a list or dictionary parameter of type <paramref name="t"/>.</summary>
    public static MethodInfo Reader(Type t)
    {
        // Whatever is neither array nor list is taken for a dictionary, so ask IsList or
        // IsDictionary first. For example, int[] gives ToArray<int> and IReadOnlyList<string>
        // gives ToList<string>.
        string name = t.IsArray ? nameof(ToArray) : IsList(t) ? nameof(ToList) : nameof(ToDictionary);
        Type[] arguments = t.IsArray ? [t.GetElementType()!] : t.GetGenericArguments();
        return typeof(LuaCollections).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.MakeGenericMethod(arguments);
    }

    public static List<T>? ToList<T>(LuaState s, IntPtr l, int i)
    {
        LuaApi api = s.Api;
        if (api.type(l, i) != LuaApi.TTable)
        {
            // A native List<T> is passed on as the same instance, while another sequence of T is
            // copied, so changes to that copy do not reach the script's object.
            return s.TryGetObject(l, i, out object? o) ? o as List<T> ?? (o is IEnumerable<T> e ? [.. e] : null) : null;
        }
        // The index must be absolute before anything is pushed: -1 would otherwise mean the
        // element just fetched.
        i = api.absindex(l, i);
        int n = (int)api.objlen(l, i);
        var result = new List<T>(n);
        for (int k = 1; k <= n; k++)
        {
            api.rawgeti(l, i, k);
            result.Add(Element<T>(LuaConvert.ToAny(s, l, -1)));
            api.pop(l, 1);
        }
        return result;
    }

    public static T[]? ToArray<T>(LuaState s, IntPtr l, int i)
    {
        if (s.Api.type(l, i) != LuaApi.TTable && s.TryGetObject(l, i, out object? o))
        {
            return o as T[];
        }
        return ToList<T>(s, l, i)?.ToArray();
    }

    public static Dictionary<TKey, TValue>? ToDictionary<TKey, TValue>(LuaState s, IntPtr l, int i)
        where TKey : notnull
    {
        LuaApi api = s.Api;
        if (api.type(l, i) != LuaApi.TTable)
        {
            return s.TryGetObject(l, i, out object? o)
                ? o as Dictionary<TKey, TValue> ?? (o is IEnumerable<KeyValuePair<TKey, TValue>> pairs ? new Dictionary<TKey, TValue>(pairs) : null)
                : null;
        }
        i = api.absindex(l, i);
        var result = new Dictionary<TKey, TValue>();
        // A nil key starts the traversal.
        api.pushnil(l);
        while (api.next(l, i) != 0)
        {
            // ToAny calls tostring only on real strings, so a number key is not turned into text
            // in place, which would confuse next.
            TKey key = Element<TKey>(LuaConvert.ToAny(s, l, -2));
            // The indexer lets keys collide: 1.5 and 2 both become the int 2, and the one visited
            // last wins.
            result[key] = Element<TValue>(LuaConvert.ToAny(s, l, -1));
            // Only the value is popped, because next needs the key to go on.
            api.pop(l, 1);
        }
        return result;
    }

    /// <summary>A Lua value as the element type: numbers convert between widths, nil is default.</summary>
    public static T Element<T>(object? value)
    {
        if (value is T typed)
        {
            return typed;
        }
        if (value == null)
        {
            return default!;
        }
        Type target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target.IsEnum && value is double d)
        {
            // The cast drops the fraction, so 2.7 becomes 2.
            return (T)Enum.ToObject(target, (long)d);
        }
        if (value is double or long && (target.IsPrimitive || target == typeof(decimal)))
        {
            // ChangeType rounds halves to even (2.5 gives 2, 3.5 gives 4) and throws when the
            // number does not fit, such as 300 for a byte.
            return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        throw new LuaScriptError($"a {value.GetType().Name} cannot be used as {target.Name}");
    }
}
