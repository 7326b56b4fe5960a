/*
 * Checks that the bundled C modules can be made available with Preload, loaded by require and used
 * from a script. The first test covers them together with one small operation per library, the
 * second how a cjson parse failure reaches .NET.
 */
namespace Zanvoria.Lua.Tests;

public class ModuleTests
{
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void The_distribution_modules_load_from_preload(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        foreach (LuaCModule module in Enum.GetValues<LuaCModule>().Where(m => m != LuaCModule.DebugHook))
        {
            lua.Preload(module);
        }
        // cjson.safe reports bad input as nil plus a message, where plain cjson raises an error.
        // The parentheses around mime.b64 keep only its first result, so the list ends at "emFu".
        object?[] r = lua.DoString("""
            local lpeg = require "lpeg"
            local digits = lpeg.C(lpeg.R("09") ^ 1)
            local cjson = require "cjson"
            local decoded = cjson.decode(cjson.encode({ name = "zan", list = { 1, 2, 3 } }))
            local safe = require "cjson.safe"
            local bad, err = safe.decode("{oops")
            local socket = require "socket.core"
            local mime = require "mime.core"
            return digits:match("2026ad"), decoded.name, #decoded.list, bad, type(err),
                   type(socket.gettime()), (mime.b64("zan"))
            """);
        Assert.Equal(new object?[] { "2026", "zan", 3.0, null, "string", "number", "emFu" }, r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Malformed_json_is_a_script_error(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.Preload(LuaCModule.Cjson);
        // The text stops after the colon, where the parser still needs a value.
        var e = Assert.Throws<LuaException>(() => lua.DoString("require('cjson').decode('{\"a\":')"));
        Assert.Contains("Expected", e.Message, StringComparison.OrdinalIgnoreCase);
    }
}
