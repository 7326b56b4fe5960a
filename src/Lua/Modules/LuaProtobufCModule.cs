/*
 * Gives one Lua state the "protobuf.c" functions, working on message types held in managed
 * registries. Preload makes one LuaPbcEnvironments, and the pointer kept for it travels as an
 * upvalue from the opener into the functions. A script holds only a small userdata containing an
 * id: EnvNew creates it, Environment turns argument 1 back into its registry, and Collect drops
 * that registry when Lua finalizes the userdata. Types must go in through EnvRegister before
 * encoding, decoding or lookups can find them. Exceptions thrown while an entry point does its
 * work end in LuaModuleRegistration.Fail.
 */
using System.Runtime.InteropServices;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// The "protobuf.c" module: the native core under a pbc-style protobuf.lua, on the same engine as "pb2".
/// Its functions, all taking an environment made by <c>_env_new</c>:
/// <list type="bullet">
/// <item><c>_env_new()</c>: a new, empty environment (a userdata; its types go when it is collected).</item>
/// <item><c>_env_register(env, set)</c>: registers a serialized FileDescriptorSet; returns true.</item>
/// <item><c>_env_type(env, type)</c>: true when the message type is registered.</item>
/// <item><c>_env_enum_id(env, enum, name)</c>: the number of a value of a registered enum, or nil.</item>
/// <item><c>_encode(env, type, table)</c>: the message bytes of the table.</item>
/// <item><c>_decode(env, type, bytes)</c>: the table of the message bytes.</item>
/// </list>
/// Tables follow the rules of "pb2". Every failure is a script error naming what failed. Its opener
/// stands in for the C library's luaopen_protobuf_c.
/// </summary>
public static unsafe class LuaProtobufCModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "protobuf.c";

    /// <summary>Puts the module's opener into package.preload of <paramref name="state"/>.</summary>
    public static void Preload(LuaState state)
    {
        // Made per call, so the ids and the metatable reference belong to this state alone; a
        // registry reference means nothing in another state.
        var environments = new LuaPbcEnvironments(new LuaPbHost(state));
        LuaModuleRegistration.Preload(state, Name, &Open, state.Keep(environments));
    }

    /// <summary>
    /// Runs on require and leaves the module table as the single result. The catch matters in this
    /// and the other entry points: an exception that leaves an UnmanagedCallersOnly method ends the
    /// process.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Open(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        try
        {
            // The raw pointer is read as well as the object it stands for, because each closure
            // made below needs the same pointer as its own upvalue.
            IntPtr handle = api.touserdata(l, LuaApi.UpvalueIndex(1));
            var environments = LuaModuleRegistration.Upvalue<LuaPbcEnvironments>(api, l);
            // The metatable is made once and reused if the opener runs again. A second one would
            // make environments created earlier fail the identity test in Environment.
            if (environments.MetatableRef == LuaApi.NoRef)
            {
                api.createtable(l, 0, 2);
                LuaModuleRegistration.SetFunction(api, l, "__gc", &Collect, handle);
                // With __metatable set, a script's getmetatable returns this text and its
                // setmetatable raises an error, so the table whose identity Environment compares
                // stays in place.
                api.pushbytes(l, "protobuf.c environment"u8);
                api.setfield(l, -2, "__metatable");
                // Taking the reference pops the metatable, so the stack is level again before the
                // module table is pushed.
                environments.MetatableRef = api.@ref(l, LuaApi.RegistryIndex);
            }
            api.createtable(l, 0, 6);
            LuaModuleRegistration.SetFunction(api, l, "_env_new", &EnvNew, handle);
            LuaModuleRegistration.SetFunction(api, l, "_env_register", &EnvRegister, handle);
            LuaModuleRegistration.SetFunction(api, l, "_env_type", &EnvType, handle);
            LuaModuleRegistration.SetFunction(api, l, "_env_enum_id", &EnvEnumId, handle);
            LuaModuleRegistration.SetFunction(api, l, "_encode", &Encode, handle);
            LuaModuleRegistration.SetFunction(api, l, "_decode", &Decode, handle);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, null, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int EnvNew(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        // Declared outside the try so that the catch can pass on the host's state; it is still
        // null if reading the upvalue is what failed.
        LuaPbcEnvironments? environments = null;
        try
        {
            environments = LuaModuleRegistration.Upvalue<LuaPbcEnvironments>(api, l);
            // The userdata holds nothing but this id. It is written before the metatable is
            // attached, so __gc cannot meet an unset id.
            long id = environments.Add();
            *(long*)api.newuserdata(l, sizeof(long)) = id;
            // setmetatable pops the table pushed here, which leaves the userdata on top as the
            // result.
            api.rawgeti(l, LuaApi.RegistryIndex, environments.MetatableRef);
            api.setmetatable(l, -2);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environments?.Host.State, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Collect(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        try
        {
            var environments = LuaModuleRegistration.Upvalue<LuaPbcEnvironments>(api, l);
            // Lua passes the userdata being finalized as argument 1. Removing an id that is no
            // longer present does nothing.
            environments.Remove(*(long*)api.touserdata(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, null, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int EnvRegister(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        LuaPbcEnvironments? environments = null;
        try
        {
            environments = LuaModuleRegistration.Upvalue<LuaPbcEnvironments>(api, l);
            var registry = Environment(api, l, environments, "_env_register");
            try
            {
                registry.Load(environments.Host.Bytes(l, 2, "_env_register"));
            }
            catch (PbException e)
            {
                // Failures from reading or loading the bytes gain the function's name here.
                // Environment is called outside the inner try because its messages already carry
                // it.
                throw new PbException("_env_register: " + e.Message);
            }
            api.pushboolean(l, 1);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environments?.Host.State, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int EnvType(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        LuaPbcEnvironments? environments = null;
        try
        {
            environments = LuaModuleRegistration.Upvalue<LuaPbcEnvironments>(api, l);
            var registry = Environment(api, l, environments, "_env_type");
            string name = environments.Host.Text(l, 2, "_env_type");
            // An unknown type is an ordinary false, whereas _env_enum_id raises an error for an
            // unknown enum.
            api.pushboolean(l, registry.FindMessage(name) != null ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environments?.Host.State, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int EnvEnumId(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        LuaPbcEnvironments? environments = null;
        try
        {
            environments = LuaModuleRegistration.Upvalue<LuaPbcEnvironments>(api, l);
            var registry = Environment(api, l, environments, "_env_enum_id");
            string enumName = environments.Host.Text(l, 2, "_env_enum_id");
            string valueName = environments.Host.Text(l, 3, "_env_enum_id");
            // The two misses differ: an unknown enum throws, while a known enum without that value
            // name gives nil below.
            var plan = registry.FindEnum(enumName) ?? throw new PbException($"_env_enum_id: unknown enum type '{enumName}'");
            if (plan.TryGetNumber(valueName, out int number))
                api.pushnumber(l, number);
            else
                api.pushnil(l);
            return 1;
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environments?.Host.State, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Encode(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        LuaPbcEnvironments? environments = null;
        try
        {
            environments = LuaModuleRegistration.Upvalue<LuaPbcEnvironments>(api, l);
            var registry = Environment(api, l, environments, "_encode");
            // The type name is argument 2 and the table argument 3. The host's return value goes
            // back to Lua unchanged, as the number of results.
            return environments.Host.Encode(l, registry, 2, 3, "_encode");
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environments?.Host.State, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Decode(IntPtr l, IntPtr context)
    {
        var api = LuaModuleRegistration.ApiOf(context);
        LuaPbcEnvironments? environments = null;
        try
        {
            environments = LuaModuleRegistration.Upvalue<LuaPbcEnvironments>(api, l);
            var registry = Environment(api, l, environments, "_decode");
            // Same layout as Encode, with the message bytes at argument 3.
            return environments.Host.Decode(l, registry, 2, 3, "_decode");
        }
        catch (Exception e)
        {
            return LuaModuleRegistration.Fail(api, l, environments?.Host.State, e);
        }
    }

    /// <summary>The registry of the environment userdata at argument 1.</summary>
    private static PbRegistry Environment(LuaApi api, IntPtr l, LuaPbcEnvironments environments, string function)
    {
        bool ours = false;
        // getmetatable pushes nothing when it returns 0, so the pop of two belongs only to the
        // path where both metatables were pushed.
        if (api.type(l, 1) == LuaApi.TUserdata && api.getmetatable(l, 1) != 0)
        {
            api.rawgeti(l, LuaApi.RegistryIndex, environments.MetatableRef);
            // Raw equality compares the tables' identity and runs no __eq metamethod.
            ours = api.rawequal(l, -1, -2) != 0;
            api.pop(l, 2);
        }
        // The memory of argument 1 is read as an id only after this test, since another library's
        // userdata may be shorter or hold something else.
        if (!ours)
            throw new PbException($"bad argument #1 to '{function}' (environment from _env_new expected, got {api.typename(api.type(l, 1))})");
        // An id whose registry Collect has removed finds nothing, which becomes a script error
        // instead of a null registry.
        return environments.Find(*(long*)api.touserdata(l, 1))
            ?? throw new PbException($"{function}: the environment has been collected");
    }
}
