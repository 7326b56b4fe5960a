using Google.Protobuf.Reflection;

namespace Zanvoria.Lua.Modules;

/// <summary>A message type's fields in number order, with a lookup by number for decoding.</summary>
public sealed class PbMessagePlan
{
    private readonly Dictionary<int, PbFieldPlan> _byNumber = [];

    internal PbMessagePlan(MessageDescriptor descriptor)
    {
        FullName = descriptor.FullName;
        var fields = descriptor.Fields.InFieldNumberOrder();
        Fields = new PbFieldPlan[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            Fields[i] = new PbFieldPlan(fields[i], i);
            _byNumber[fields[i].FieldNumber] = Fields[i];
        }
    }

    /// <summary>The type's full name, without a leading dot.</summary>
    public string FullName { get; }

    /// <summary>The fields, in field-number order.</summary>
    public PbFieldPlan[] Fields { get; }

    /// <summary>The field with <paramref name="number"/>, or null for an unknown field.</summary>
    public PbFieldPlan? Find(int number) => _byNumber.GetValueOrDefault(number);

    /// <summary>The key (1) and value (2) fields of a map entry type.</summary>
    internal (PbFieldPlan Key, PbFieldPlan Value) MapFields => (Find(1)!, Find(2)!);
}
