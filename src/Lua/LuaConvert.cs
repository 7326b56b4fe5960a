using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua;

/// <summary>
/// Conversions between Lua values and native values. The compiled call thunks call these methods
/// directly, one per parameter and result type chosen at registration.
/// </summary>
internal static unsafe class LuaConvert
{
    /// <summary>
    /// The tests run from the specific to the general, and the first hit wins. Whatever no test
    /// claims, such as a struct, a nullable value or a char, ends as Object.
    /// </summary>
    public static ArgKind KindOf(Type t)
    {
        if (t == typeof(long) || t == typeof(ulong))
        {
            return ArgKind.Int64;
        }
        // An enum counts as Number even when its underlying type is long, because the test above
        // names only long and ulong themselves. Decimal is listed by hand since reflection does
        // not call it primitive; char and the pointer-sized integers are primitive but kept out.
        if (t.IsEnum || (t.IsPrimitive && t != typeof(bool) && t != typeof(char) && t != typeof(IntPtr) && t != typeof(UIntPtr)) || t == typeof(decimal))
        {
            return ArgKind.Number;
        }
        if (t == typeof(string))
        {
            return ArgKind.String;
        }
        if (t == typeof(bool))
        {
            return ArgKind.Boolean;
        }
        if (t == typeof(byte[]))
        {
            return ArgKind.Bytes;
        }
        // The exact array types have kinds and readers of their own, so they must be tested before
        // the general list test further down.
        if (t == typeof(string[]))
        {
            return ArgKind.StringArray;
        }
        if (t == typeof(object[]))
        {
            return ArgKind.ObjectArray;
        }
        if (t == typeof(LuaTable))
        {
            return ArgKind.Table;
        }
        if (LuaCollections.IsList(t))
        {
            return ArgKind.List;
        }
        if (LuaCollections.IsDictionary(t))
        {
            return ArgKind.Dictionary;
        }
        if (t == typeof(LuaFunction))
        {
            return ArgKind.Function;
        }
        // Delegate and MulticastDelegate themselves have no signature that a script function could
        // be fitted to, so they fall through to Object.
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
        {
            return ArgKind.Delegate;
        }
        return t == typeof(object) ? ArgKind.Any : ArgKind.Object;
    }

    /// <summary>Whether the value at <paramref name="index"/> can be passed as <paramref name="type"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Matches(LuaState s, IntPtr l, int index, ArgKind kind, Type type)
    {
        LuaApi api = s.Api;
        int t = api.type(l, index);
        switch (kind)
        {
            case ArgKind.Number:
            case ArgKind.Int64:
                // A string of digits is turned down here, although Lua's own number conversion
                // would accept it.
                return t == LuaApi.TNumber || (t == LuaApi.TUserdata && s.IsInt64(l, index));
            case ArgKind.String:
            case ArgKind.Bytes:
                return t is LuaApi.TString or LuaApi.TNil;
            case ArgKind.Boolean:
                return t is LuaApi.TBoolean or LuaApi.TNil;
            case ArgKind.StringArray:
            case ArgKind.ObjectArray:
            case ArgKind.List:
            case ArgKind.Dictionary:
                // Only the outer value is tested: a table passes whatever it holds, and its
                // elements are dealt with when they are read.
                return t is LuaApi.TTable or LuaApi.TNil || (s.TryGetObject(l, index, out object? array) && type.IsInstanceOfType(array));
            case ArgKind.Table:
                return t is LuaApi.TTable or LuaApi.TNil;
            case ArgKind.Function:
                return t is LuaApi.TFunction or LuaApi.TNil;
            case ArgKind.Delegate:
                return t is LuaApi.TFunction or LuaApi.TNil || (s.TryGetObject(l, index, out object? d) && type.IsInstanceOfType(d));
            case ArgKind.Any:
                return true;
            default:
                if (t == LuaApi.TNil)
                {
                    // Nil fits a class, an interface or a nullable value, but not a plain struct,
                    // which has no null to receive it.
                    return !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
                }
                return s.HoldsInstanceOf(l, index, type);
        }
    }

    // Readers. Each assumes Matches accepted the value.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDouble(LuaState s, IntPtr l, int i)
    {
        // lua_tonumber gives 0 for anything that is not a number; only then can it be an int64.
        double d = s.Api.tonumber(l, i);
        // An ordinary non-zero number costs one Lua call, as the type is asked only when the
        // result is 0. An int64 value of 7 reads as 0, proves to be a userdata and is then read as
        // 7; beyond 2^53 the change to double may round it. Nil stays 0.
        return d != 0 || s.Api.type(l, i) != LuaApi.TUserdata ? d : s.IsInt64(l, i) ? s.ReadInt64(l, i) : 0;
    }

    /// <summary>A number argument read and checked in one step, for forms that take only numbers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDoubleChecked(LuaState s, IntPtr l, int i)
    {
        // Matches need not have run first, as this reader does its own check.
        double d = s.Api.tonumber(l, i);
        // A result of 0 is ambiguous: the number 0 is returned here, while nil also reads as 0 but
        // goes on to the int64 test and then to the exception.
        if (d != 0 || s.Api.type(l, i) == LuaApi.TNumber)
        {
            return d;
        }
        return s.IsInt64(l, i) ? s.ReadInt64(l, i) : Mismatch();
    }

    // Kept out of line so the checked reader stays small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double Mismatch() => throw LuaArgumentMismatch.Instance;

    public static long ToInt64(LuaState s, IntPtr l, int i)
    {
        LuaApi api = s.Api;
        // A Lua number is a double, so its fraction is cut towards zero (2.9 gives 2, -2.9 gives
        // -2), and whole numbers beyond 2^53 are exact only when they come as an int64 value.
        return api.type(l, i) == LuaApi.TNumber ? (long)api.tonumber(l, i) : s.IsInt64(l, i) ? s.ReadInt64(l, i) : 0;
    }

    public static ulong ToUInt64(LuaState s, IntPtr l, int i)
    {
        LuaApi api = s.Api;
        // An int64 value keeps its bits, so -1 becomes 18446744073709551615; unchecked holds that
        // true whatever the build's overflow setting.
        return api.type(l, i) == LuaApi.TNumber ? (ulong)api.tonumber(l, i) : s.IsInt64(l, i) ? unchecked((ulong)s.ReadInt64(l, i)) : 0;
    }

    /// <summary>
    /// This is Lua's notion of truth: only nil and false give false, so the number 0 and an empty
    /// string give true.
    /// </summary>
    public static bool ToBoolean(LuaState s, IntPtr l, int i) => s.Api.toboolean(l, i) != 0;

    public static string? ToText(LuaState s, IntPtr l, int i)
    {
        int type = s.Api.type(l, i);
        if (type == LuaApi.TString)
        {
            nuint length;
            byte* p = s.Api.tolstring(l, i, &length);
            // The length comes from Lua, so a zero byte inside the string does not end it. Strings
            // above the cache's limit are decoded afresh on each read.
            return length <= LuaTextCache.MaxBytes ? s.Texts.Get(p, (int)length) : Encoding.UTF8.GetString(p, (int)length);
        }
        // Matches refuses a number for a String parameter, so this branch serves callers that skip
        // it, such as ToStringArray with its elements.
        return type == LuaApi.TNumber ? s.Api.tostring(l, i) : null;
    }

    public static byte[]? ToBytes(LuaState s, IntPtr l, int i) =>
        s.Api.type(l, i) == LuaApi.TString ? s.Api.tobytes(l, i) : null;

    /// <summary>As <see cref="ToBytes"/>, in an array the state lends for the call (see <see cref="LuaBorrowedAttribute"/>).</summary>
    public static byte[]? ToBorrowedBytes(LuaState s, IntPtr l, int i)
    {
        if (s.Api.type(l, i) != LuaApi.TString)
        {
            return null;
        }
        nuint length;
        byte* p = s.Api.tolstring(l, i, &length);
        // Up to LuaBorrowedBytes.MaxLength the state has one array per length, so the next
        // borrowed string of the same length overwrites this result.
        return s.BorrowedBytes.Copy(p, (int)length);
    }

    public static string[]? ToStringArray(LuaState s, IntPtr l, int i)
    {
        LuaApi api = s.Api;
        if (api.type(l, i) != LuaApi.TTable)
        {
            // A native array is handed over as it is, without copying its elements; nil gives
            // null.
            return s.TryGetObject(l, i, out object? o) ? o as string[] : null;
        }
        // The loop pushes elements, which shifts relative indexes: with the table on top, -1 would
        // name the element after the first push. The absolute index keeps naming the table.
        i = api.absindex(l, i);
        int n = (int)api.objlen(l, i);
        var result = new string[n];
        for (int k = 1; k <= n; k++)
        {
            api.rawgeti(l, i, k);
            // An element that is neither text nor number becomes an empty string, so the result
            // holds no nulls: {"a", true, 5} gives "a", "" and "5".
            result[k - 1] = ToText(s, l, -1) ?? "";
            api.pop(l, 1);
        }
        return result;
    }

    public static object?[]? ToObjectArray(LuaState s, IntPtr l, int i)
    {
        LuaApi api = s.Api;
        if (api.type(l, i) != LuaApi.TTable)
        {
            // Array covariance lets a native string[] through here as well.
            return s.TryGetObject(l, i, out object? o) ? o as object?[] : null;
        }
        i = api.absindex(l, i);
        int n = (int)api.objlen(l, i);
        var result = new object?[n];
        for (int k = 1; k <= n; k++)
        {
            api.rawgeti(l, i, k);
            // A nested table or function becomes a LuaTable or LuaFunction with a registry
            // reference of its own.
            result[k - 1] = ToAny(s, l, -1);
            api.pop(l, 1);
        }
        return result;
    }

    public static LuaTable? ToTable(LuaState s, IntPtr l, int i)
    {
        if (s.Api.type(l, i) != LuaApi.TTable)
        {
            return null;
        }
        // Taking a reference pops the value, so a copy is pushed first and the argument stays in
        // its slot. Every read makes a new registry reference, which keeps the table from being
        // collected while it is held.
        s.Api.pushvalue(l, i);
        return new LuaTable(s, s.Api.@ref(l, LuaApi.RegistryIndex));
    }

    public static LuaFunction? ToFunction(LuaState s, IntPtr l, int i)
    {
        if (s.Api.type(l, i) != LuaApi.TFunction)
        {
            return null;
        }
        s.Api.pushvalue(l, i);
        return new LuaFunction(s, s.Api.@ref(l, LuaApi.RegistryIndex));
    }

    public static T? ToDelegate<T>(LuaState s, IntPtr l, int i)
        where T : Delegate
    {
        if (s.Api.type(l, i) == LuaApi.TFunction)
        {
            // The type was tested just above, so ToFunction cannot give null here.
            return (T)LuaDelegates.Create(typeof(T), ToFunction(s, l, i)!);
        }
        return s.TryGetObject(l, i, out object? o) ? o as T : null;
    }

    /// <summary>
    /// The result is untyped, so a caller's cast to the parameter's type relies on the check
    /// Matches made.
    /// </summary>
    public static object? ToObject(LuaState s, IntPtr l, int i) => s.TryGetObject(l, i, out object? o) ? o : null;

    /// <summary>A value of its own type (a vector, a colour), copied out: the box stays the script's.</summary>
    public static T ToValue<T>(LuaState s, IntPtr l, int i)
        where T : struct => s.ToValue<T>(l, i);

    /// <summary>A value of its own type as a userdata, in a reused box when one is free.</summary>
    public static void PushValue<T>(LuaState s, IntPtr l, T v)
        where T : struct => s.PushValue(l, v);

    /// <summary>Any Lua value as the nearest native value (numbers as double).</summary>
    public static object? ToAny(LuaState s, IntPtr l, int i)
    {
        LuaApi api = s.Api;
        switch (api.type(l, i))
        {
            case LuaApi.TBoolean:
                return api.toboolean(l, i) != 0;
            case LuaApi.TNumber:
                return api.tonumber(l, i);
            case LuaApi.TString:
                return api.tostring(l, i);
            case LuaApi.TTable:
                return ToTable(s, l, i);
            case LuaApi.TFunction:
                return ToFunction(s, l, i);
            case LuaApi.TUserdata:
                // Native objects and int64 values are both userdata, so the object lookup comes
                // first and the int64 test second. An int64 value comes back as a boxed long, not
                // a double; any other userdata gives null.
                if (s.TryGetObject(l, i, out object? o))
                {
                    return o;
                }
                return s.IsInt64(l, i) ? s.ReadInt64(l, i) : null;
            case LuaApi.TLightUserdata:
                return api.touserdata(l, i);
            default:
                return null;
        }
    }

    // Writers.

    public static void PushNumber(LuaState s, IntPtr l, double v) => s.Api.pushnumber(l, v);

    public static void PushInt64(LuaState s, IntPtr l, long v) => s.PushInt64(l, v);

    public static void PushBoolean(LuaState s, IntPtr l, bool v) => s.Api.pushboolean(l, v ? 1 : 0);

    public static void PushText(LuaState s, IntPtr l, string? v) => s.Api.pushstring(l, v);

    public static void PushBytes(LuaState s, IntPtr l, byte[]? v)
    {
        if (v == null)
        {
            s.Api.pushnil(l);
        }
        else
        {
            s.Api.pushbytes(l, v);
        }
    }

    public static void PushReference(LuaState s, IntPtr l, LuaReference? v)
    {
        // Liveness is tested before ownership, so a dead reference gives nil even when it belongs
        // to another state.
        if (v == null || !v.IsAlive)
        {
            s.Api.pushnil(l);
        }
        else if (v.State != s)
        {
            // A reference is a slot in its own state's registry; in another state the same slot
            // could hold something unrelated.
            throw new InvalidOperationException("a script reference of another Lua state was passed");
        }
        else
        {
            v.Push(l);
        }
    }

    /// <summary>Any native value, by its run-time type.</summary>
    public static void PushAny(LuaState s, IntPtr l, object? v)
    {
        LuaApi api = s.Api;
        switch (v)
        {
            case null:
                api.pushnil(l);
                return;
            case string text:
                api.pushstring(l, text);
                return;
            case bool b:
                api.pushboolean(l, b ? 1 : 0);
                return;
            case double d:
                api.pushnumber(l, d);
                return;
            case float f:
                api.pushnumber(l, f);
                return;
            case int n:
                api.pushnumber(l, n);
                return;
            case long n64:
                s.PushInt64(l, n64);
                return;
            case ulong u64:
                // Unlike long, a ulong goes out as a plain number, so values beyond 2^53 may be
                // rounded.
                api.pushnumber(l, u64);
                return;
            case uint u:
                api.pushnumber(l, u);
                return;
            case short or ushort or byte or sbyte or decimal:
                // A boxed value can be unboxed only to its exact type, so these widths go through
                // Convert instead of a cast.
                api.pushnumber(l, Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case Enum:
                // A boxed enum does not match the integer cases above, hence its own case; scripts
                // see its numeric value.
                api.pushnumber(l, Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case byte[] bytes:
                api.pushbytes(l, bytes);
                return;
            case LuaReference reference:
                // Must come before the default case, so that a script gets its own table or
                // function back and not a userdata around the wrapper.
                PushReference(s, l, reference);
                return;
            default:
                s.PushObject(l, v);
                return;
        }
    }

    /// <summary>Pushes a value of a statically known type without boxing the common ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState s, IntPtr l, T value)
    {
        // For value types the JIT settles these type tests when it compiles each T, leaving one
        // branch. Unsafe.As reinterprets the value without boxing, which is valid only because the
        // test has proved both types equal.
        if (typeof(T) == typeof(double))
        {
            s.Api.pushnumber(l, Unsafe.As<T, double>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            s.Api.pushnumber(l, Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            s.Api.pushnumber(l, Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(uint))
        {
            s.Api.pushnumber(l, Unsafe.As<T, uint>(ref value));
        }
        else if (typeof(T) == typeof(long))
        {
            s.PushInt64(l, Unsafe.As<T, long>(ref value));
        }
        else if (typeof(T) == typeof(bool))
        {
            s.Api.pushboolean(l, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        }
        else
        {
            // Types without a branch above, such as ulong, short or an enum, are boxed here and
            // sorted by PushAny.
            PushAny(s, l, value);
        }
    }

    /// <summary>Reads a value of a statically known type; a value of another type gives default.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaState s, IntPtr l, int i)
    {
        if (typeof(T) == typeof(double))
        {
            double d = ToDouble(s, l, i);
            return Unsafe.As<double, T>(ref d);
        }
        if (typeof(T) == typeof(float))
        {
            float f = (float)ToDouble(s, l, i);
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(int))
        {
            // The cast drops the fraction, so 3.7 gives 3.
            int n = (int)ToDouble(s, l, i);
            return Unsafe.As<int, T>(ref n);
        }
        if (typeof(T) == typeof(long))
        {
            long n = ToInt64(s, l, i);
            return Unsafe.As<long, T>(ref n);
        }
        if (typeof(T) == typeof(bool))
        {
            // For bool any value has a truth, so a number or table reads as true and only nil or
            // false as false.
            bool b = ToBoolean(s, l, i);
            return Unsafe.As<bool, T>(ref b);
        }
        object? value = ToAny(s, l, i);
        if (value is T typed)
        {
            return typed;
        }
        // Numbers arrive from ToAny as double, so the remaining primitives are converted here: for
        // a uint, 7.0 gives 7. Convert rounds where the casts above truncate (3.7 gives 4) and
        // throws when the value is out of range. Nil, and targets that are not primitive, such as
        // enums and decimal, give default.
        return value is IConvertible && typeof(T).IsPrimitive ? (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture) : default!;
    }

    /// <summary>
    /// Finds a converter by its name as text, so renaming one breaks such callers only at run time,
    /// and giving a looked-up name a second public overload makes GetMethod throw for ambiguity. A
    /// generic converter comes back open and needs its type argument before it can be called.
    /// </summary>
    public static MethodInfo Get(string name) =>
        typeof(LuaConvert).GetMethod(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new MissingMethodException(nameof(LuaConvert), name);
}
