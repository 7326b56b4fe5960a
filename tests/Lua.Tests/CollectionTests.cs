/*
 * Tests how native lists, arrays and dictionaries look from a script, and how Lua tables are
 * turned into them when passed as arguments. Native collections keep their zero-based indexes,
 * while Lua tables start at 1 as usual. Reads, writes and argument conversion each have a test,
 * and the last two also check the error text for a value of the wrong type.
 */
namespace Zanvoria.Lua.Tests;

public class CollectionTests
{
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Lists_arrays_and_dictionaries_are_indexed_from_scripts(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Index 1 is the second animal, "b". Reading past the end of the list or using an absent
        // key gives nil, not an error. The keys are sorted first because a dictionary promises no
        // order; they form a Lua table, so keys[1] is the lowest, 3.
        object?[] r = lua.DoString("""
            local animals, names, words = Test.Echo.Animals(), Test.Echo.Names(), Test.Echo.Words()
            local keys = names.Keys
            table.sort(keys)
            return animals[1]:Speak(), animals.Count, #animals, animals[5],
                   names[7], names[4], names.Count, keys[1], keys[2],
                   words[0], words.Length, #words
            """);
        Assert.Equal(new object?[] { "b speaks", 2.0, 2.0, null, "seven", null, 2.0, 3.0, 7.0, "x", 3.0, 3.0 }, r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Collections_take_assignments_of_their_element_type(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The list starts as 1, 2, 3 with a sum of 6; storing 10 at index 0 makes it 15. A new key
        // adds a dictionary entry, so Count goes from 2 to 3.
        object?[] r = lua.DoString("""
            local numbers, names = Test.Echo.Numbers(), Test.Echo.Names()
            numbers[0] = 10
            names[9] = "nine"
            return Test.Echo.Sum(numbers), names[9], names.Count
            """);
        Assert.Equal(new object[] { 15.0, "nine", 3.0 }, r);
        // Index 3 is one past the last of three elements. A write there raises an error and
        // doesn't grow the list, unlike a read, which gives nil.
        var e = Assert.Throws<LuaException>(() => lua.DoString("Test.Echo.Numbers()[3] = 1"));
        Assert.Equal("index 3 is outside the list of 3", e.ScriptMessage);
        e = Assert.Throws<LuaException>(() => lua.DoString("Test.Echo.Numbers()[0] = 'text'"));
        Assert.Equal("a String cannot be stored as Int32", e.ScriptMessage);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Lua_tables_pass_as_native_lists_arrays_and_dictionaries(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        object?[] r = lua.DoString("""
            return Test.Echo.Sum({ 1, 2, 3 }), Test.Echo.Total({ 4, 5 }),
                   Test.Echo.Describe({ b = "2", a = "1" }), Test.Echo.Lookup({ [3] = Test.Shade.Blue }, 3),
                   Test.Echo.Sum(Test.Echo.Numbers())
            """);
        Assert.Equal(new object[] { 6.0, 9.0, "a=1,b=2", 8.0, 6.0 }, r);
        // Each element is converted, so one bad value, here the second, fails the whole call.
        var e = Assert.Throws<LuaException>(() => lua.DoString("Test.Echo.Sum({ 1, 'x' })"));
        Assert.Equal("a String cannot be used as Int32", e.ScriptMessage);
    }
}
