/*
 * Checks an event bus that finds listeners by name and holds each name to one list of argument
 * types. Tests add listeners that record their calls, raise the event and compare the record.
 * Besides plain delivery they cover mismatched types, listener lists that change during a raise,
 * failing listeners, nested raises and allocation. The bus is a field of the test class, and xUnit
 * makes a new instance per test, so no registration carries over.
 */
using Zanvoria.Engine.Events;

namespace Zanvoria.Engine.Tests.Events;

public class EventBusTests
{
    private readonly EventBus bus = new();

    [Fact]
    public void Raise_CallsListenersInOrderWithArguments()
    {
        var calls = new List<string>();
        bus.AddListener<long, float>("Hit", (id, amount) => calls.Add($"a{id}:{amount}"));
        bus.AddListener<long, float>("Hit", (id, amount) => calls.Add($"b{id}:{amount}"));

        bus.Raise("Hit", 7L, 2.5f);

        Assert.Equal(["a7:2.5", "b7:2.5"], calls);
    }

    [Fact]
    public void Raise_EachArityReachesItsListeners()
    {
        var seen = new List<string>();
        bus.AddListener("E0", () => seen.Add("0"));
        bus.AddListener<int>("E1", a => seen.Add($"{a}"));
        bus.AddListener<int, int>("E2", (a, b) => seen.Add($"{a}{b}"));
        bus.AddListener<int, int, int>("E3", (a, b, c) => seen.Add($"{a}{b}{c}"));
        // The string in last place shows that the argument types of one event may differ.
        bus.AddListener<int, int, int, string>("E4", (a, b, c, d) => seen.Add($"{a}{b}{c}{d}"));

        bus.Raise("E0");
        bus.Raise("E1", 1);
        bus.Raise("E2", 1, 2);
        bus.Raise("E3", 1, 2, 3);
        bus.Raise("E4", 1, 2, 3, "x");

        Assert.Equal(["0", "1", "12", "123", "123x"], seen);
    }

    [Fact]
    public void Raise_WithoutListenersDoesNothing()
    {
        bus.Raise("Nobody", 1u);
        // Raising an unknown name is no error and leaves no listener behind.
        Assert.Equal(0, bus.ListenerCount("Nobody"));
    }

    [Fact]
    public void MismatchedArgumentLists_AreClearErrors()
    {
        // The first listener fixes the argument list of the name as (Int64), and later calls are
        // measured against it.
        bus.AddListener<long>("NpcDeath", _ => { });

        var add = Assert.Throws<InvalidOperationException>(() => bus.AddListener<int>("NpcDeath", _ => { }));
        // The message has to name the event, the list that was asked for and the list already in
        // force, so that the wrong call can be found.
        Assert.Contains("'NpcDeath'", add.Message);
        Assert.Contains("(Int32)", add.Message);
        Assert.Contains("(Int64)", add.Message);

        // An int literal does not silently reach a listener of 64-bit ids.
        var raise = Assert.Throws<InvalidOperationException>(() => bus.Raise("NpcDeath", 7));
        Assert.Contains("raised with (Int32)", raise.Message);

        // Raising with no arguments is a mismatch as well, not a call that reaches nobody.
        Assert.Throws<InvalidOperationException>(() => bus.Raise("NpcDeath"));
    }

    [Fact]
    public void RemoveAllListeners_FreesTheNameForAnotherArgumentList()
    {
        bus.AddListener<long>("E", _ => { });
        // Has to clear the fixed argument list along with the listeners; otherwise adding an int
        // listener would throw as a mismatch.
        bus.RemoveAllListeners("E");
        var got = 0;
        bus.AddListener<int>("E", v => got = v);
        bus.Raise("E", 3);
        Assert.Equal(3, got);
    }

    [Fact]
    public void RemoveListener_RemovesOneRegistrationOfAMethodGroup()
    {
        var counter = new Counter();
        bus.AddListener<float>("LogicUpdate", counter.OnUpdate);
        bus.AddListener<float>("LogicUpdate", counter.OnUpdate);

        // Each use of counter.OnUpdate creates a new delegate, so the bus must compare target and
        // method, not references. Only one of the two equal registrations goes.
        bus.RemoveListener<float>("LogicUpdate", counter.OnUpdate);
        bus.Raise("LogicUpdate", 0.1f);
        Assert.Equal(1, counter.Calls);

        bus.RemoveListener<float>("LogicUpdate", counter.OnUpdate);
        // Nothing is left to remove at this point, and the call must pass without an error.
        bus.RemoveListener<float>("LogicUpdate", counter.OnUpdate);
        bus.Raise("LogicUpdate", 0.1f);
        Assert.Equal(1, counter.Calls);
        Assert.Equal(0, bus.ListenerCount("LogicUpdate"));
    }

    [Fact]
    public void ListenerAddedDuringRaise_IsCalledFromTheNextRaise()
    {
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        bus.AddListener("E", () =>
        {
            calls.Add("first");
            // Adds the late listener just once: the count is 1 in the first raise and 2 in the
            // second.
            if (bus.ListenerCount("E") == 1)
                bus.AddListener("E", late);
        });

        bus.Raise("E");
        // The late listener was registered while this raise was running, so it has to wait for the
        // next one.
        Assert.Equal(["first"], calls);

        bus.Raise("E");
        Assert.Equal(["first", "first", "late"], calls);
    }

    [Fact]
    public void ListenerRemovedDuringRaise_IsNotCalledAndNoOtherIsSkipped()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a"), c = () => calls.Add("c"), d = () => calls.Add("d");
        // Assigned first because the lambda below refers to b itself, and C# requires a captured
        // variable to have a value.
        Action b = null!;
        b = () =>
        {
            calls.Add("b");
            bus.RemoveListener("E", b); // itself
            bus.RemoveListener("E", c); // a later one
        };
        foreach (var listener in new[] { a, b, c, d })
            bus.AddListener("E", listener);

        bus.Raise("E");
        // Removing b and c in the middle of the walk must not shift d out of reach, and c must
        // stay silent although it was registered when the raise began.
        Assert.Equal(["a", "b", "d"], calls);

        calls.Clear();
        bus.Raise("E");
        Assert.Equal(["a", "d"], calls);
    }

    [Fact]
    public void ListenerFailure_ComesOutOfRaiseAndLeavesTheBusUsable()
    {
        bus.AddListener<int>("E", v => throw new InvalidOperationException($"boom {v}"));
        var ex = Assert.Throws<InvalidOperationException>(() => bus.Raise("E", 1));
        // The listener's own exception arrives unwrapped, with its message intact.
        Assert.Equal("boom 1", ex.Message);

        bus.RemoveAllListeners("E");
        var got = 0;
        bus.AddListener<int>("E", v => got = v);
        bus.Raise("E", 2);
        Assert.Equal(2, got);
    }

    [Fact]
    public void NestedRaise_ReachesListenersAndEndlessRecursionIsStopped()
    {
        var depth = 0;
        // Raises itself with 1, 2 and 3 and then stops, so a modest depth of nesting has to be
        // allowed.
        bus.AddListener<int>("Echo", n =>
        {
            depth = Math.Max(depth, n);
            if (n < 3)
                bus.Raise("Echo", n + 1);
        });
        bus.Raise("Echo", 1);
        Assert.Equal(3, depth);

        bus.AddListener("Loop", () => bus.Raise("Loop"));
        // The bus has to give up with an ordinary exception before the stack runs out, because a
        // stack overflow would end the whole test process.
        var ex = Assert.Throws<InvalidOperationException>(() => bus.Raise("Loop"));
        Assert.Contains("'Loop'", ex.Message);
    }

    [Fact]
    public void Raise_DoesNotAllocate()
    {
        var sum = 0L;
        bus.AddListener<long, float>("Hit", (id, _) => sum += id);
        // A first raise outside the measurement takes the one-time costs of first use. It also
        // counts towards the sum: 1 + 1000 = 1001.
        bus.Raise("Hit", 1L, 1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            bus.Raise("Hit", 1L, 1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001, sum);
    }

    /// <summary>
    /// Offers a named instance method, which can be passed again for removal without keeping the
    /// delegate.
    /// </summary>
    private sealed class Counter
    {
        public int Calls;

        public void OnUpdate(float deltaTime) => Calls++;
    }
}
