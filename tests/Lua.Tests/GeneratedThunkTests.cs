/*
 * Tests the lookup of build-time call thunks and the behaviour of functions registered with a
 * single numeric form. The first two theories ask LuaGenerated directly by reflection and need no
 * Lua state. The others register Arithmetic through WithArithmetic and run scripts against it,
 * covering conversion, exceptions and a second form added after a script has already taken hold of
 * the function.
 */
using System.Reflection;

namespace Zanvoria.Lua.Tests;

/// <summary>
/// The call thunks this assembly's build writes for the types it registers, and the C entry of a function of one
/// numbers-only form. The rest of the suite runs its calls through them; these cases check what the generator
/// covers and leaves to the run-time compiler, and the entry's hand-over to the usual dispatch.
/// </summary>
public class GeneratedThunkTests
{
    /// <summary>
    /// The last column is the expected answer of LuaGenerated.TryFind. The false rows, among them
    /// those taking a string array, a List&lt;int&gt; or a delegate, must not be found there.
    /// </summary>
    public static TheoryData<Type, string, Type[], bool> Members() => new()
    {
        { typeof(Echo), nameof(Echo.Add), [typeof(double), typeof(double)], true },
        { typeof(Echo), nameof(Echo.Long), [typeof(long)], true },
        { typeof(Echo), nameof(Echo.ULong), [typeof(ulong)], true },
        { typeof(Echo), nameof(Echo.Enum), [typeof(Shade)], true },
        { typeof(Echo), nameof(Echo.Text), [typeof(string)], true },
        { typeof(Echo), nameof(Echo.Reverse), [typeof(byte[])], true },
        { typeof(Echo), nameof(Echo.Hex), [typeof(byte[])], true },
        { typeof(Echo), nameof(Echo.Pick), [typeof(Animal)], true },
        { typeof(Animal), nameof(Animal.Speak), [], true },
        { typeof(Animal), ".ctor", [typeof(string)], true },
        { typeof(Dog), nameof(Dog.Bark), [], true },
        { typeof(Counter), nameof(Counter.Configure), [typeof(string), typeof(bool), typeof(Shade)], false },
        { typeof(Echo), nameof(Echo.Defaults), [typeof(string), typeof(string), typeof(int)], false },
        { typeof(Echo), nameof(Echo.Join), [typeof(string[])], false },
        { typeof(Echo), nameof(Echo.Sum), [typeof(List<int>)], false },
        { typeof(Echo), nameof(Echo.Apply), [typeof(Func<int, int, int>), typeof(int), typeof(int)], false },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void The_build_writes_thunks_for_what_it_can_read_and_push_and_leaves_the_rest(Type type, string name, Type[] parameters, bool generated)
    {
        // GetMethod does not return constructors, so the ".ctor" rows have to be looked up through
        // GetConstructor.
        MethodBase method = name == ".ctor"
            ? type.GetConstructor(parameters)!
            : type.GetMethod(name, parameters)!;
        // The lookup takes the parameter types beside the method, and the same array that selected
        // the overload is passed on.
        Assert.Equal(generated, LuaGenerated.TryFind(method, parameters, out _));
    }

    /// <summary>
    /// The flag says whether a setter is expected. Every row, including those marked false, must
    /// still have an accessor entry.
    /// </summary>
    public static TheoryData<Type, string, bool> Accessors() => new()
    {
        { typeof(Counter), nameof(Counter.count), true },
        { typeof(Counter), nameof(Counter.label), false },
        { typeof(Counter), nameof(Counter.Doubled), false },
        { typeof(Counter), nameof(Counter.Name), true },
        { typeof(Counter), nameof(Counter.Shared), true },
        { typeof(Animal), nameof(Animal.Name), false },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public unsafe void Fields_and_properties_get_a_getter_and_a_setter_where_one_can_be_assigned(Type type, string name, bool setter)
    {
        // Single() requires the name to match exactly one public member, so an overloaded name
        // cannot be used as a row.
        MemberInfo member = type.GetMember(name).Single();
        Assert.True(LuaGenerated.TryFindAccessor(member, out LuaGenerated.AccessorEntry found));
        Assert.Equal(setter, found.Setter != null);
    }

    /// <summary>
    /// The caller owns the returned state and must dispose it. The class is handed out as well so
    /// that a test can register further forms on it later.
    /// </summary>
    private static LuaState WithArithmetic(LuaRuntime runtime, out LuaClass arithmetic)
    {
        LuaState lua = Runtimes.WithSamples(runtime);
        arithmetic = lua.RegisterClass(typeof(Arithmetic), "Test.Arithmetic").Function("Divide").Function("Less").Function("Ignore").Function("Add");
        return lua;
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_one_form_function_reads_converts_calls_and_pushes_its_result(LuaRuntime runtime)
    {
        using LuaState lua = WithArithmetic(runtime, out _);
        // 7.9 is cut to 7 and not rounded to 8, since 7 / 2 gives 3 and 8 / 2 would give 4. Less
        // mixes a plain number with an int64 value. select('#', ...) counts what Ignore pushed: 0
        // means no value at all, not a nil.
        object?[] results = lua.DoString("return Test.Arithmetic.Divide(7.9, 2), Test.Arithmetic.Less(1, int64.new(2)), select('#', Test.Arithmetic.Ignore(1))");
        Assert.Equal(new object?[] { 3.0, true, 0.0 }, results);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_failure_in_a_one_form_function_is_a_script_error_that_keeps_the_exception(LuaRuntime runtime)
    {
        using LuaState lua = WithArithmetic(runtime, out _);
        // The original exception must stay reachable as InnerException, while its type name also
        // appears in the message for those who only see the text.
        var e = Assert.Throws<LuaException>(() => lua.DoString("Test.Arithmetic.Divide(1, 0)"));
        Assert.IsType<DivideByZeroException>(e.InnerException);
        Assert.Contains("DivideByZeroException", e.Message);
        // The state goes on serving calls.
        Assert.Equal(2.0, lua.DoString("return Test.Arithmetic.Divide(4, 2)").Single());
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_form_added_later_is_chosen_as_always_and_the_first_form_still_works(LuaRuntime runtime)
    {
        using LuaState lua = WithArithmetic(runtime, out LuaClass arithmetic);
        // The script holds the function from before the second form came.
        lua.DoString("add = Test.Arithmetic.Add");
        // The second argument is the script-side name, so Concat becomes another form of Add
        // instead of a function of its own.
        arithmetic.Function(nameof(Arithmetic.Concat), "Add");
        // The function held in add was fetched before Concat was registered, yet it must pick a
        // form by argument types: numbers give 3 and strings give "ab".
        Assert.Equal(new object?[] { 3.0, "ab" }, lua.DoString("return add(1, 2), add('a', 'b')"));
        // A single argument fits neither form, and the error names the function by its registered
        // path, not by the global it was called through.
        var e = Assert.Throws<LuaException>(() => lua.DoString("add(1)"));
        Assert.Contains("invalid arguments to method: Test.Arithmetic.Add", e.Message);
    }
}
