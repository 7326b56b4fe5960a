/*
 * Exercises native classes, structs and their instances as Lua scripts see them through the
 * binding. Each test builds its own state with Runtimes.WithSamples, runs a script against the
 * classes registered under "Test", then checks the returned values, the error or the native side.
 * Statics such as Counter.Shared and Spots.Kept belong to the process and not to the state, so
 * they outlast the test that sets them. The tests on reuse, caching and release depend on the
 * exact order of their calls and collections.
 */
namespace Zanvoria.Lua.Tests;

public class ObjectTests
{
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Fields_and_properties_read_and_write(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        object?[] r = lua.DoString("""
            local c = Test.Counter.New()
            c.count = 4
            c.Name = "renamed"
            Test.Counter.Shared = 7
            return c.count, c.Doubled, c.Name, c.label, Test.Counter.Shared, Test.Counter.Limit, c.missing
            """);
        // Integers come back as doubles, because that is how a plain Lua number reaches native
        // code: count 4 gives Doubled 4 * 2 = 8.0. Reading the unknown name c.missing gives nil,
        // while assigning to an unknown name is an error.
        Assert.Equal(new object?[] { 4.0, 8.0, "renamed", "fixed", 7.0, 15940.0, null }, r);
        Assert.Equal(7, Counter.Shared);
    }

    /// <summary>
    /// Pairs each failing assignment with each runtime in Runtimes.All. That holds only the runtime
    /// of this process, so the five cases give five rows.
    /// </summary>
    public static TheoryData<LuaRuntime, string, string> ReadOnlyAssignments()
    {
        var cases = new (string Code, string Message)[]
        {
            ("Test.Counter.New().label = 'x'", "Test.Counter.label is read-only"),
            ("Test.Counter.New().Doubled = 1", "Test.Counter.Doubled is read-only"),
            ("Test.Counter.Limit = 1", "Test.Counter.Limit is read-only"),
            ("Test.Counter.New().count = 'text'", "invalid value for Test.Counter.count: string"),
            ("Test.Counter.New().nothing = 1", "Test.Counter has no field or property 'nothing'"),
        };
        var data = new TheoryData<LuaRuntime, string, string>();
        foreach (LuaRuntime runtime in Runtimes.All)
        {
            foreach ((string code, string message) in cases)
            {
                data.Add(runtime, code, message);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ReadOnlyAssignments))]
    public void Assigning_what_cannot_be_assigned_fails(LuaRuntime runtime, string code, string message)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var e = Assert.Throws<LuaException>(() => lua.DoString(code));
        // The whole message is compared, so the class name, the member name and the Lua type name
        // in it are part of the contract with scripts.
        Assert.Equal(message, e.ScriptMessage);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Values_kept_by_scripts_or_native_code_survive_the_reuse_of_collected_ones(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Keeps every tenth value, so kept[1] is (10, -10), kept[3] is (30, -30) and kept[5] is
        // (50, -50). The other values become garbage, and the later calls with 99 would show up in
        // a kept value if its storage were reused too early.
        object?[] r = lua.DoString("""
            local kept = {}
            for i = 1, 50 do
              local v = Test.Spots.Make(i, -i)
              if i % 10 == 0 then kept[#kept + 1] = v end
            end
            Test.Spots.Keep(Test.Spots.Make(3, 4))
            collectgarbage()
            -- These take the boxes of the collected values.
            for i = 1, 100 do Test.Spots.Make(99, 99) end
            collectgarbage()
            local fresh = Test.Spots.Make(7, 8)
            return kept[1].X, kept[1].Y, kept[5].X, Test.Spots.Sum(kept[3]), fresh.X, fresh.Y
            """);
        // Sum(kept[3]) is 30 + -30 = 0, which also shows that a kept value still converts back to
        // a Spot argument.
        Assert.Equal(new object?[] { 10.0, -10.0, 50.0, 0.0, 7.0, 8.0 }, r);
        // The script dropped its own reference to this value before collecting, so only the static
        // field still holds it. It must not be overwritten by the values made afterwards.
        Assert.Equal(new Spot(3, 4), Assert.IsType<Spot>(Spots.Kept));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Values_made_again_after_a_collection_allocate_nothing(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The read back of X guards against a reused value that still carries the numbers of its
        // previous use.
        lua.DoString("""
            function place()
              for i = 1, 100 do
                local v = Test.Spots.Make(i, i)
                if v.X ~= i then error("value " .. i .. " read back as " .. v.X) end
              end
            end
            """);
        using LuaFunction place = lua.GetFunction("place")!;
        using LuaFunction collect = lua.GetFunction("collectgarbage")!;
        // The first run does the one-time work and creates the values, and the collection then
        // frees them for reuse. Only the second run is measured. Without these two calls the count
        // would include that first-time cost.
        place.Invoke();
        collect.Invoke();
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it. Both function handles are fetched earlier to keep their allocations out of
        // the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        place.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void The_same_native_object_is_the_same_userdata(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Storing under a and reading through b works only if both are the same table key, which
        // __eq alone would not give. The two Make("x") calls create separate objects, so they
        // differ despite equal names.
        object?[] r = lua.DoString("""
            local a, b = Test.Animal.The(), Test.Animal.The()
            local keyed = { [a] = 1 }
            return rawequal(a, b), a == b, keyed[b], Test.Animal.Make("x") == Test.Animal.Make("x"), tostring(a)
            """);
        Assert.Equal(new object[] { true, true, 1.0, false, "Animal single" }, r);
        // The way back is checked as well: the userdata turns into the very same reference, not a
        // copy.
        Assert.Same(Animal.The(), lua.DoString("return Test.Animal.The()").Single());
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Userdata_of_a_native_object_compare_equal_after_a_cache_miss(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var animal = new Animal("kept");
        // Must come before the cache is emptied, so that this userdata exists and the next
        // SetGlobal cannot find it there.
        lua.SetGlobal("first", animal);
        // Dropping the weak cache forces a second userdata for the same object.
        lua.DoString("""
            for _, v in pairs(debug.getregistry()) do
              local mt = type(v) == "table" and getmetatable(v)
              if mt and mt.__mode == "v" then for k in pairs(v) do v[k] = nil end end
            end
            """);
        lua.SetGlobal("second", animal);
        // Lua compares two distinct userdata as equal only through an __eq metamethod, so this
        // passes on the native object behind them and not on userdata identity.
        Assert.Equal(true, lua.DoString("return first == second").Single());
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_derived_class_inherits_its_base_members(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        object?[] r = lua.DoString("""
            local d = Test.Dog.New()
            return d:Bark(), d:Speak(), d.Name, Test.Dog.Make("m"):Speak(), tostring(Test.Dog)
            """);
        // Make is declared on Animal and called through Test.Dog, yet it still returns a plain
        // Animal named "m". The instance from New gets the name "dog" from the Dog constructor.
        Assert.Equal(new object[] { "woof", "dog speaks", "dog", "m speaks", "Test.Dog" }, r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Native_objects_are_released_when_scripts_drop_them(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The baseline is taken after registration, so objects the setup itself keeps alive do not
        // count against the script.
        int before = lua.LiveObjectCount;
        lua.DoString("local t = {} for i = 1, 100 do t[i] = Test.Counter.New() end");
        Assert.True(lua.LiveObjectCount >= before + 100);
        // Lua frees a userdata that has a finalizer only in a cycle after the one that finalizes
        // it, so two full collections are run before the count is compared.
        lua.DoString("collectgarbage('collect') collectgarbage('collect')");
        Assert.Equal(before, lua.LiveObjectCount);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Scripts_add_their_own_functions_to_a_class_table(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.DoString("function Test.Counter.OnEvent(x) return x + 1 end");
        // The dotted name is looked up through the nested tables, and the int 2 becomes a Lua
        // number, so the result is the double 3.0.
        Assert.Equal([3.0], lua.CallFunction("Test.Counter.OnEvent", 2));
    }
}
