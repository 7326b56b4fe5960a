/*
 * Exercises the crossing between Lua functions and .NET delegates in both directions, on each
 * runtime that Runtimes.All supplies. Scripts pass functions where native code expects delegates,
 * ToDelegate and the typed Call wrap Lua functions for native use, and delegates set as globals
 * are called from scripts. Every test opens its own state through Runtimes.WithSamples and
 * disposes it, so globals such as seen, ticks and half do not leak between tests. Besides results,
 * the cases pin down error propagation, stack balance and allocation.
 */
namespace Zanvoria.Lua.Tests;

public class DelegateTests
{
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Lua_functions_stand_for_native_callables(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Lua evaluates the return list after Tell has finished, so heard already holds the text
        // the callback received. Numbers come back to .NET as doubles, hence 42.0 for 6 * 7.
        object?[] r = lua.DoString("""
            local heard
            local told = Test.Echo.Tell(function(text) heard = text end)
            return Test.Echo.Apply(function(a, b) return a * b end, 6, 7), told, heard
            """);
        Assert.Equal(new object[] { 42.0, "told", "hello" }, r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Native_code_wraps_functions_of_every_shape(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var calls = new List<string>();
        lua.SetGlobal("record", (Action<string>)calls.Add);
        // The function echoes its first argument, or gives 0 when called with none. Each delegate
        // shape below therefore checks one argument conversion on the way in and one result
        // conversion on the way out.
        var f = (LuaFunction)lua.DoString("return function(...) local n = select('#', ...) return n > 0 and (...) or 0 end").Single()!;
        f.ToDelegate<Action>()();
        f.ToDelegate<Action<bool>>()(true);
        Assert.Equal(5, f.ToDelegate<Func<int, int>>()(5));
        Assert.True(f.ToDelegate<Predicate<bool>>()(true));
        // The echo returns its first argument, so the expected value is 3 and not the sign of a
        // comparison.
        Assert.Equal(3, f.ToDelegate<Comparison<int>>()(3, 4));
        Assert.Equal("x", f.ToDelegate<Func<string, object?, string>>()("x", null));
        Assert.Equal(7u, f.ToDelegate<Func<uint, object?, uint>>()(7, "p"));
        Assert.Equal(Shade.Blue, f.ToDelegate<Func<Shade, Shade>>()(Shade.Blue));
    }

    // A callable that gives nothing back is what timers and events call in every frame: it hands over its arguments
    // as they are and allocates nothing, whatever the function returns.
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Callables_without_a_result_pass_their_arguments_and_allocate_nothing(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // select('#', ...) counts trailing nils too, so a single null argument is recorded as
        // "nil" while a call without arguments leaves an empty string. The two returned values are
        // there to be discarded by the delegate.
        var f = (LuaFunction)lua.DoString("""
            seen = ""
            return function(...)
              local parts = {}
              for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
              seen = table.concat(parts, ",")
              return {}, "dropped"
            end
            """).Single()!;
        var payload = new object();
        // The enum case expects the number behind Shade.Blue, and 1L << 40 expects all its digits,
        // 1099511627776, with no exponent.
        var cases = new (Action Call, string Seen)[]
        {
            (() => f.ToDelegate<Action>()(), ""),
            (() => f.ToDelegate<Action<object?>>()(null), "nil"),
            (() => f.ToDelegate<Action<int, bool>>()(3, true), "3,true"),
            (() => f.ToDelegate<Action<string, double, long>>()("a", 1.5, 1L << 40), "a,1.5,1099511627776"),
            (() => f.ToDelegate<Action<Shade>>()(Shade.Blue), ((int)Shade.Blue).ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        foreach (var (call, seen) in cases)
        {
            call();
            Assert.Equal(seen, lua.GetGlobal("seen"));
        }
        // The tick is counted only if the argument arrived as something other than nil, so the
        // count at the end also proves that the payload was passed.
        var counter = (LuaFunction)lua.DoString("""
            ticks = 0
            return function(param) if param ~= nil then ticks = ticks + 1 end return {}, "dropped" end
            """).Single()!;
        // The delegate is made once and called once before measuring, which keeps one-time costs
        // such as JIT compilation and first-use setup out of the byte count.
        var tick = counter.ToDelegate<Action<object?>>();
        tick(payload);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            tick(payload);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One warm-up call plus 100 measured ones makes 101, which shows that the measured calls
        // really ran the function.
        Assert.Equal(101.0, lua.GetGlobal("ticks"));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_script_error_inside_a_callable_comes_out_of_the_native_call(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The error crosses two boundaries: out of the Lua callback into the native Tell, then
        // through the outer script to DoString.
        var e = Assert.Throws<LuaException>(() => lua.DoString("Test.Echo.Tell(function() error('inner') end)"));
        Assert.Contains("inner", e.Message);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Typed_calls_move_numbers_without_conversion_loss(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var add = (LuaFunction)lua.DoString("return function(a, b) return a + b end").Single()!;
        Assert.Equal(3.5, add.Call<double, double, double>(1.25, 2.25));
        // long.MaxValue - 1 has no exact double, so the sum comes out right only if both arguments
        // and the result stay 64-bit integers.
        Assert.Equal(long.MaxValue, add.Call<long, long, long>(long.MaxValue - 1, 1));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Typed_calls_leave_the_stack_as_they_found_it_after_a_result_or_an_error(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.RegisterClass(typeof(Arithmetic), "Test.Arithmetic").Function("Twice");
        var half = (LuaFunction)lua.DoString("return function(a) if a < 0 then error('negative ' .. a) end return a / 2 end").Single()!;
        // The baseline is taken after the setup, and both later comparisons use it, so a value
        // left behind by any call in between, successful or failing, shows up as a difference.
        int top = lua.StackTop;
        Assert.Equal(1.5, half.Call<double, double>(3));
        half.Invoke(4.0);
        // Contains is used because error() puts the script position in front of the text.
        Assert.Contains("negative -1", Assert.Throws<LuaException>(() => half.Call<double, double>(-1)).Message);
        Assert.Contains("negative -2", Assert.Throws<LuaException>(() => half.Invoke(-2.0)).Message);
        Assert.Equal(top, lua.StackTop);
        // From inside a native call the stack has the script's frames below: the call still finds its handler.
        lua.SetGlobal("half", half);
        // x + 6 gives 7 only if the calling script's local survived the nested call made from
        // inside Twice.
        Assert.Equal(new object?[] { 5.0, 7.0 }, lua.DoString("local x = 1 return Test.Arithmetic.Twice(half, 5), x + 6"));
        var e = Assert.Throws<LuaException>(() => lua.DoString("return Test.Arithmetic.Twice(half, -3)"));
        Assert.Contains("negative -3", e.Message);
        Assert.Equal(top, lua.StackTop);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Scripts_call_native_callables_like_functions(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        int done = 0;
        string? said = null;
        lua.SetGlobal("done", (Action)(() => done++));
        lua.SetGlobal("add", (Func<int, int, int>)((a, b) => a + b));
        lua.SetGlobal("say", (Action<string>)(text => said = text));
        Assert.Equal([5.0], lua.DoString("done() done() say('hi') return add(2, 3)"));
        Assert.Equal(2, done);
        Assert.Equal("hi", said);
        // 'x' is no int and the second argument is missing, so the call is refused before the
        // delegate runs.
        var e = Assert.Throws<LuaException>(() => lua.DoString("add('x')"));
        Assert.StartsWith("invalid arguments to method: ", e.ScriptMessage);
        // Numbers() returns a list, not a delegate. Calling it must fail with an error that gives
        // the CLR type name.
        e = Assert.Throws<LuaException>(() => lua.DoString("Test.Echo.Numbers()()"));
        Assert.Equal("attempt to call a native List`1 value", e.ScriptMessage);
    }
}
