/*
 * Drives the struct, pb2 and protobuf.c modules through Lua scripts, so that argument checks,
 * error texts and garbage collection are tested along with the encoding. NewState prepares a state
 * with the modules preloaded and the test schema in a global, and a script then requires a module
 * and loads that schema before it names a message type. pb2 keeps its schema for the state, while
 * protobuf.c keeps one per environment object. Most checks are Lua asserts, whose failure surfaces
 * as an exception from DoString; the C# side checks what the script returns.
 */
using Zanvoria.Lua.Modules;

namespace Zanvoria.Lua.Tests.Modules;

public class LuaPbModuleTests
{
    /// <summary>
    /// The caller owns the returned state and must dispose it. Preloading only makes the modules
    /// available to require; the schema bytes sit in descriptorSet until a script passes them to
    /// pb2.load or _env_register. The legacy file imports game.proto, so both go into one set.
    /// </summary>
    private static LuaState NewState(LuaRuntime runtime)
    {
        var lua = new LuaState(runtime);
        LuaPb2Module.Preload(lua);
        LuaStructModule.Preload(lua);
        LuaProtobufCModule.Preload(lua);
        lua.SetGlobal("descriptorSet", PbFixture.Set(PbFixture.GameFile(), PbFixture.LegacyFile()));
        return lua;
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void All_three_modules_load_without_script_files_and_work(LuaRuntime runtime)
    {
        using var lua = NewState(runtime);
        // The uid is 2^53 + 1, which a double would round to 9007199254740992, so it enters
        // through int64.new and is compared as text. The value of big is 2^64 - 1, above the int64
        // range, and travels as a digit string. Role and bytes are reused for the second module,
        // so equal output shows that both encoders agree on the same input.
        var results = lua.DoString("""
            local struct, pb2, pbc = require "struct", require "pb2", require "protobuf.c"

            local header = struct.pack(">I2I4", 7, 1234)
            local kind, seq = struct.unpack(">I2I4", header)
            assert(kind == 7 and seq == 1234, "struct")

            assert(pb2.load(descriptorSet) == true)
            local role = {
              uid = int64.new("9007199254740993"), name = "hero", levels = { 1, 2, 300 },
              items = { { id = 7, name = "sword" }, { id = 8 } }, main = { id = 1 },
              kind = "KIND_BOSS", attrs = { hp = 10 }, big = "18446744073709551615", sf64 = -5,
            }
            local bytes = pb2.encode("game.Role", role)
            local back = pb2.decode(".game.Role", bytes)
            assert(tostring(back.uid) == "9007199254740993", "int64 kept: " .. tostring(back.uid))
            assert(back.big == "18446744073709551615", "uint64 above int64 as digits")
            assert(back.name == "hero" and back.kind == "KIND_BOSS" and back.sf64 == -5)
            assert(#back.levels == 3 and back.levels[3] == 300)
            assert(#back.items == 2 and back.items[1].name == "sword" and back.items[2].name == "")
            assert(back.main.id == 1 and back.attrs.hp == 10 and back.opt == nil and back.child == nil)

            local env = pbc._env_new()
            assert(pbc._env_register(env, descriptorSet) == true)
            assert(pbc._env_type(env, "game.Item") and not pbc._env_type(env, "game.Nope"))
            assert(pbc._env_enum_id(env, "game.Kind", "KIND_HERO") == 1)
            local same = pbc._encode(env, "game.Role", role)
            assert(same == bytes, "both modules encode alike")
            local again = pbc._decode(env, "game.Role", same)
            return #bytes, again.items[1].id, tostring(again.uid)
            """);
        // The byte count is returned but not pinned; the item id arrives as a double and the uid
        // as text, which keeps its last digit.
        Assert.Equal(3, results.Length);
        Assert.Equal(7.0, results[1]);
        Assert.Equal("9007199254740993", results[2]);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Bad_calls_are_script_errors_that_name_the_fault(LuaRuntime runtime)
    {
        using var lua = NewState(runtime);
        // The order matters: the first encode runs before pb2.load and so meets an unknown type,
        // while the later calls need the schema to reach their own faults. In "\10\200", byte 10
        // is the tag of field 1 with a length-delimited value, and 200 has its continuation bit
        // set, so the length breaks off halfway.
        var results = lua.DoString("""
            local pb2, pbc = require "pb2", require "protobuf.c"
            local function err(f, ...)
              local ok, msg = pcall(f, ...)
              assert(not ok, "expected a failure")
              return msg
            end
            local before = err(pb2.encode, "game.Role", {})
            assert(pb2.load(descriptorSet))
            return table.concat({
              before,
              err(pb2.load, "not a descriptor set \255\255"),
              err(pb2.encode, "game.Role", { uid = "x" }),
              err(pb2.encode, "game.Role", 5),
              err(pb2.decode, "game.Role", "\10\200"),
              err(pb2.decode, "game.Role", {}),
              err(pbc._encode, {}, "game.Role", {}),
              err(pbc._decode, pbc._env_new(), "game.Role", ""),
            }, "\n")
            """);
        string text = (string)results[0]!;
        Assert.Contains("pb2.encode: unknown message type 'game.Role'", text);
        Assert.Contains("pb2.load: bad descriptor set", text);
        Assert.Contains("pb2.encode: game.Role.uid: 'x' is not an integer", text);
        Assert.Contains("bad argument #2 to 'pb2.encode' (table expected, got number)", text);
        Assert.Contains("pb2.decode: game.Role: malformed message", text);
        Assert.Contains("bad argument #2 to 'pb2.decode' (string expected, got table)", text);
        Assert.Contains("bad argument #1 to '_encode' (environment from _env_new expected, got table)", text);
        // The environment is new and nothing was registered in it, so game.Role is unknown there
        // although pb2 has loaded the same schema in this state.
        Assert.Contains("_decode: unknown message type 'game.Role'", text);
        Assert.DoesNotContain("   at ", text); // a script's mistake reads without a .NET stack
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Hundreds_of_mutated_messages_fail_cleanly_or_decode(LuaRuntime runtime)
    {
        using var lua = NewState(runtime);
        // Each round applies one to three edits to a valid message: overwrite the byte at p, cut
        // the message off before p, or insert a byte after p. A cut at p = 1 leaves an empty
        // string, and math.max then keeps the range at 1 to 1, since math.random raises an error
        // on an empty interval. A failure must be a string that names pb2.decode, so an error of
        // another kind stops the script.
        var results = lua.DoString("""
            local pb2 = require "pb2"
            pb2.load(descriptorSet)
            local valid = pb2.encode("game.Role", {
              uid = -1, name = "hero", levels = { 1, 2, 300 }, items = { { id = 7, name = "sword" } },
              main = { id = 1 }, attrs = { hp = 10, mp = 3 }, bag = { [5] = { id = 9 } }, tags = { "a", "b" },
              child = { name = "kid", child = { uid = 3 } }, rate = 0.5, f32 = 9,
            })
            math.randomseed(42)
            local failed, decoded = 0, 0
            for round = 1, 400 do
              local bytes = valid
              for m = 1, math.random(1, 3) do
                local p = math.random(1, math.max(1, #bytes))
                local how = math.random(1, 3)
                if how == 1 then
                  bytes = bytes:sub(1, p - 1) .. string.char(math.random(0, 255)) .. bytes:sub(p + 1)
                elseif how == 2 then
                  bytes = bytes:sub(1, p - 1)
                else
                  bytes = bytes:sub(1, p) .. string.char(math.random(0, 255)) .. bytes:sub(p + 1)
                end
              end
              local ok, result = pcall(pb2.decode, "game.Role", bytes)
              if ok then
                assert(type(result) == "table")
                decoded = decoded + 1
              else
                assert(type(result) == "string" and result:find("pb2.decode", 1, true), tostring(result))
                failed = failed + 1
              end
            end
            return failed, decoded, collectgarbage("count") < 100000
            """);
        // The split between failed and decoded is left open, because some mutations still form a
        // valid message. The sum shows that no round was lost, and a failure count above zero
        // shows that the error path was reached. The memory limit is in kilobytes, as
        // collectgarbage("count") reports them.
        Assert.Equal(400.0, (double)results[0]! + (double)results[1]!);
        Assert.True((double)results[0]! > 0);
        Assert.Equal(true, results[2]);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Environments_are_separate_and_collected(LuaRuntime runtime)
    {
        using var lua = NewState(runtime);
        // Registering in a must leave b without the type. The answer is stored in known before
        // both references are dropped, so the collections that follow can finalize the
        // environments, including the 50 that were never assigned.
        var results = lua.DoString("""
            local pbc = require "protobuf.c"
            local a, b = pbc._env_new(), pbc._env_new()
            pbc._env_register(a, descriptorSet)
            local known = pbc._env_type(a, "game.Role") and not pbc._env_type(b, "game.Role")
            a, b = nil, nil
            collectgarbage("collect")
            for i = 1, 50 do pbc._env_new() end
            collectgarbage("collect")
            return known, getmetatable(pbc._env_new())
            """);
        // getmetatable returns the __metatable field in place of the metatable when there is one,
        // so a script sees this string and cannot reach the real table.
        Assert.Equal([true, "protobuf.c environment"], results);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Finalizers_that_call_in_during_a_call_do_not_disturb_it(LuaRuntime runtime)
    {
        using var lua = NewState(runtime);
        // newproxy(true) gives a userdata with its own metatable, which can carry a __gc
        // finalizer. Each round leaves 20 of them as garbage, and the low pause and high step
        // multiplier make the collector run often, so finalizers can fire while an outer encode or
        // decode is allocating. They call pb2 themselves, so state shared between calls would show
        // up as wrong items or bytes. The re-encoded table also holds defaults such as uid = 0,
        // which encoding leaves out, so the bytes still match.
        var results = lua.DoString("""
            local pb2 = require "pb2"
            pb2.load(descriptorSet)
            local nested = 0
            local function arm()
              for i = 1, 20 do
                local p = newproxy(true)
                getmetatable(p).__gc = function()
                  local t = pb2.decode("game.Role", pb2.encode("game.Role", { name = "gc", levels = { 9 } }))
                  assert(t.name == "gc" and t.levels[1] == 9)
                  nested = nested + 1
                end
              end
            end
            collectgarbage("setpause", 50)
            collectgarbage("setstepmul", 1000)
            local role = { name = "hero", items = {}, levels = {} }
            for i = 1, 200 do role.items[i] = { id = i, name = "item" .. i } role.levels[i] = i end
            local bytes = pb2.encode("game.Role", role)
            for round = 1, 30 do
              arm()
              local back = pb2.decode("game.Role", bytes)
              assert(#back.items == 200 and back.items[200].name == "item200" and back.levels[150] == 150, "round " .. round)
              assert(pb2.encode("game.Role", back) == bytes, "re-encode " .. round)
            end
            collectgarbage("collect")
            return nested > 0
            """);
        // The script returns nested > 0, not an exact count, since the timing of finalizers is up
        // to the collector; the last full collection gives leftover proxies their turn.
        Assert.Equal([true], results);
    }
}
