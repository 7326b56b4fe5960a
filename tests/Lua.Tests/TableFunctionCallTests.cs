/*
 * Checks CallTableFunction, which looks up a function in a global Lua table and calls it with a
 * name and a byte buffer. It returns false when there is nothing to call, true after a call, and
 * throws a LuaException when the function fails. Scripts record what they received in the global
 * seen, and the stack top is compared where a path ends early.
 */
namespace Zanvoria.Lua.Tests;

public class TableFunctionCallTests
{
    /// <summary>
    /// No global, a global that is no table, a table without the field, and a field that is no
    /// function. The third case raises an error if its __index runs, so it passes only when the
    /// lookup bypasses metamethods.
    /// </summary>
    public static TheoryData<string> Missing => new()
    {
        "Main = nil",
        "Main = 7",
        "Main = setmetatable({}, { __index = function() error('no metamethod may run') end })",
        "Main = { OnReceived = 'not a function' }",
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_missing_table_or_function_calls_nothing_and_leaves_the_stack(string setup)
    {
        using var lua = new LuaState(Runtimes.Current, new LuaFileLoader());
        lua.DoString(setup);
        int top = lua.StackTop;
        Assert.False(lua.CallTableFunction("Main", "OnReceived", "Echo", new byte[] { 1 }));
        Assert.Equal(top, lua.StackTop);
    }

    [Fact]
    public void The_function_gets_both_arguments_and_a_replacement_is_heard_at_once()
    {
        using var lua = new LuaState(Runtimes.Current, new LuaFileLoader());
        // Lua counts bytes from 1, so byte(3) is the last one, 255; with the length 3 this gives
        // "Echo:3:255".
        lua.DoString("Main = {} function Main.OnReceived(name, bytes) seen = name .. ':' .. #bytes .. ':' .. bytes:byte(3) end");
        Assert.True(lua.CallTableFunction("Main", "OnReceived", "Echo", new byte[] { 0, 1, 255 }));
        Assert.Equal("Echo:3:255", lua.GetGlobal("seen"));

        // The function is replaced in the same table between two calls, so a function remembered
        // from the first call would leave the old text in seen. The empty buffer must not stop the
        // call.
        lua.DoString("function Main.OnReceived(name) seen = 'replaced ' .. name end");
        Assert.True(lua.CallTableFunction("Main", "OnReceived", "Login", Array.Empty<byte>()));
        Assert.Equal("replaced Login", lua.GetGlobal("seen"));
    }

    [Fact]
    public void A_failing_function_throws_with_its_message_and_restores_the_stack()
    {
        using var lua = new LuaState(Runtimes.Current, new LuaFileLoader());
        lua.DoString("Main = {} function Main.OnReceived(name) error('bad message ' .. name) end");
        int top = lua.StackTop;
        var error = Assert.Throws<LuaException>(() => lua.CallTableFunction("Main", "OnReceived", "Echo", new byte[] { 1 }));
        // Lua puts the script position in front of an error text, so only the message part is
        // looked for.
        Assert.Contains("bad message Echo", error.Message);
        Assert.Equal(top, lua.StackTop);
        // A working function is called in the same state to show that the error left it usable.
        lua.DoString("function Main.OnReceived(name) seen = name end");
        Assert.True(lua.CallTableFunction("Main", "OnReceived", "Again", new byte[] { 1 }));
        Assert.Equal("Again", lua.GetGlobal("seen"));
    }
}
