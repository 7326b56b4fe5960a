/*
 * Checks how PbRegistry turns serialized descriptor sets into message plans that FindMessage
 * returns by full name. The tests build sets from fixture files or from small descriptors made by
 * hand, then load them into a fresh registry. They cover import resolution within a set, across
 * sets and from the protobuf library, as well as replacement of a reloaded file. They also check
 * that a refused set leaves earlier types usable.
 */
using Google.Protobuf.Reflection;
using Zanvoria.Lua.Modules;

namespace Zanvoria.Lua.Tests.Modules;

public class PbRegistryTests
{
    [Fact]
    public void A_later_set_may_import_files_of_an_earlier_one()
    {
        var registry = new PbRegistry();
        registry.Load(PbFixture.Set(PbFixture.GameFile()));
        registry.Load(PbFixture.Set(PbFixture.LegacyFile()));
        Assert.NotNull(registry.FindMessage("old.Legacy"));
        Assert.NotNull(registry.FindMessage("game.Role"));
        // Protobuf represents a map field as a repeated nested message named after the field, so
        // attrs yields an AttrsEntry type.
        Assert.NotNull(registry.FindMessage("game.Role.AttrsEntry"));
    }

    [Fact]
    public void Files_may_come_in_any_order_within_a_set()
    {
        var registry = new PbRegistry();
        // The two files are listed in the opposite order to the one in which the previous test
        // loads them.
        registry.Load(PbFixture.Set(PbFixture.LegacyFile(), PbFixture.GameFile()));
        Assert.NotNull(registry.FindMessage("old.Legacy"));
    }

    [Fact]
    public void A_failed_load_names_the_fault_and_keeps_what_was_loaded()
    {
        var registry = new PbRegistry();
        registry.Load(PbFixture.Set(PbFixture.GameFile()));

        var orphan = new FileDescriptorProto { Name = "orphan.proto", Package = "x" };
        orphan.Dependency.Add("missing.proto");
        var error = Assert.Throws<PbException>(() => registry.Load(PbFixture.Set(orphan)));
        Assert.Contains("'orphan.proto' imports 'missing.proto', which is neither in the set nor loaded before", error.Message);

        var broken = new FileDescriptorProto { Name = "broken.proto", Package = "y" };
        var message = new DescriptorProto { Name = "M" };
        // The leading dot marks a fully qualified name. Nothing declares y.Nowhere, so the set
        // parses but its types cannot be linked.
        message.Field.Add(new FieldDescriptorProto { Name = "f", Number = 1, Type = FieldDescriptorProto.Types.Type.Message, TypeName = ".y.Nowhere" });
        broken.MessageType.Add(message);
        Assert.StartsWith("bad descriptor set", Assert.Throws<PbException>(() => registry.Load(PbFixture.Set(broken))).Message);

        // These bytes are not a parseable set: tag 0a announces a file of ff 01 = 255 bytes, and
        // none follow.
        Assert.StartsWith("bad descriptor set", Assert.Throws<PbException>(() => registry.Load([0x0a, 0xff, 0x01])).Message);
        Assert.NotNull(registry.FindMessage("game.Role"));
        // M itself was well named and present in the refused set, so finding it here would mean
        // that a failed load had left part of its types behind.
        Assert.Null(registry.FindMessage("y.M"));
    }

    [Fact]
    public void Loading_a_file_again_replaces_its_types()
    {
        var registry = new PbRegistry();
        registry.Load(PbFixture.Set(PbFixture.GameFile()));
        var changed = PbFixture.GameFile();
        // The test relies on the first message of the game file being game.Item, the type whose
        // fields are read back below.
        changed.MessageType[0].Field.Add(new FieldDescriptorProto { Name = "count", Number = 3, Type = FieldDescriptorProto.Types.Type.Int32, JsonName = "count" });
        registry.Load(PbFixture.Set(changed));
        Assert.Equal(["id", "name", "count"], registry.FindMessage("game.Item")!.Fields.Select(f => f.Name));
    }

    [Fact]
    public void Files_that_import_each_other_are_refused()
    {
        var a = new FileDescriptorProto { Name = "a.proto" };
        a.Dependency.Add("b.proto");
        var b = new FileDescriptorProto { Name = "b.proto" };
        b.Dependency.Add("a.proto");
        // Neither file declares a type, so the imports alone must trigger the refusal.
        Assert.Contains("cycle", Assert.Throws<PbException>(() => new PbRegistry().Load(PbFixture.Set(a, b))).Message);
    }

    [Fact]
    public void Well_known_imports_left_out_of_a_set_come_from_the_protobuf_library()
    {
        var file = new FileDescriptorProto { Name = "event.proto", Package = "ev", Syntax = "proto3" };
        file.Dependency.Add("google/protobuf/timestamp.proto");
        var message = new DescriptorProto { Name = "Event" };
        message.Field.Add(new FieldDescriptorProto { Name = "at", Number = 1, Type = FieldDescriptorProto.Types.Type.Message, TypeName = ".google.protobuf.Timestamp", JsonName = "at" });
        file.MessageType.Add(message);
        var registry = new PbRegistry();
        registry.Load(PbFixture.Set(file));

        byte[] data = new PbEncoder().Encode(registry.FindMessage("ev.Event")!, new PbTestValues(PbTestValues.T("at", PbTestValues.T("seconds", 5, "nanos", 1))));
        // 0a 04 is field 1 holding 4 bytes, then 08 05 is seconds = 5 and 10 01 is nanos = 1.
        // Matching bytes show that the Timestamp fields were really resolved.
        Assert.Equal("0a0408051001", Convert.ToHexStringLower(data));
    }
}
