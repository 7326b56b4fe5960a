using System.Runtime.CompilerServices;

namespace Zanvoria.Lua;

/// <summary>The argument readers and result writers generated thunks call: the same conversions compiled thunks use.</summary>
public static unsafe partial class LuaGenerated
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDouble(LuaState s, IntPtr l, int i) => LuaConvert.ToDouble(s, l, i);

    /// <summary>A number argument read and checked in one step; a value that is not one ends the call's hot path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDoubleChecked(LuaState s, IntPtr l, int i) => LuaConvert.ToDoubleChecked(s, l, i);

    /// <summary>
    /// A number argument read and checked in one step, as <see cref="ToDoubleChecked"/>, without throwing: false
    /// when the value is not a number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(LuaState s, IntPtr l, int i, out double value)
    {
        value = s.Api.tonumber(l, i);
        return value != 0 || s.Api.type(l, i) == Native.LuaApi.TNumber || TryInt64Number(s, l, i, out value);
    }

    // Kept out of line so the number reader stays small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool TryInt64Number(LuaState s, IntPtr l, int i, out double value)
    {
        bool isInt64 = s.IsInt64(l, i);
        value = isInt64 ? s.ReadInt64(l, i) : 0;
        return isInt64;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInt64(LuaState s, IntPtr l, int i) => LuaConvert.ToInt64(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong ToUInt64(LuaState s, IntPtr l, int i) => LuaConvert.ToUInt64(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(LuaState s, IntPtr l, int i) => LuaConvert.ToBoolean(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string? ToText(LuaState s, IntPtr l, int i) => LuaConvert.ToText(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte[]? ToBytes(LuaState s, IntPtr l, int i) => LuaConvert.ToBytes(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte[]? ToBorrowedBytes(LuaState s, IntPtr l, int i) => LuaConvert.ToBorrowedBytes(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaTable? ToTable(LuaState s, IntPtr l, int i) => LuaConvert.ToTable(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaFunction? ToFunction(LuaState s, IntPtr l, int i) => LuaConvert.ToFunction(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToAny(LuaState s, IntPtr l, int i) => LuaConvert.ToAny(s, l, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToObject(LuaState s, IntPtr l, int i) => LuaConvert.ToObject(s, l, i);

    /// <summary>A value of its own type (a vector, a colour), copied out of the script's box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T ToValue<T>(LuaState s, IntPtr l, int i)
        where T : struct => LuaConvert.ToValue<T>(s, l, i);

    /// <summary>A value of its own type as a userdata, in a reused box when one is free.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushValue<T>(LuaState s, IntPtr l, T v)
        where T : struct => LuaConvert.PushValue(s, l, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(LuaState s, IntPtr l, double v) => LuaConvert.PushNumber(s, l, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushInt64(LuaState s, IntPtr l, long v) => LuaConvert.PushInt64(s, l, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(LuaState s, IntPtr l, bool v) => LuaConvert.PushBoolean(s, l, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushText(LuaState s, IntPtr l, string? v) => LuaConvert.PushText(s, l, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBytes(LuaState s, IntPtr l, byte[]? v) => LuaConvert.PushBytes(s, l, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushReference(LuaState s, IntPtr l, LuaReference? v) => LuaConvert.PushReference(s, l, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushAny(LuaState s, IntPtr l, object? v) => LuaConvert.PushAny(s, l, v);
}
