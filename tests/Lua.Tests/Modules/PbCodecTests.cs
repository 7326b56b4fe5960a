/*
 * Tests the protobuf encoder and decoder directly, without a Lua state. The constructor loads the
 * fixture schema into a registry, which resolves type names to the message plans that both sides
 * need. Encode reads a Table through PbTestValues, and Decode lets the decoder build one in the
 * same class. Expected bytes are written as hex by hand or produced by Google.Protobuf, so a
 * mistake shared by encoder and decoder would still show.
 */
using Google.Protobuf;
using Zanvoria.Lua.Modules;
using static Zanvoria.Lua.Tests.Modules.PbTestValues;

namespace Zanvoria.Lua.Tests.Modules;

public class PbCodecTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no registry is shared
    /// between tests.
    /// </summary>
    private readonly PbRegistry _registry = new();

    public PbCodecTests()
    {
        _registry.Load(PbFixture.Set(PbFixture.GameFile(), PbFixture.LegacyFile()));
    }

    /// <summary>
    /// The type must exist in the registry: FindMessage returns null for an unknown name, and the
    /// null-forgiving operator would pass that on.
    /// </summary>
    private byte[] Encode(string type, Table table) =>
        new PbEncoder().Encode(_registry.FindMessage(type)!, new PbTestValues(table));

    /// <summary>
    /// The decoder must leave exactly one value in the sink, the finished message; a different
    /// count means that it left a partial value behind or removed too much.
    /// </summary>
    private Table Decode(string type, byte[] data)
    {
        var sink = new PbTestValues();
        new PbDecoder().Decode(_registry.FindMessage(type)!, data, sink);
        Assert.Equal(1, sink.Count);
        return (Table)sink.Top!;
    }

    [Fact]
    public void Encodes_a_nested_message_to_the_wire_bytes_protobuf_defines()
    {
        var role = T("uid", 1, "name", "ab", "levels", A(1, 2, 300), "items", A(T("id", 7, "name", "x")),
            "main", T("id", 1), "kind", "KIND_BOSS", "notAField", "ignored");
        // Each tag is the field number times 8 plus the wire type: levels is field 3,
        // length-delimited, so 3 * 8 + 2 = 0x1a. Its four payload bytes are 01, 02 and ac02, the
        // varint for 300. The unknown key notAField adds no bytes and raises no error.
        Assert.Equal("0801" + "12026162" + "1a040102ac02" + "22050807120178" + "2a020801" + "3002",
            Convert.ToHexStringLower(Encode("game.Role", role)));
    }

    [Fact]
    public void Sixty_four_bit_fields_are_exact_beyond_two_to_the_53()
    {
        // 9007199254740993 is 2^53 + 1, the first positive integer that a double cannot hold, so a
        // detour through double would change the bytes.
        var role = T("uid", 9007199254740993L, "big", "18446744073709551615", "sf64", -9007199254740993L);
        byte[] data = Encode("game.Role", role);

        // The reference has to be written in the order in which the encoder emits the fields: 1,
        // 8, 14.
        var reference = new MemoryStream();
        var output = new CodedOutputStream(reference);
        output.WriteTag(1, WireFormat.WireType.Varint);
        output.WriteInt64(9007199254740993L);
        output.WriteTag(8, WireFormat.WireType.Varint);
        output.WriteUInt64(ulong.MaxValue);
        output.WriteTag(14, WireFormat.WireType.Fixed64);
        output.WriteSFixed64(-9007199254740993L);
        // CodedOutputStream buffers its output, so without the flush the memory stream would miss
        // bytes.
        output.Flush();
        Assert.Equal(reference.ToArray(), data);

        var back = Decode("game.Role", data);
        // Integers too large for a double to hold exactly come back as long or ulong; small ones
        // come back as double, as the round trip test shows.
        Assert.Equal(9007199254740993L, back["uid"]);
        Assert.Equal(ulong.MaxValue, back["big"]);
        Assert.Equal(-9007199254740993L, back["sf64"]);
    }

    [Fact]
    public void Round_trips_every_kind_of_field()
    {
        // Some inputs differ from what is read back: kinds mixes a name with the number 1, which
        // returns as KIND_HERO, and each item leaves out one field. The zeros in levels and attrs
        // must survive, because elements and map entries are not dropped for holding a default.
        var role = T("uid", -1, "name", "héros", "levels", A(0, -5, 70000), "items", A(T("id", 1), T("name", "b")),
            "main", T("id", 2, "name", "m"), "kind", "KIND_HERO", "attrs", T("hp", 10, "mp", 0),
            "big", 4294967296.0, "delta", -3, "rate", 0.25, "alive", true, "blob", new byte[] { 0, 255, 10 },
            "f32", 4000000000.0, "sf64", -2, "ratio", 1.5, "opt", 0, "tags", A("a", ""), "bag", T(5.0, T("id", 9)),
            "kinds", A("KIND_BOSS", 1), "child", T("name", "kid"));
        var back = Decode("game.Role", Encode("game.Role", role));

        Assert.Equal(-1.0, back["uid"]);
        Assert.Equal("héros", back["name"]);
        Assert.Equal(A(0, -5, 70000), back["levels"]);
        var items = (Table)back["items"];
        Assert.Equal(2, items.Length);
        Assert.Equal(1.0, ((Table)items[1.0])["id"]);
        Assert.Equal("", ((Table)items[1.0])["name"]);
        Assert.Equal("b", ((Table)items[2.0])["name"]);
        Assert.Equal("m", ((Table)back["main"])["name"]);
        Assert.Equal("KIND_HERO", back["kind"]);
        Assert.Equal(T("hp", 10, "mp", 0), back["attrs"]);
        Assert.Equal(4294967296.0, back["big"]);
        Assert.Equal(-3.0, back["delta"]);
        Assert.Equal(0.25, back["rate"]);
        Assert.Equal(true, back["alive"]);
        Assert.Equal(new byte[] { 0, 255, 10 }, back["blob"]);
        Assert.Equal(4000000000.0, back["f32"]);
        Assert.Equal(-2.0, back["sf64"]);
        Assert.Equal(1.5, back["ratio"]);
        Assert.Equal(0.0, back["opt"]); // has presence: an explicit 0 is written and read back
        Assert.Equal(A("a", ""), back["tags"]);
        Assert.Equal(9.0, ((Table)((Table)back["bag"])[5.0])["id"]);
        Assert.Equal(A("KIND_BOSS", "KIND_HERO"), back["kinds"]);
        Assert.Equal("kid", ((Table)back["child"])["name"]);
    }

    [Fact]
    public void Absent_fields_decode_to_defaults_empty_tables_or_nil_by_presence()
    {
        // Empty input is a valid message. Plain scalars get their default, repeated and map fields
        // an empty table, and fields that track presence get no key, which a script sees as nil.
        var back = Decode("game.Role", []);
        Assert.Equal(0.0, back["uid"]);
        Assert.Equal("", back["name"]);
        Assert.Equal("KIND_NONE", back["kind"]);
        Assert.Equal(false, back["alive"]);
        Assert.Equal(new Table(), back["levels"]);
        Assert.Equal(new Table(), back["attrs"]);
        Assert.False(back.ContainsKey("main"));
        Assert.False(back.ContainsKey("opt"));
        Assert.False(back.ContainsKey("child"));
    }

    [Fact]
    public void Fields_without_presence_holding_defaults_are_left_out()
    {
        Assert.Empty(Encode("game.Role", T("uid", 0, "name", "", "kind", "KIND_NONE", "alive", false, "levels", A())));
        // Field 16 gives the tag 16 * 8 + 0 = 128, which needs two varint bytes, 8001. The zero is
        // written because opt is declared optional and so has presence.
        Assert.Equal("8001" + "00", Convert.ToHexStringLower(Encode("game.Role", T("opt", 0))));
    }

    [Fact]
    public void Repeated_scalars_decode_both_packed_and_unpacked_and_proto2_encodes_unpacked()
    {
        var legacy = T("a", 0, "nums", A(1, 2), "packed", A(3, 4), "item", T("id", 5), "grp", T("x", 6));
        byte[] data = Encode("old.Legacy", legacy);
        // The proto2 field a has presence, so its 0 is written. The field nums repeats its tag 10
        // for each value, while packed has the packed option and puts both values behind one tag.
        // The group has no length: 2b opens field 5 and 2c closes it.
        Assert.Equal("0800" + "1001" + "1002" + "1a020304" + "22020805" + "2b" + "3006" + "2c", Convert.ToHexStringLower(data));

        var back = Decode("old.Legacy", data);
        Assert.Equal(0.0, back["a"]);
        Assert.Equal(A(1, 2), back["nums"]);
        Assert.Equal(A(3, 4), back["packed"]);
        Assert.Equal(6.0, ((Table)back["grp"])["x"]);

        // Unpacked levels (proto3 packs them) and a packed run split in two.
        var role = Decode("game.Role", Convert.FromHexString("1801" + "1802" + "1a020304"));
        Assert.Equal(A(1, 2, 3, 4), role["levels"]);
    }

    [Fact]
    public void Unknown_fields_and_mismatched_wire_types_are_skipped()
    {
        // Field 111 is sent with each wire type in turn: varint, fixed32, fixed64,
        // length-delimited and group. The 0801 inside the group would read as uid = 1 at the top
        // level, so the later check for 0 also proves that the group is skipped as a whole.
        string unknown = "f80601" + "fd0601020304" + "f90601020304050607 08".Replace(" ", "") + "fa0602aaaa" + "fb06" + "0801" + "fc06";
        // uid (1) sent as a fixed32 is not an int64 varint: skipped too.
        var back = Decode("game.Role", Convert.FromHexString(unknown + "0d01020304" + "12026869"));
        Assert.Equal("hi", back["name"]);
        Assert.Equal(0.0, back["uid"]);
    }

    [Fact]
    public void Enum_numbers_are_accepted_and_unknown_numbers_kept()
    {
        Assert.Equal("3002", Convert.ToHexStringLower(Encode("game.Role", T("kind", 2))));
        // Number 7 has no name in Kind, so it stays a number instead of failing or falling back to
        // KIND_NONE.
        Assert.Equal(7.0, Decode("game.Role", Convert.FromHexString("3007"))["kind"]);
    }

    [Fact]
    public void Type_names_may_carry_a_leading_dot()
    {
        Assert.Same(_registry.FindMessage("game.Item"), _registry.FindMessage(".game.Item"));
        Assert.Null(_registry.FindMessage("game.Missing"));
        Assert.NotNull(_registry.FindEnum(".game.Kind"));
    }

    /// <summary>
    /// Each row holds a Role field, a bad value for it and a part of the expected message. 3e9
    /// exceeds the int32 maximum of 2147483647, and 1e19 exceeds the int64 maximum of about 9.2e18.
    /// Paths lead to the faulty element: items[2] counts from 1 as Lua does, attrs[hp] points at a
    /// bad map value and bag[k] at a bad map key.
    /// </summary>
    public static TheoryData<string, object, string> BadValues => new()
    {
        { "uid", "twelve", "game.Role.uid: 'twelve' is not an integer" },
        { "uid", 1.5, "game.Role.uid: number 1.5 has no integer representation" },
        { "delta", 3e9, "game.Role.delta: 3000000000 is out of range" },
        { "f32", -1.0, "game.Role.f32: -1 is out of range [0, 4294967295]" },
        { "big", -1.0, "out of range" },
        { "uid", 1e19, "out of range" },
        { "kind", "KIND_GOD", "game.Role.kind: 'KIND_GOD' is not a value of enum 'game.Kind'" },
        { "alive", "yes", "game.Role.alive: boolean expected, got string" },
        { "name", true, "game.Role.name: string expected, got boolean" },
        { "main", 3.0, "game.Role.main: table for message 'game.Item' expected, got number" },
        { "levels", 3.0, "game.Role.levels: table of values expected, got number" },
        { "items", A(T("id", 1), T("id", "x")), "game.Role.items[2].id: 'x' is not an integer" },
        { "attrs", T("hp", "full"), "game.Role.attrs[hp]: 'full' is not an integer" },
        { "bag", T("k", T()), "game.Role.bag[k]: 'k' is not an integer" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Bad_values_fail_naming_the_field(string field, object value, string message)
    {
        var error = Assert.Throws<PbException>(() => Encode("game.Role", T(field, value)));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Numbers_are_written_as_text_where_a_string_is_wanted()
    {
        Assert.Equal("12023132", Convert.ToHexStringLower(Encode("game.Role", T("name", 12))));
    }

    [Fact]
    public void A_table_that_contains_itself_is_refused()
    {
        var role = T("name", "loop");
        // The child field is itself a Role, so the schema sets no end to the recursion; the
        // nesting limit is what stops it.
        role["child"] = role;
        Assert.Contains("nest deeper than", Assert.Throws<PbException>(() => Encode("game.Role", role)).Message);
    }

    [Fact]
    public void A_hole_in_an_array_is_refused()
    {
        var levels = A(1, 2, 3);
        levels.Remove(2.0);
        // Key 2 is now present but null, between two real values. The wire format carries no
        // indexes, so skipping the hole would silently make the third value the second.
        levels[2.0] = null!;
        Assert.Contains("hole", Assert.Throws<PbException>(() => Encode("game.Role", T("levels", levels))).Message);
    }
}
