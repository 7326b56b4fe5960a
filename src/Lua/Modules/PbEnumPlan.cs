using System.Text;
using Google.Protobuf.Reflection;

namespace Zanvoria.Lua.Modules;

/// <summary>The names and numbers of one enum type, as encoding and decoding look them up.</summary>
public sealed class PbEnumPlan
{
    private readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<int, byte[]> _names = [];

    internal PbEnumPlan(EnumDescriptor descriptor)
    {
        FullName = descriptor.FullName;
        foreach (var value in descriptor.Values)
        {
            _numbers[value.Name] = value.Number;
            // With aliases the first name declared for a number is the one decoding gives back.
            _names.TryAdd(value.Number, Encoding.UTF8.GetBytes(value.Name));
        }
        DefaultNumber = descriptor.Values.Count > 0 ? descriptor.Values[0].Number : 0;
    }

    /// <summary>The enum's full name, without a leading dot.</summary>
    public string FullName { get; }

    /// <summary>The number of the first value, which a field without presence holds when absent.</summary>
    public int DefaultNumber { get; }

    /// <summary>The number of the value named <paramref name="name"/>.</summary>
    public bool TryGetNumber(string name, out int number) => _numbers.TryGetValue(name, out number);

    /// <summary>The UTF-8 name of <paramref name="number"/>, or null for a number the enum does not declare.</summary>
    public byte[]? NameOf(int number) => _names.GetValueOrDefault(number);
}
