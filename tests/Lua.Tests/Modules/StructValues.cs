/*
 * Adapts a plain list to the codec's argument and result interfaces, so tests can call Pack and
 * Unpack with ordinary values: Pack reads from the list by position, and Unpack fills an empty
 * one.
 */
using System.Text;
using Zanvoria.Lua.Modules;

namespace Zanvoria.Lua.Tests.Modules;

/// <summary>Struct arguments and results held in plain lists: numbers as doubles, strings as Latin-1 text.</summary>
internal sealed class StructValues(params object[] values) : IStructArguments, IStructResults
{
    public List<object> Items { get; } = [.. values];

    // Position 1 is the format, as in Lua.
    public double GetNumber(int position) =>
        At(position) as double? ?? throw new StructException($"bad argument #{position} to 'pack' (number expected)");

    /// <summary>
    /// Latin-1 maps characters 0 to 255 to single bytes, so binary strings survive the round trip.
    /// </summary>
    public ReadOnlySpan<byte> GetBytes(int position) =>
        At(position) is string s ? Encoding.Latin1.GetBytes(s) : throw new StructException($"bad argument #{position} to 'pack' (string expected)");

    public void AddNumber(double value) => Items.Add(value);

    public void AddBytes(ReadOnlySpan<byte> value) => Items.Add(Encoding.Latin1.GetString(value));

    public void RemoveLast() => Items.RemoveAt(Items.Count - 1);

    /// <summary>
    /// Position 2 is Items[0]. Past the end it gives null, which the getters report as a bad
    /// argument.
    /// </summary>
    private object? At(int position) => position - 2 < Items.Count ? Items[position - 2] : null;

    public static byte[] Pack(string format, params object[] values) =>
        StructCodec.Pack(Encoding.Latin1.GetBytes(format), new StructValues(values), 2);

    public static (List<object> Values, int Next) Unpack(string format, byte[] data, double init = 1)
    {
        var results = new StructValues();
        int next = StructCodec.Unpack(Encoding.Latin1.GetBytes(format), data, init, results);
        return (results.Items, next);
    }
}
