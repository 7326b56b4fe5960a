/*
 * Checks how LuaTable and LuaFunction wrappers own a value inside a Lua state: when the value is
 * given up, which thread may use it, and what happens once its state is gone or when it meets
 * another state. Each test takes its wrapper from a script run with DoString and then disposes or
 * uses it. The checks look at IsAlive, PendingReleaseCount and StackTop, so a release or a failed
 * call has to leave the state's bookkeeping right as well.
 */
namespace Zanvoria.Lua.Tests;

public class ReferenceTests
{
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_reference_is_released_exactly_once(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var table = (LuaTable)lua.DoString("return {}").Single()!;
        Assert.True(table.IsAlive);
        table.Dispose();
        table.Dispose();
        Assert.False(table.IsAlive);
        // A double release would put the registry slot twice on Lua's free list and hand it out twice.
        var a = (LuaTable)lua.DoString("return {}").Single()!;
        var b = (LuaTable)lua.DoString("return {}").Single()!;
        Assert.NotEqual(a.Reference, b.Reference);
        // The slot this table gave back may belong to a or b by now, so a disposed wrapper has to
        // throw instead of reading another table's fields.
        Assert.Throws<ObjectDisposedException>(() => table["x"]);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_release_from_another_thread_waits_for_the_next_collect(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var function = (LuaFunction)lua.DoString("return function() return 1 end").Single()!;
        var worker = new Thread(function.Dispose);
        worker.Start();
        worker.Join();
        // The wrapper is dead at once, but its slot is only queued, because a Lua state must not
        // be touched from a second thread while its owner may be running it.
        Assert.False(function.IsAlive);
        Assert.Equal(1, lua.PendingReleaseCount);
        lua.Collect();
        Assert.Equal(0, lua.PendingReleaseCount);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Calling_from_another_thread_is_refused(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var function = (LuaFunction)lua.DoString("return function() return 1 end").Single()!;
        Exception? failure = null;
        // Record.Exception catches the failure on the worker itself, since an exception that left
        // the thread would end the test process and never reach the assert.
        var worker = new Thread(() => failure = Record.Exception(() => function.Call()));
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(failure);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Tables_read_and_write_through_references(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var table = (LuaTable)lua.DoString("return setmetatable({ 10, 20 }, { __index = function(_, k) return 'meta ' .. k end })").Single()!;
        table["name"] = "set";
        Assert.Equal("set", table["name"]);
        // Lua numbers come back as double, so the integer 20 is compared as 20.0, and the index 2
        // is Lua's second element.
        Assert.Equal(20.0, table[2]);
        Assert.Equal("meta other", table["other"]);
        // Length counts the sequence 10, 20 only; the string key "name" does not add to it.
        Assert.Equal(2, table.Length);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void References_die_with_their_state(LuaRuntime runtime)
    {
        // Not a using declaration, because the state has to be gone before the table is examined.
        LuaState lua = Runtimes.WithSamples(runtime);
        var table = (LuaTable)lua.DoString("return {}").Single()!;
        lua.Dispose();
        Assert.False(table.IsAlive);
        // Disposing a wrapper after its state must not throw, as there is no registry left to
        // release into.
        table.Dispose();
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_reference_of_another_state_is_refused_and_the_stack_kept(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        using LuaState other = Runtimes.WithSamples(runtime);
        var foreign = (LuaTable)other.DoString("return {}").Single()!;
        var function = (LuaFunction)lua.DoString("return function(t) return t end").Single()!;
        int top = lua.StackTop;
        // The foreign table is the second argument, so the refusal may come after the function and
        // the 1 have been pushed; the stack check below proves that nothing of them stays behind.
        Assert.Throws<InvalidOperationException>(() => function.Call(1, foreign));
        Assert.Equal(top, lua.StackTop);
    }
}
