/*
 * Checks that values keep their content and type when they pass between scripts and native code,
 * mostly by calling the Echo functions and comparing what returns. Plain numbers come back as
 * doubles, while 64-bit integers travel as int64 values with their own arithmetic and text form.
 * Texts and byte buffers get extra tests for reuse, differing lengths, zero bytes and nil.
 */
namespace Zanvoria.Lua.Tests;

public class ValueTests
{
    public static TheoryData<LuaRuntime, string, object> RoundTrips()
    {
        // Takes the integer types at the edges of their ranges; 4294967296 is 2^32, one more than
        // a uint can hold. The Long and Big cases go through tostring because a double is exact
        // only up to 2^53 and would hide a lost digit.
        var cases = new (string Expr, object Expected)[]
        {
            ("Test.Echo.SByte(-128)", -128.0),
            ("Test.Echo.Byte(255)", 255.0),
            ("Test.Echo.Short(-32768)", -32768.0),
            ("Test.Echo.UShort(65535)", 65535.0),
            ("Test.Echo.Int(-2147483648)", -2147483648.0),
            ("Test.Echo.UInt(4294967295)", 4294967295.0),
            ("Test.Echo.ULong(4294967296)", 4294967296.0),
            ("Test.Echo.Float(0.5)", 0.5),
            ("Test.Echo.Double(1e300)", 1e300),
            ("Test.Echo.Text('héllo')", "héllo"),
            ("Test.Echo.Bool(true)", true),
            ("Test.Echo.Bool(false)", false),
            ("Test.Echo.Enum(8)", 8.0),
            ("Test.Echo.Join({'a', 'b', 'c'})", "a|b|c"),
            ("Test.Echo.Count({1, 'x', {}, true})", 4.0),
            ("tostring(Test.Echo.Long(int64.new('9223372036854775807')))", "9223372036854775807"),
            ("tostring(Test.Echo.Long(-5))", "-5"),
            ("tostring(Test.Echo.Big())", "9007199254740993"),
        };
        var data = new TheoryData<LuaRuntime, string, object>();
        foreach (LuaRuntime runtime in Runtimes.All)
        {
            foreach ((string expr, object expected) in cases)
            {
                data.Add(runtime, expr, expected);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_round_trip_through_native_calls(LuaRuntime runtime, string expr, object expected)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Single also fails if the call returns no value or more than one.
        Assert.Equal(expected, lua.DoString("return " + expr).Single());
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Nil_is_a_null_text(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Nil becomes null on the way in and nil again on the way out. The result is one null
        // element, not an empty array.
        Assert.Equal([null], lua.DoString("return Test.Echo.Text(nil)"));
    }

    /// <summary>
    /// Guards the reading of strings against stale results when Lua reuses the memory of a freed
    /// string. Each generated text has six characters: i = 1 in round 1 gives (7919 + 1) % 100000 =
    /// 7920, so "k07920". 7919 shares no factor with 100000, so the 2000 texts of one round are all
    /// different.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Texts_read_again_and_again_stay_right_as_strings_come_and_go(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // Many short strings of equal length made and dropped while being read, with collections between, so
        // that new strings take the places of freed ones; then a long one, past what is kept.
        object?[] r = lua.DoString("""
            local wrong = 0
            for round = 1, 3 do
                for i = 1, 2000 do
                    local s = string.format("k%05d", (i * 7919 + round) % 100000)
                    if Test.Echo.Text(s) ~= s then wrong = wrong + 1 end
                    if Test.Echo.Text("Echo") ~= "Echo" then wrong = wrong + 1 end
                end
                collectgarbage()
            end
            local long = string.rep("é", 100)
            return wrong, Test.Echo.Text(long) == long, Test.Echo.Text("")
            """);
        // The first value counts mismatches and must be zero. The long text is 100 characters but
        // 200 bytes in UTF-8, and the empty text must come back as "" and not as null.
        Assert.Equal(new object?[] { 0.0, true, "" }, r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Lent_buffers_carry_each_call_s_own_bytes_whatever_the_lengths(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The lengths run 2, 2, 3, 0, 3, 2, so bytes or a length left over from an earlier call
        // would change a later result. Hex turns its input into text at once and does not keep the
        // lent buffer.
        object?[] r = lua.DoString("""
            local f = Test.Echo.Hex
            return f("ab"), f("cd"), f("abc"), f(""), f("a\0b"), f("ab"), f(nil), #f(string.rep("x", 5000))
            """);
        // Two hex digits per byte: "ab" is 6162, the zero byte inside "a\0b" stays as 00, and 5000
        // letters give 10000 digits. Nil and the empty string give different results.
        Assert.Equal(new object?[] { "6162", "6364", "616263", "", "610062", "6162", "nil", 10000.0 }, r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Byte_buffers_are_binary_safe_strings(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The raw C# string leaves the escapes to Lua, which reads four bytes: 97, 0, 255, 10.
        // Reversed they are 10, 255, 0, 97, so neither the zero nor the byte that is invalid in
        // UTF-8 may be cut or changed.
        object?[] r = lua.DoString("""
            local s = Test.Echo.Reverse("a\0\255\n")
            return #s, s:byte(1), s:byte(2), s:byte(3), s:byte(4)
            """);
        Assert.Equal(new object[] { 4.0, 10.0, 255.0, 0.0, 97.0 }, r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Int64_values_do_arithmetic_comparison_and_text(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // a is 2^53 + 1, so arithmetic that went through doubles would give wrong last digits.
        // Division drops the fraction: a / 2 is 4503599627370496. The remainder takes the sign of
        // the divisor as in Lua, so -7 % 3 is 2, where C# gives -1.
        object?[] r = lua.DoString("""
            local a = int64.new("9007199254740993")
            local b = int64.new(2)
            return tostring(a + b), tostring(a - b), tostring(a * b), tostring(a / b), tostring(a % b),
                   tostring(-a), a == int64.new("9007199254740993"), b < a, a <= a, a < b,
                   int64.tostring(a), int64.tonumber(b), "id:" .. a, tostring(int64.new(-7) % int64.new(3))
            """);
        Assert.Equal(
            new object[]
            {
                "9007199254740995", "9007199254740991", "18014398509481986", "4503599627370496", "1",
                "-9007199254740993", true, true, true, false, "9007199254740993", 2.0, "id:9007199254740993", "2",
            },
            r);
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Int64_results_come_back_to_native_code_as_long(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The smallest long is the hard case for parsing, since its digits without the sign are
        // one more than long.MaxValue.
        Assert.Equal(long.MinValue, lua.DoString("return int64.new('-9223372036854775808')").Single());
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Int64_division_by_zero_is_a_script_error(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The failure must reach native code as a LuaException and not as a DivideByZeroException.
        var e = Assert.Throws<LuaException>(() => lua.DoString("return int64.new(1) / int64.new(0)"));
        Assert.Contains("int64 division by zero", e.Message);
        // Text with anything left after the digits is refused as a whole; the leading 12 is not
        // used.
        Assert.Throws<LuaException>(() => lua.DoString("return int64.new('12x')"));
    }
}
