using Zanvoria.Lua;

namespace Zanvoria.Lua.Tests;

/// <summary>
/// The Lua build these tests run on. One process loads one runtime, so the suite runs on the build
/// named by ZANVORIA_LUA_RUNTIME (LuaJIT when unset), and <see cref="OtherRuntimeTests"/> runs the
/// same suite again in a child process on the other build.
/// </summary>
public static class Runtimes
{
    public const string Variable = "ZANVORIA_LUA_RUNTIME";

    public static LuaRuntime Current =>
        Enum.TryParse(Environment.GetEnvironmentVariable(Variable), out LuaRuntime runtime) ? runtime : LuaRuntime.LuaJit;

    public static TheoryData<LuaRuntime> All => new() { Current };

    /// <summary>A state with the sample classes registered under "Test".</summary>
    public static LuaState WithSamples(LuaRuntime runtime)
    {
        var lua = new LuaState(runtime, new LuaFileLoader());
        lua.RegisterClass(typeof(Echo), "Test.Echo").DeclaredMembers();
        lua.RegisterClass(typeof(Animal), "Test.Animal").DeclaredMembers();
        lua.RegisterClass(typeof(Dog), "Test.Dog").DeclaredMembers();
        lua.RegisterClass(typeof(Counter), "Test.Counter")
            .Constructor()
            .Field("count")
            .Field("label", readOnly: true)
            .Property("Doubled")
            .Property("Name")
            .Field("Shared")
            .Constant("Limit", 15940)
            .Method("Add")
            .Method("Configure");
        lua.RegisterEnum(typeof(Shade), "Test.Shade");
        lua.RegisterClass(typeof(Spot), "Test.Spot").DeclaredMembers();
        lua.RegisterClass(typeof(Spots), "Test.Spots").DeclaredMembers();
        return lua;
    }
}
