using System.Runtime.InteropServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// The "pb2" module: Protocol Buffers driven by compiled descriptor sets.
/// <c>pb2.load(set)</c> registers a serialized FileDescriptorSet and returns true;
/// <c>pb2.encode(type, table)</c> returns the message bytes; <c>pb2.decode(type, bytes)</c> returns a table.
/// Type names are full names ("game.Role", a leading dot allowed). Enums encode from names or numbers and
/// decode to names; 64-bit integers decode to numbers when exact, else to the binding's int64 values.
/// Every failure is a script error naming what failed. One set of types per Lua state. Its opener
/// stands in for the C library's luaopen_pb.
/// </summary>
public static unsafe class LuaPb2Module
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "pb2";

    /// <summary>Puts the module's opener into package.preload of <paramref name="state"/>.</summary>
    public static void Preload(LuaState state)
    {
        var environment = new LuaPbEnvironment(new LuaPbHost(state));
        LuaModuleRegistration.Preload(state, Name, &Open, state.Keep(environment));
    }

    [UnmanagedCallersOnly]
    private static int Open(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        try
        {
            IntPtr handle = api.touserdata(l, LuaApi.UpvalueIndex(1));
            api.createtable(l, 0, 3);
            LuaModuleRegistration.SetFunction(api, l, "load", &Load, handle);
            LuaModuleRegistration.SetFunction(api, l, "encode", &Encode, handle);
            LuaModuleRegistration.SetFunction(api, l, "decode", &Decode, handle);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, null, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Load(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        LuaPbEnvironment? environment = null;
        try
        {
            environment = LuaModuleRegistration.Upvalue<LuaPbEnvironment>(api, l);
            try
            {
                environment.Registry.Load(environment.Host.Bytes(l, 1, "load"));
            }
            catch (PbException e)
            {
                throw new PbException("pb2.load: " + e.Message);
            }
            api.pushboolean(l, 1);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environment?.Host.State, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Encode(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        LuaPbEnvironment? environment = null;
        try
        {
            environment = LuaModuleRegistration.Upvalue<LuaPbEnvironment>(api, l);
            return environment.Host.Encode(l, environment.Registry, 1, 2, "pb2.encode");
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environment?.Host.State, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Decode(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        LuaPbEnvironment? environment = null;
        try
        {
            environment = LuaModuleRegistration.Upvalue<LuaPbEnvironment>(api, l);
            return environment.Host.Decode(l, environment.Registry, 1, 2, "pb2.decode");
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environment?.Host.State, e);
        }
    }
}
