/*
 * Compares PbDecoder and PbEncoder with Google.Protobuf by exchanging bytes in both directions.
 * The constructor loads descriptor.proto's own description into a registry, so a FileDescriptorSet
 * is both the kind of data the tests encode and a message type the engine can look up.
 * PbTestValues stands between the two sides: it collects decoded values into nested tables, and
 * when built from a table it feeds them to the encoder.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Zanvoria.Lua.Modules;
using static Zanvoria.Lua.Tests.Modules.PbTestValues;
using FileOptions = Google.Protobuf.Reflection.FileOptions;

namespace Zanvoria.Lua.Tests.Modules;

/// <summary>
/// Checks the engine against Google.Protobuf's generated code on a schema both know: descriptor.proto,
/// whose messages nest deeply and have repeated, enum, string, bool and 64-bit fields.
/// </summary>
public class PbConformanceTests
{
    private readonly PbRegistry _registry = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with a freshly loaded
    /// registry.
    /// </summary>
    public PbConformanceTests()
    {
        var set = new FileDescriptorSet();
        set.File.Add(FileDescriptor.DescriptorProtoFileDescriptor.ToProto());
        _registry.Load(set.ToByteArray());
    }

    /// <summary>
    /// Builds the shared input from the two fixture files and adds an option that carries extreme
    /// values: the largest ulong, a long next to the minimum, a negative fraction that is exact in
    /// binary, and bytes that are not valid UTF-8.
    /// </summary>
    private static FileDescriptorSet Sample()
    {
        var file = PbFixture.GameFile();
        var option = new UninterpretedOption
        {
            PositiveIntValue = ulong.MaxValue,
            NegativeIntValue = long.MinValue + 1,
            DoubleValue = -0.125,
            StringValue = ByteString.CopyFrom(0, 1, 255),
            IdentifierValue = "ident",
        };
        option.Name.Add(new UninterpretedOption.Types.NamePart { NamePart_ = "opt", IsExtension = true });
        file.Options = new FileOptions { JavaPackage = "com.game", OptimizeFor = FileOptions.Types.OptimizeMode.CodeSize };
        file.Options.UninterpretedOption.Add(option);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        set.File.Add(PbFixture.LegacyFile());
        return set;
    }

    [Fact]
    public void Decoding_and_re_encoding_gives_back_the_bytes_protobuf_wrote()
    {
        byte[] google = Sample().ToByteArray();
        var plan = _registry.FindMessage("google.protobuf.FileDescriptorSet")!;
        var table = new PbTestValues();
        new PbDecoder().Decode(plan, google, table);
        // The second PbTestValues wraps the decoded root table, so the encoder sees only what the
        // decoder delivered. A lost field or a changed order would alter the bytes.
        byte[] ours = new PbEncoder().Encode(plan, new PbTestValues(table.Top));
        // Hex strings make a mismatch readable in the failure message.
        Assert.Equal(Convert.ToHexStringLower(google), Convert.ToHexStringLower(ours));
    }

    [Fact]
    public void Decoded_values_match_what_protobuf_reads()
    {
        var sample = Sample();
        var table = new PbTestValues();
        new PbDecoder().Decode(_registry.FindMessage("google.protobuf.FileDescriptorSet")!, sample.ToByteArray(), table);

        // Repeated fields arrive as tables with Lua-style keys, doubles counting from 1, so [1.0]
        // is the first file.
        var file = (Table)((Table)((Table)table.Top!)["file"])[1.0];
        Assert.Equal("game.proto", file["name"]);
        var options = (Table)file["options"];
        // Enum values are delivered by name, not by number.
        Assert.Equal("CODE_SIZE", options["optimize_for"]);
        var option = (Table)((Table)options["uninterpreted_option"])[1.0];
        Assert.Equal(ulong.MaxValue, option["positive_int_value"]);
        Assert.Equal(long.MinValue + 1, option["negative_int_value"]);
        Assert.Equal(-0.125, option["double_value"]);
        Assert.Equal(true, ((Table)((Table)option["name"])[1.0])["is_extension"]);
        // Item is the first message in the game file and Role the second.
        var role = (Table)((Table)file["message_type"])[2.0];
        Assert.Equal("Role", role["name"]);
        Assert.Equal(20, ((Table)role["field"]).Length);
        Assert.Equal("TYPE_INT64", ((Table)((Table)role["field"])[1.0])["type"]);
        Assert.False(file.ContainsKey("source_code_info")); // proto2: absent stays absent
    }

    [Fact]
    public void Protobuf_reads_what_the_engine_encodes_from_a_table()
    {
        var plan = _registry.FindMessage("google.protobuf.FileDescriptorProto")!;
        // The enum fields are given in both accepted ways: type by its name and label by its
        // number, where 1 is LABEL_OPTIONAL. -9007199254740993 is -(2^53 + 1), which a double
        // cannot hold, so the value survives only if it is never converted to one.
        var table = T("name", "x.proto", "dependency", A("a.proto", "b.proto"),
            "message_type", A(T("name", "M", "field", A(T("name", "id", "number", 1, "type", "TYPE_UINT64", "label", 1)))),
            "options", T("uninterpreted_option", A(T("positive_int_value", 18446744073709551615UL, "negative_int_value", -9007199254740993L))));
        var parsed = FileDescriptorProto.Parser.ParseFrom(new PbEncoder().Encode(plan, new PbTestValues(table)));
        Assert.Equal("x.proto", parsed.Name);
        Assert.Equal(["a.proto", "b.proto"], parsed.Dependency);
        Assert.Equal(FieldDescriptorProto.Types.Type.Uint64, parsed.MessageType[0].Field[0].Type);
        Assert.Equal(FieldDescriptorProto.Types.Label.Optional, parsed.MessageType[0].Field[0].Label);
        Assert.Equal(ulong.MaxValue, parsed.Options.UninterpretedOption[0].PositiveIntValue);
        Assert.Equal(-9007199254740993L, parsed.Options.UninterpretedOption[0].NegativeIntValue);
    }
}
