/*
 * Tests what a LuaException tells the caller when a script, a native method or the compiler fails.
 * ScriptMessage holds the error text alone, LuaTraceback the script stack, Message the full
 * report, and InnerException the native cause if there is one. The cases move from a plain script
 * error to errors that cross native code, then to script files written into a temporary folder.
 * Each test has its own folder, because xUnit creates a new instance of the class for each test.
 */
namespace Zanvoria.Lua.Tests;

public sealed class ErrorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lua-errors-").FullName;

    /// <summary>
    /// Deletes recursively, since the folder still holds the scripts written by the test.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_script_error_carries_message_and_traceback(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The second argument names the chunk, which is why the message and the traceback say
        // "game:1:".
        lua.DoString("function Fail() error('boom') end", "game");
        var e = Assert.Throws<LuaException>(() => lua.CallFunction("Fail"));
        Assert.Equal("game:1: boom", e.ScriptMessage);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Contains("game:1:", e.LuaTraceback);
        // No native exception took part, so there is nothing to wrap.
        Assert.Null(e.InnerException);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_native_exception_carries_the_dotnet_stack_too(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var e = Assert.Throws<LuaException>(() => lua.DoString("Test.Echo.Throw('kaput')"));
        Assert.Contains("System.InvalidOperationException: kaput", e.Message);
        // The .NET stack must reach down to the sample method that threw, not stop at the binding
        // layer.
        Assert.Contains("at Zanvoria.Lua.Tests.Echo.Throw", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_script_error_that_crosses_native_code_keeps_its_message_once(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The error starts in a script function, passes through the native Tell and comes out in
        // the script function Outer, so it is wrapped twice on its way.
        lua.DoString("function Outer() Test.Echo.Tell(function() error('inner broke') end) end", "game");
        var e = Assert.Throws<LuaException>(() => lua.CallFunction("Outer"));
        Assert.Equal("game:1: inner broke", e.ScriptMessage);
        // Split gives one piece more than there are matches, so subtracting 1 counts how often the
        // text appears. Wrapping the error again must not repeat it.
        Assert.Equal(1, e.Message.Split("inner broke").Length - 1);
        var inner = Assert.IsType<LuaException>(e.InnerException);
        Assert.Equal("game:1: inner broke", inner.ScriptMessage);
        Assert.Contains("stack traceback:", inner.LuaTraceback);

        // A script that catches it sees what Lua would have given without the native call between.
        object?[] caught = lua.DoString("return select(2, pcall(Test.Echo.Tell, function() error('again', 0) end))");
        // Level 0 tells error to add no position, and select(2, ...) skips the false from pcall,
        // so the bare text is all that is left.
        Assert.Equal("again", caught.Single());
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_script_catches_native_errors_with_pcall(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The call to Int after the caught error shows that the state still works.
        object?[] r = lua.DoString("local ok, msg = pcall(Test.Echo.Pick, true) return ok, msg, Test.Echo.Int(3)");
        Assert.Equal(new object[] { false, "invalid arguments to method: Test.Echo.Pick", 3.0 }, r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_file_that_does_not_compile_names_file_and_line(LuaRuntime runtime)
    {
        string path = Path.Combine(folder, "Broken.lua");
        File.WriteAllText(path, "local a = 1\nlocal b = 2\nlocal c = = 3\n");
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.Loader.AddSearchPath(folder);
        var e = Assert.Throws<LuaException>(() => lua.DoFile("Broken"));
        Assert.StartsWith(path + ":3:", e.Message);
        // With require the compile error is embedded in a longer message, so the path and line are
        // searched for instead of expected at the start.
        e = Assert.Throws<LuaException>(() => lua.DoString("require 'Broken'"));
        Assert.Contains(path + ":3:", e.Message);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_runtime_error_in_a_file_names_file_and_line(LuaRuntime runtime)
    {
        string path = Path.Combine(folder, "Fails.lua");
        File.WriteAllText(path, "local x = 1\nerror('at two')\n");
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The full path is given, so no search folder has to be added first.
        var e = Assert.Throws<LuaException>(() => lua.DoFile(path));
        Assert.Equal(path + ":2: at two", e.ScriptMessage);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_missing_file_says_where_it_was_looked_for(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.Loader.AddSearchPath(folder);
        var e = Assert.Throws<LuaException>(() => lua.DoFile("Nowhere"));
        Assert.Contains("cannot open script Nowhere", e.Message);
        // The message has to list the folder that was searched, so that a wrong search path can be
        // seen from the error alone.
        Assert.Contains(folder, e.Message);
    }
}
