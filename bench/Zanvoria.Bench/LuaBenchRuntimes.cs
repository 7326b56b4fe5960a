using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>
/// The Lua builds the Lua benchmarks run on: both (each benchmark case runs in its own process), or
/// only the one named by ZANVORIA_LUA_RUNTIME, for in-process runs, since a process loads one runtime.
/// </summary>
public static class LuaBenchRuntimes
{
    public static IEnumerable<LuaRuntime> All() =>
        Enum.TryParse(Environment.GetEnvironmentVariable("ZANVORIA_LUA_RUNTIME"), out LuaRuntime only)
            ? [only]
            : [LuaRuntime.Puc, LuaRuntime.LuaJit];
}
