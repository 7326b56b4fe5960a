/*
 * Exercises StructCodec, which packs values into bytes, unpacks them and computes sizes from a
 * format string. Tables of cases drive the round trips and the expected errors, and StructValues
 * adapts plain lists to the codec's argument and result interfaces. Single tests cover the start
 * position, the c0 length rule, sign extension and alignment. A seeded random run closes the class
 * by checking that unpacking arbitrary input raises nothing but StructException.
 */
using System.Text;
using Zanvoria.Lua.Modules;

namespace Zanvoria.Lua.Tests.Modules;

public class StructCodecTests
{
    /// <summary>
    /// Each row holds a format, the values and the packed hex. In "&lt;h&gt;h" the byte order
    /// switches midway, so 258 (0x0102) is written as 0201 and then 0102. In "&lt;!4bhcb" the b
    /// fills offset 0, one pad byte moves h to offset 2, and c and the last b follow without
    /// padding.
    /// </summary>
    public static TheoryData<string, object[], string> PackCases => new()
    {
        { "<i", [1.0], "01000000" },
        { ">i", [1.0], "00000001" },
        { "<h>h", [258.0, 258.0], "02010102" },
        { "<b", [-1.0], "ff" },
        { "<B", [255.0], "ff" },
        { "<I3", [66051.0], "030201" },
        { ">i3", [-2.0], "fffffe" },
        { "<l", [-2.0], "feffffffffffffff" },
        { "<L", [9007199254740993.0], "0000000000002000" }, // 2^53 (the double nearest 2^53+1)
        { "<T", [5.0], "0500000000000000" },
        { "<f", [1.5], "0000c03f" },
        { ">d", [-2.0], "c000000000000000" },
        { "s", ["ab"], "616200" },
        { "c3", ["abcd"], "616263" },
        { "c0", ["xyz"], "78797a" },
        { "bxb", [1.0, 2.0], "010002" },
        { " < i2 ", [3.0], "0300" },
        // Alignment is off until '!', then each scalar goes to a multiple of min(size, max alignment).
        { "<bi", [1.0, 2.0], "0102000000" },
        { "<!bi", [1.0, 2.0], "0100000002000000" },
        { "<!2bi", [1.0, 2.0], "010002000000" },
        { "<!bd", [1.0, 0.0], "01000000000000000000000000000000" },
        { "<!4bhcb", [1.0, 2.0, "z", 3.0], "010002007a03" },
    };

    [Theory]
    [MemberData(nameof(PackCases))]
    public void Packs_to_the_expected_bytes_and_reads_them_back(string format, object[] values, string hex)
    {
        byte[] packed = StructValues.Pack(format, values);
        Assert.Equal(hex, Convert.ToHexStringLower(packed));
        // Size refuses s and c0 because their length depends on the data, so for those formats the
        // length is compared with itself.
        Assert.Equal(packed.Length, format.Contains('s') || format.Contains("c0") ? packed.Length : StructCodec.Size(Encoding.Latin1.GetBytes(format)));

        if (format == "c0")
            return; // an unpack "c0" takes its length from a previous value, tested below
        var (read, next) = StructValues.Unpack(format, packed);
        // Positions are 1-based, so the next one after reading everything is the length plus 1.
        Assert.Equal(packed.Length + 1, next);
        // Packing "abcd" with c3 keeps three characters, so the expected string is cut to match.
        // Shorter strings such as "z" stay whole.
        object[] expected = values.Select(v => v is string s && format.Contains('c') ? s[..Math.Min(s.Length, 3)] : v).ToArray();
        // Both values are exact as floats, so the cast leaves 1.5 and 2^53 unchanged.
        if (format == "<f" || format == "<L")
            expected = [(double)(float)(double)values[0]];
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Unpack_starts_at_init_and_returns_the_next_position()
    {
        byte[] data = [9, 9, 1, 0, 2, 0];
        // Position 3 skips the two 9 bytes. Two shorts take four bytes, so the next position is 3
        // + 4 = 7.
        var (values, next) = StructValues.Unpack("<hh", data, 3);
        Assert.Equal([1.0, 2.0], values);
        Assert.Equal(7, next);
    }

    [Fact]
    public void C0_takes_its_length_from_the_previous_number_and_consumes_it()
    {
        // Packs to 03 61 62 63 07. On reading, the 3 becomes the length of the string and is
        // dropped from the results, and the five bytes give next position 6.
        byte[] data = StructValues.Pack("Bc0B", 3.0, "abc", 7.0);
        var (values, next) = StructValues.Unpack("Bc0B", data);
        Assert.Equal(["abc", 7.0], values);
        Assert.Equal(6, next);
    }

    [Fact]
    public void Sign_extension_and_unsigned_reads_differ()
    {
        byte[] data = [0xff, 0xff];
        Assert.Equal(-1.0, StructValues.Unpack("<h", data).Values[0]);
        Assert.Equal(65535.0, StructValues.Unpack("<H", data).Values[0]);
    }

    /// <summary>
    /// The range rows sit one past the limit: 128 for b, 65536 for I2 and 2^63 for l. In "!4i3" the
    /// size 3 is below the maximum alignment 4, so the alignment would be 3, which is no power of
    /// two. "ii" with one value reports argument 3 because the format counts as argument 1.
    /// </summary>
    public static TheoryData<string, object[], string> PackErrors => new()
    {
        { "i", ["x"], "number expected" },
        { "b", [128.0], "does not fit in a signed 1-byte integer" },
        { "B", [-1.0], "does not fit in an unsigned 1-byte integer" },
        { "I2", [65536.0], "does not fit" },
        { "i", [double.NaN], "no integer representation" },
        { "l", [9223372036854775808.0], "does not fit" },
        { "i9", [1.0], "integral size 9 is out of limits [1,8]" },
        { "i0", [1.0], "integral size 0" },
        { "y", [], "invalid format option 'y'" },
        { "!3i", [1.0], "alignment 3 is not a power of 2" },
        { "!4i3", [1.0], "not a power of 2" },
        { "c5", ["abc"], "string is 3 bytes, format asks for 5" },
        { "s", ["a\0b"], "string contains zeros" },
        { "c99999999999", ["a"], "too large" },
        { "ii", [1.0], "bad argument #3 to 'pack'" },
    };

    [Theory]
    [MemberData(nameof(PackErrors))]
    public void Pack_rejects_bad_formats_and_values(string format, object[] values, string message)
    {
        var error = Assert.Throws<StructException>(() => StructValues.Pack(format, values));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The third column is the start position, a double so that 1.5 can be passed. "Bc0" reads a
    /// length of 5 with one byte left. In "!8bd" the d starts at offset 8 and needs 16 bytes in
    /// all, but there are 10.
    /// </summary>
    public static TheoryData<string, string, double, string> UnpackErrors => new()
    {
        { "i", "010203", 1, "data string too short" },
        { "s", "6162", 1, "unfinished string" },
        { "c0", "6162", 1, "needs a previous size" },
        { "Bc0", "0561", 1, "data string too short" },
        { "b", "01", 3, "initial position" },
        { "b", "01", 0, "initial position" },
        { "b", "01", 1.5, "initial position" },
        { "!8bd", "01000000000000000000", 1, "data string too short" },
    };

    [Theory]
    [MemberData(nameof(UnpackErrors))]
    public void Unpack_rejects_short_or_bad_data(string format, string hex, double init, string message)
    {
        var error = Assert.Throws<StructException>(() => StructValues.Unpack(format, Convert.FromHexString(hex), init));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Size_counts_alignment_and_refuses_variable_lengths()
    {
        // b takes 1 byte, 7 pad bytes bring d to offset 8, and d takes 8. Without '!' there is no
        // padding, hence 9 below.
        Assert.Equal(16, StructCodec.Size("!bd"u8));
        Assert.Equal(9, StructCodec.Size("bd"u8));
        Assert.Equal(6, StructCodec.Size("<i2c3x"u8));
        Assert.Contains("no fixed size", Assert.Throws<StructException>(() => StructCodec.Size("is"u8)).Message);
        Assert.Contains("no fixed size", Assert.Throws<StructException>(() => StructCodec.Size("c0"u8)).Message);
    }

    [Fact]
    public void Random_formats_and_data_never_fail_other_than_with_a_struct_error()
    {
        // The fixed seed makes a failing round repeatable. Formats have 1 to 7 characters and data
        // 0 to 23 bytes, so empty input and counts longer than the data both occur.
        var random = new Random(1234);
        const string letters = "<>=!bBhHlLTiIfdscx0123456789 ";
        for (int round = 0; round < 2000; round++)
        {
            var format = new string(Enumerable.Range(0, random.Next(1, 8)).Select(_ => letters[random.Next(letters.Length)]).ToArray());
            var data = new byte[random.Next(0, 24)];
            random.NextBytes(data);
            try
            {
                StructValues.Unpack(format, data);
            }
            catch (StructException)
            {
            }
        }
    }
}
