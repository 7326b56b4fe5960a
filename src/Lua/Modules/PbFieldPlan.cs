using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zanvoria.Lua.Modules;

/// <summary>One field of a message type, with what encoding and decoding need of it precomputed.</summary>
public sealed class PbFieldPlan
{
    internal PbFieldPlan(FieldDescriptor descriptor, int index)
    {
        Name = descriptor.Name;
        NameUtf8 = Encoding.UTF8.GetBytes(descriptor.Name);
        Number = descriptor.FieldNumber;
        Index = index;
        Type = descriptor.FieldType;
        IsMap = descriptor.IsMap;
        IsRepeated = descriptor.IsRepeated && !IsMap;
        IsPackable = IsRepeated && Type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);
        IsPacked = IsPackable && descriptor.IsPacked;
        HasPresence = !descriptor.IsRepeated && (descriptor.HasPresence || Type is FieldType.Message or FieldType.Group);
        WireType = WireTypeOf(Type);
    }

    /// <summary>The field's name as scripts use it.</summary>
    public string Name { get; }

    /// <summary>The name in UTF-8, as table keys are looked up.</summary>
    public byte[] NameUtf8 { get; }

    /// <summary>The field number.</summary>
    public int Number { get; }

    /// <summary>The field's position in its message's list of fields (in number order).</summary>
    public int Index { get; }

    /// <summary>The field's declared type.</summary>
    public FieldType Type { get; }

    /// <summary>A repeated field that is not a map.</summary>
    public bool IsRepeated { get; }

    /// <summary>A map field; its entries are of <see cref="Message"/>, whose fields 1 and 2 are key and value.</summary>
    public bool IsMap { get; }

    /// <summary>A repeated scalar, which decoding accepts both packed and unpacked.</summary>
    public bool IsPackable { get; }

    /// <summary>A repeated scalar that encoding writes packed.</summary>
    public bool IsPacked { get; }

    /// <summary>A singular field that tells "absent" from "default" (messages, proto2 and proto3 optional, oneof members).</summary>
    public bool HasPresence { get; }

    /// <summary>The wire type of one value of the field.</summary>
    public WireFormat.WireType WireType { get; }

    /// <summary>The message type of a message, group or map field.</summary>
    public PbMessagePlan? Message { get; internal set; }

    /// <summary>The enum type of an enum field.</summary>
    public PbEnumPlan? Enum { get; internal set; }

    private static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };
}
