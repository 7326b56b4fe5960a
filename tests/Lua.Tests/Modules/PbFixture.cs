using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Google.Protobuf.Reflection.FieldDescriptorProto.Types;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Zanvoria.Lua.Tests.Modules;

/// <summary>Descriptor sets built in code, as protoc would write them for the game's schema.</summary>
internal static class PbFixture
{
    // package game;
    // enum Kind { KIND_NONE = 0; KIND_HERO = 1; KIND_BOSS = 2; }
    // message Item { int32 id = 1; string name = 2; }
    // message Role {
    //   int64 uid = 1; string name = 2; repeated int32 levels = 3; repeated Item items = 4;
    //   Item main = 5; Kind kind = 6; map<string, int32> attrs = 7; uint64 big = 8; sint32 delta = 9;
    //   double rate = 10; bool alive = 11; bytes blob = 12; fixed32 f32 = 13; sfixed64 sf64 = 14;
    //   float ratio = 15; optional int32 opt = 16; repeated string tags = 17; map<int64, Item> bag = 18;
    //   repeated Kind kinds = 19; Role child = 20;
    // }
    public static FileDescriptorProto GameFile()
    {
        var file = new FileDescriptorProto { Name = "game.proto", Package = "game", Syntax = "proto3" };
        var kind = new EnumDescriptorProto { Name = "Kind" };
        kind.Value.Add(new EnumValueDescriptorProto { Name = "KIND_NONE", Number = 0 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "KIND_HERO", Number = 1 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "KIND_BOSS", Number = 2 });
        file.EnumType.Add(kind);

        var item = new DescriptorProto { Name = "Item" };
        item.Field.Add(Field("id", 1, Type.Int32));
        item.Field.Add(Field("name", 2, Type.String));
        file.MessageType.Add(item);

        var role = new DescriptorProto { Name = "Role" };
        role.Field.Add(Field("uid", 1, Type.Int64));
        role.Field.Add(Field("name", 2, Type.String));
        role.Field.Add(Field("levels", 3, Type.Int32, Label.Repeated));
        role.Field.Add(Field("items", 4, Type.Message, Label.Repeated, ".game.Item"));
        role.Field.Add(Field("main", 5, Type.Message, typeName: ".game.Item"));
        role.Field.Add(Field("kind", 6, Type.Enum, typeName: ".game.Kind"));
        role.Field.Add(Field("attrs", 7, Type.Message, Label.Repeated, ".game.Role.AttrsEntry"));
        role.Field.Add(Field("big", 8, Type.Uint64));
        role.Field.Add(Field("delta", 9, Type.Sint32));
        role.Field.Add(Field("rate", 10, Type.Double));
        role.Field.Add(Field("alive", 11, Type.Bool));
        role.Field.Add(Field("blob", 12, Type.Bytes));
        role.Field.Add(Field("f32", 13, Type.Fixed32));
        role.Field.Add(Field("sf64", 14, Type.Sfixed64));
        role.Field.Add(Field("ratio", 15, Type.Float));
        var opt = Field("opt", 16, Type.Int32);
        opt.Proto3Optional = true;
        opt.OneofIndex = 0;
        role.Field.Add(opt);
        role.Field.Add(Field("tags", 17, Type.String, Label.Repeated));
        role.Field.Add(Field("bag", 18, Type.Message, Label.Repeated, ".game.Role.BagEntry"));
        role.Field.Add(Field("kinds", 19, Type.Enum, Label.Repeated, ".game.Kind"));
        role.Field.Add(Field("child", 20, Type.Message, typeName: ".game.Role"));
        role.OneofDecl.Add(new OneofDescriptorProto { Name = "_opt" });
        role.NestedType.Add(MapEntry("AttrsEntry", Field("key", 1, Type.String), Field("value", 2, Type.Int32)));
        role.NestedType.Add(MapEntry("BagEntry", Field("key", 1, Type.Int64), Field("value", 2, Type.Message, typeName: ".game.Item")));
        file.MessageType.Add(role);
        return file;
    }

    // syntax = "proto2"; package old; import "game.proto";
    // message Legacy { optional int32 a = 1; repeated int32 nums = 2; repeated int32 packed = 3 [packed = true];
    //   optional game.Item item = 4; optional group Grp = 5 { optional int32 x = 6; } }
    public static FileDescriptorProto LegacyFile()
    {
        var file = new FileDescriptorProto { Name = "legacy.proto", Package = "old", Syntax = "proto2" };
        file.Dependency.Add("game.proto");
        var legacy = new DescriptorProto { Name = "Legacy" };
        legacy.Field.Add(Field("a", 1, Type.Int32, Label.Optional));
        legacy.Field.Add(Field("nums", 2, Type.Int32, Label.Repeated));
        var packed = Field("packed", 3, Type.Int32, Label.Repeated);
        packed.Options = new FieldOptions { Packed = true };
        legacy.Field.Add(packed);
        legacy.Field.Add(Field("item", 4, Type.Message, Label.Optional, ".game.Item"));
        legacy.Field.Add(Field("grp", 5, Type.Group, Label.Optional, ".old.Legacy.Grp"));
        var grp = new DescriptorProto { Name = "Grp" };
        grp.Field.Add(Field("x", 6, Type.Int32, Label.Optional));
        legacy.NestedType.Add(grp);
        file.MessageType.Add(legacy);
        return file;
    }

    public static byte[] Set(params FileDescriptorProto[] files)
    {
        var set = new FileDescriptorSet();
        set.File.AddRange(files);
        return set.ToByteArray();
    }

    private static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional, string? typeName = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label, JsonName = name };
        if (typeName != null)
            field.TypeName = typeName;
        return field;
    }

    private static DescriptorProto MapEntry(string name, FieldDescriptorProto key, FieldDescriptorProto value)
    {
        var entry = new DescriptorProto { Name = name, Options = new MessageOptions { MapEntry = true } };
        entry.Field.Add(key);
        entry.Field.Add(value);
        return entry;
    }
}
