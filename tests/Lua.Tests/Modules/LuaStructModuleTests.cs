/*
 * Tests the struct module from Lua scripts, on a fresh state per case with only that module
 * preloaded. One test checks layout and positions of well-formed data, the other checks error
 * texts and then feeds random formats and data to unpack. Faults are caught by pcall inside the
 * script, so the same state has to go on working after them.
 */
using Zanvoria.Lua.Modules;

namespace Zanvoria.Lua.Tests.Modules;

public class LuaStructModuleTests
{
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Struct_packs_and_unpacks_from_a_script(LuaRuntime runtime)
    {
        using var lua = new LuaState(runtime);
        LuaStructModule.Preload(lua);
        // With "!4" fields align to their size, up to 4: b takes offset 0, h offsets 2 to 3 and i
        // offsets 4 to 7, which gives size 8. "name" with its terminator adds 5 bytes and "raw" 3,
        // hence 16. Positions count from 1, so nxt is 14. When unpacking, c0 takes its length from
        // the number read just before it.
        var results = lua.DoString("""
            local struct = require "struct"
            local s = struct.pack("<!4bhi s c0", 1, -2, 70000, "name", "raw")
            local b, h, i, name, nxt = struct.unpack("<!4bhi s", s)
            assert(b == 1 and h == -2 and i == 70000 and name == "name", "values")
            assert(s:sub(nxt) == "raw", "next position")
            local text, after = struct.unpack("Bc0", struct.pack("Bc0", 3, "abc"))
            assert(text == "abc" and after == 5, "c0")
            return #s, struct.size("<!4bhi"), rawequal(struct, _G.struct)
            """);
        Assert.Equal([16.0, 8.0, true], results);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Bad_input_is_a_script_error_the_state_survives(LuaRuntime runtime)
    {
        using var lua = new LuaState(runtime);
        LuaStructModule.Preload(lua);
        // The random rounds discard their results, because a format may be valid or not. What
        // counts is that the script still reaches its return, which shows that the state outlived
        // the errors.
        var results = lua.DoString("""
            local struct = require "struct"
            local function err(f, ...)
              local ok, msg = pcall(f, ...)
              assert(not ok, "expected a failure")
              return msg
            end
            local out = {
              err(struct.pack, "i", "x"),
              err(struct.pack, "b", 300),
              err(struct.unpack, "i", "ab"),
              err(struct.pack, "q", 1),
              err(struct.size, "s"),
              err(struct.unpack, "i", "abcd", 9),
              err(struct.pack, {}),
            }
            -- garbage in, errors out, never a crash
            local letters = "<>=!bBhHlLTiIfdscx0123456789"
            math.randomseed(7)
            for round = 1, 500 do
              local fmt, data = {}, {}
              for k = 1, math.random(1, 6) do local p = math.random(#letters) fmt[k] = letters:sub(p, p) end
              for k = 1, math.random(0, 16) do data[k] = string.char(math.random(0, 255)) end
              pcall(struct.unpack, table.concat(fmt), table.concat(data))
            end
            return table.concat(out, "\n")
            """);
        string text = (string)results[0]!;
        Assert.Contains("bad argument #2 to 'pack' (number expected, got string)", text);
        Assert.Contains("does not fit in a signed 1-byte integer", text);
        Assert.Contains("data string too short", text);
        Assert.Contains("invalid format option 'q'", text);
        Assert.Contains("no fixed size", text);
        // Start position 9 lies beyond the four bytes of data.
        Assert.Contains("initial position", text);
        Assert.Contains("bad argument #1 to 'pack' (format string expected, got table)", text);
    }
}
