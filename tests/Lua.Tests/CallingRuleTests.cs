/*
 * Tests how a call from a script is matched to a native method: by the number of arguments, then
 * by their types, with missing optional ones filled in. One data set holds calls that must find a
 * form, the other holds calls that must fail with a fixed text. Both are crossed with
 * Runtimes.All, so each rule is checked on each Lua runtime against the sample types that
 * Runtimes.WithSamples registers. Enumerations are tested apart, since they are exposed as plain
 * numbers.
 */
namespace Zanvoria.Lua.Tests;

public class CallingRuleTests
{
    public static TheoryData<LuaRuntime, string, string> Calls()
    {
        // Most expected texts name the form that was chosen. For example, Defaults('a') gives
        // "a/x/1" because the second and third parameters fall back to "x" and 1, while
        // Defaults('a', 'b') replaces just the second. A Dog is accepted where the form asks for
        // an animal. Numeric results go through tostring, as the test compares strings.
        var cases = new (string Expr, string Expected)[]
        {
            ("Test.Echo.Pick(1)", "int"),
            ("tostring(Test.Echo.Add(int64.new(2), 0.5))", "2.5"),
            ("Test.Echo.Pick('a')", "string"),
            ("Test.Echo.Pick(1, 2)", "int,int"),
            ("Test.Echo.Pick(Test.Dog.New())", "animal"),
            ("Test.Echo.Defaults('a')", "a/x/1"),
            ("Test.Echo.Defaults('a', 'b')", "a/b/1"),
            ("Test.Echo.Defaults('a', 'b', 3)", "a/b/3"),
            ("Test.Counter.New():Configure('n')", "n:False:Blue"),
            ("Test.Counter.New():Configure('n', true, Test.Shade.Green)", "n:True:Green"),
            ("tostring(Test.Counter.New():Add())", "1"),
        };
        var data = new TheoryData<LuaRuntime, string, string>();
        // Crosses the two lists: each of the 11 expressions becomes one test case per runtime.
        foreach (LuaRuntime runtime in Runtimes.All)
        {
            foreach ((string expr, string expected) in cases)
            {
                data.Add(runtime, expr, expected);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Overloads_and_defaults_match_by_count_then_types(LuaRuntime runtime, string expr, string expected)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Single also fails the test if the call returns no value or more than one.
        Assert.Equal(expected, lua.DoString("return " + expr).Single());
    }

    public static TheoryData<LuaRuntime, string, string> Mismatches()
    {
        // The wrong calls cover a type with no form, nil for a number, and too few or too many
        // arguments. The text names the class and method but not the arguments, and constructors
        // have a wording of their own, "ctor method".
        var cases = new (string Code, string Message)[]
        {
            ("Test.Echo.Pick(true)", "invalid arguments to method: Test.Echo.Pick"),
            ("Test.Echo.Add(1, 'x')", "invalid arguments to method: Test.Echo.Add"),
            ("Test.Echo.Add(nil, 1)", "invalid arguments to method: Test.Echo.Add"),
            ("Test.Echo.Pick(1, 2, 3)", "invalid arguments to method: Test.Echo.Pick"),
            ("Test.Echo.Defaults()", "invalid arguments to method: Test.Echo.Defaults"),
            ("Test.Echo.Defaults('a', 'b', 3, 4)", "invalid arguments to method: Test.Echo.Defaults"),
            // A method called with "." instead of ":" has no object to run on.
            ("Test.Counter.New().Add(1)", "invalid arguments to method: Test.Counter.Add"),
            // A static function called with ":" gets the class table as an extra first argument.
            ("Test.Echo:Int(1)", "invalid arguments to method: Test.Echo.Int"),
            ("Test.Counter.New(1)", "invalid arguments to ctor method: Test.Counter.New"),
            ("Test.Dog.New('rex')", "invalid arguments to ctor method: Test.Dog.New"),
            ("Test.Shade.IntToEnum('x')", "invalid arguments to method: Test.Shade.IntToEnum"),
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
    [MemberData(nameof(Mismatches))]
    public void A_call_that_matches_no_form_fails_with_the_fixed_text(LuaRuntime runtime, string code, string message)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        var e = Assert.Throws<LuaException>(() => lua.DoString(code));
        // The whole text is compared, so ScriptMessage must not carry a chunk name or line number
        // in front.
        Assert.Equal(message, e.ScriptMessage);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Enumerations_are_read_only_numbers_with_IntToEnum(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Blue is 8 and Green is 1. They come back as doubles, the form in which DoString returns
        // these Lua numbers, and IntToEnum(8) equals Blue when compared inside the script.
        Assert.Equal(new object[] { 8.0, true, 1.0 }, lua.DoString("return Test.Shade.Blue, Test.Shade.IntToEnum(8) == Test.Shade.Blue, Test.Shade.Green"));
        var e = Assert.Throws<LuaException>(() => lua.DoString("Test.Shade.Blue = 3"));
        Assert.Equal("Test.Shade.Blue is read-only", e.ScriptMessage);
    }
}
