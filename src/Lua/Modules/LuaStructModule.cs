/*
 * Exposes StructCodec to Lua scripts. Each call checks its arguments on the Lua stack, hands the
 * format bytes to the codec, leaves its results on the same stack and returns how many there are.
 * Pack reads its values through LuaStructArguments and Unpack pushes through LuaStructResults, so
 * neither builds a list in between. The functions share no state, so their context upvalue is
 * zero.
 */
using System.Runtime.InteropServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// The "struct" module: <c>struct.pack(fmt, ...)</c> returns a byte string, <c>struct.unpack(fmt, s [, init])</c>
/// returns the values then the position after them, <c>struct.size(fmt)</c> returns the packed size.
/// Like the classic library it also sets the global <c>struct</c> when required. Its opener stands in
/// for the C library's luaopen_struct.
/// </summary>
public static unsafe class LuaStructModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "struct";

    /// <summary>Puts the module's opener into package.preload of <paramref name="state"/>.</summary>
    public static void Preload(LuaState state) => LuaModuleRegistration.Preload(state, Name, &Open, IntPtr.Zero);

    [UnmanagedCallersOnly]
    private static int Open(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        try
        {
            api.createtable(l, 0, 3);
            LuaModuleRegistration.SetFunction(api, l, "pack", &Pack, IntPtr.Zero);
            LuaModuleRegistration.SetFunction(api, l, "unpack", &Unpack, IntPtr.Zero);
            LuaModuleRegistration.SetFunction(api, l, "size", &Size, IntPtr.Zero);
            // setfield pops the value it stores, so a copy goes to the global and the module table
            // itself stays as the result of require.
            api.pushvalue(l, -1);
            api.setfield(l, LuaApi.GlobalsIndex, Name);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, null, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Pack(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        try
        {
            var format = Format(api, l, "pack");
            // The values to pack start at stack position 2, after the format.
            byte[] packed = StructCodec.Pack(format, new LuaStructArguments(api, l), 2);
            api.pushbytes(l, packed);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, null, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Unpack(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        try
        {
            var format = Format(api, l, "unpack");
            // A number is refused here, although Pack accepts one where it wants bytes.
            if (api.type(l, 2) != LuaApi.TString)
                throw new StructException($"bad argument #2 to 'unpack' (string expected, got {api.typename(api.type(l, 2))})");
            nuint length;
            // The bytes are Lua's own, not a copy; they stay valid because argument 2 remains on
            // the stack beneath the results.
            byte* bytes = api.tolstring(l, 2, &length);
            // Positions count from 1, and an absent or nil third argument starts there.
            double init = 1;
            if (!api.isnoneornil(l, 3))
            {
                if (api.type(l, 3) != LuaApi.TNumber)
                    throw new StructException($"bad argument #3 to 'unpack' (number expected, got {api.typename(api.type(l, 3))})");
                init = api.tonumber(l, 3);
            }
            var results = new LuaStructResults(api, l);
            int next = StructCodec.Unpack(format, new ReadOnlySpan<byte>(bytes, checked((int)length)), init, results);
            // The next position goes on top of the values, so it needs a slot of its own.
            if (api.checkstack(l, 1) == 0)
                throw new StructException("too many results to unpack");
            api.pushnumber(l, next);
            // Two values read make Count 2 and the return 3, with the position last.
            return results.Count + 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, null, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Size(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        try
        {
            api.pushnumber(l, StructCodec.Size(Format(api, l, "size")));
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, null, e);
        }
    }

    /// <summary>
    /// The span points at Lua's string, so it is usable only while argument 1 stays on the stack. A
    /// length above int.MaxValue throws instead of wrapping.
    /// </summary>
    private static ReadOnlySpan<byte> Format(LuaApi api, IntPtr l, string function)
    {
        if (api.type(l, 1) != LuaApi.TString)
            throw new StructException($"bad argument #1 to '{function}' (format string expected, got {api.typename(api.type(l, 1))})");
        nuint length;
        byte* bytes = api.tolstring(l, 1, &length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length));
    }
}
