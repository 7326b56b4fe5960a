/*
 * Feeds damaged, hostile and unusual wire data to PbDecoder and checks that it either decodes or
 * fails with a PbException. The constructor encodes one valid game.Role message, which the
 * truncation and mutation tests then damage and pass through TryDecode. The remaining tests use
 * handwritten bytes whose outcome is known exactly: named faults, the nesting limit, and map
 * entries in uncommon forms.
 */
using Zanvoria.Lua.Modules;
using static Zanvoria.Lua.Tests.Modules.PbTestValues;

namespace Zanvoria.Lua.Tests.Modules;

public class PbMalformedInputTests
{
    private readonly PbRegistry _registry = new();
    private readonly PbMessagePlan _role;
    private readonly byte[] _valid;

    public PbMalformedInputTests()
    {
        _registry.Load(PbFixture.Set(PbFixture.GameFile(), PbFixture.LegacyFile()));
        _role = _registry.FindMessage("game.Role")!;
        // The message mixes varints, fixed-width numbers, strings, packed lists, maps and nested
        // messages, so that cuts and mutations land in many kinds of field.
        _valid = new PbEncoder().Encode(_role, new PbTestValues(T(
            "uid", -1, "name", "hero", "levels", A(1, 2, 300), "items", A(T("id", 7, "name", "sword")),
            "main", T("id", 1), "attrs", T("hp", 10), "bag", T(5.0, T("id", 9)), "tags", A("a"),
            "child", T("name", "kid", "child", T("uid", 3)), "rate", 0.5, "f32", 9, "kinds", A(1, 2))));
    }

    /// <summary>Decodes, and on failure checks the fault is reported as such with the sink left to the caller.</summary>
    private bool TryDecode(byte[] data)
    {
        // Only PbException is caught. Any other exception, such as an index out of range, escapes
        // and fails the calling test.
        try
        {
            new PbDecoder().Decode(_role, data, new PbTestValues());
            return true;
        }
        catch (PbException e)
        {
            Assert.StartsWith("game.Role: malformed message", e.Message);
            return false;
        }
    }

    [Fact]
    public void Every_truncation_of_a_valid_message_fails_or_decodes_cleanly()
    {
        Assert.True(TryDecode(_valid));
        int failures = 0;
        for (int length = 0; length < _valid.Length; length++)
            failures += TryDecode(_valid[..length]) ? 0 : 1;
        // Not every cut can fail: an empty message is valid, and so is one that ends exactly
        // between two top-level fields.
        Assert.True(failures > _valid.Length / 2);
    }

    [Fact]
    public void Thousands_of_random_mutations_fail_cleanly_or_decode()
    {
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(2024);
        for (int round = 0; round < 3000; round++)
        {
            var data = _valid.ToList();
            // Makes one to three changes, and stops early if removals have emptied the list, as
            // there would be no position left to pick.
            for (int m = random.Next(1, 4); m > 0 && data.Count > 0; m--)
            {
                int at = random.Next(data.Count);
                switch (random.Next(3))
                {
                    case 0: data[at] = (byte)random.Next(256); break;
                    case 1: data.RemoveAt(at); break;
                    default: data.Insert(at, (byte)random.Next(256)); break;
                }
            }
            TryDecode([.. data]);
        }
    }

    /// <summary>
    /// Each row is a message in hex and a part of the expected error. A tag is the field number
    /// times 8 plus the wire type: 2a is field 5 (main) with a length, and ffffffff07 is the varint
    /// 2147483647. In 2a02089601 main claims two bytes, but the varint 96 01 inside it needs a
    /// third.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "12ffffffff07", "malformed message" },
        { "2affffffff07", "field 'main' claims 2147483647 bytes" },
        { "0a", "malformed message" },
        { "0f", "invalid wire type 7" },
        { "0c", "end-group tag" },
        { "2a03080112", "malformed message" },
        { "2a02089601", "runs past" },
        { "1a01ac02", "packed values of field 'levels' run past" },
        { "0b", "malformed message" },
        { "3a0512ffffff0f", "malformed message" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Structural_faults_are_named(string hex, string message)
    {
        var error = Assert.Throws<PbException>(() => new PbDecoder().Decode(_role, Convert.FromHexString(hex), new PbTestValues()));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Input_nested_deeper_than_the_limit_is_refused_without_exhausting_the_stack()
    {
        // child { child { ... } } two hundred deep: each level is tag 0xa2 0x01 (field 20) and a length.
        byte[] data = [];
        // Builds from the inside out, each round wrapping the bytes so far as the child of a new
        // level.
        for (int i = 0; i < 200; i++)
        {
            var length = new List<byte>();
            uint n = (uint)data.Length;
            // Writes the length as a varint, low seven bits first, with the high bit set while
            // more follow: 300 becomes ac 02.
            do { length.Add((byte)((n & 0x7f) | (n > 0x7f ? 0x80u : 0u))); n >>= 7; } while (n != 0);
            data = [0xa2, 0x01, .. length, .. data];
        }
        var error = Assert.Throws<PbException>(() => new PbDecoder().Decode(_role, data, new PbTestValues()));
        Assert.Contains("nest deeper than 100", error.Message);
    }

    [Fact]
    public void Map_entries_decode_with_value_before_key_and_missing_parts_defaulted()
    {
        // attrs entries: {value=5, key="b"}, {key="a"} (no value), {value=7} (no key).
        var table = new PbTestValues();
        new PbDecoder().Decode(_role, Convert.FromHexString("3a0510050a0162" + "3a030a0161" + "3a021007"), table);
        // In the first entry 10 05 is the value and 0a 01 62 the key "b". A missing value becomes
        // 0 and a missing key the empty string.
        Assert.Equal(T("b", 5, "a", 0, "", 7), ((Table)table.Top!)["attrs"]);
    }

    [Fact]
    public void Big_sixty_four_bit_map_keys_decode_to_their_digits()
    {
        // bag { key = 2^60, value = { id = 1 } }
        var sink = new PbTestValues();
        var data = new PbEncoder().Encode(_role, new PbTestValues(T("bag", T(1L << 60, T("id", 1)))));
        new PbDecoder().Decode(_role, data, sink);
        var bag = (Table)((Table)sink.Top!)["bag"];
        // 2^60 lies beyond 2^53, up to which doubles hold every integer, and the key is expected
        // as a string of digits.
        Assert.Equal("1152921504606846976", Assert.Single(bag.Keys));
    }
}
