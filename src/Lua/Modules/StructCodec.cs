/*
 * Pack, Unpack and Size each step through a format with a StructFormat reader, which yields one
 * item at a time with its option, size and byte order. Before each item they add the padding for
 * the current offset, so all three must treat padding alike to agree on a layout. Floats, doubles
 * and strings are handled by option, and the remaining options are integers of the item's size,
 * converted by WriteInteger and ReadNumber. Numbers pass through as doubles in both directions.
 */
using System.Buffers.Binary;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// The engine of the "struct" module: packs numbers and strings into byte strings and reads them back,
/// with the format letters of the classic Lua struct library. Every fault is a <see cref="StructException"/>.
/// </summary>
public static class StructCodec
{
    /// <summary>Packs the arguments from <paramref name="firstArgument"/> on as <paramref name="format"/> says.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> format, IStructArguments arguments, int firstArgument)
    {
        var output = new StructBuffer();
        var reader = new StructFormat(format);
        // Counts script arguments, not bytes. Padding and 'x' write zeros without using up an
        // argument.
        int position = firstArgument;
        while (reader.Next(out var item))
        {
            output.Zeros(StructFormat.PaddingFor(output.Length, item));
            switch (item.Option)
            {
                case (byte)'x':
                    output.Zeros(1);
                    break;
                case (byte)'f':
                    Span<byte> single = output.Reserve(4);
                    // Narrowing to float rounds, so a value such as 0.1 does not come back exactly
                    // the same.
                    int bits = BitConverter.SingleToInt32Bits((float)arguments.GetNumber(position++));
                    if (item.LittleEndian) BinaryPrimitives.WriteInt32LittleEndian(single, bits);
                    else BinaryPrimitives.WriteInt32BigEndian(single, bits);
                    break;
                case (byte)'d':
                    Span<byte> dbl = output.Reserve(8);
                    long dbits = BitConverter.DoubleToInt64Bits(arguments.GetNumber(position++));
                    if (item.LittleEndian) BinaryPrimitives.WriteInt64LittleEndian(dbl, dbits);
                    else BinaryPrimitives.WriteInt64BigEndian(dbl, dbits);
                    break;
                case (byte)'c':
                    ReadOnlySpan<byte> chars = arguments.GetBytes(position);
                    // Size 0 means the whole string. Otherwise a longer string is cut, so "hello"
                    // with size 3 gives "hel", and a shorter one is refused.
                    int size = item.Size == 0 ? chars.Length : item.Size;
                    if (chars.Length < size)
                        throw new StructException($"bad argument #{position} to 'pack' (string is {chars.Length} bytes, format asks for {size})");
                    chars[..size].CopyTo(output.Reserve(size));
                    position++;
                    break;
                case (byte)'s':
                    ReadOnlySpan<byte> text = arguments.GetBytes(position);
                    // Unpack ends an 's' string at its first zero byte, so a zero inside the text
                    // would cut it short when read back.
                    if (text.IndexOf((byte)0) >= 0)
                        throw new StructException($"bad argument #{position} to 'pack' (string contains zeros)");
                    text.CopyTo(output.Reserve(text.Length));
                    output.Zeros(1);
                    position++;
                    break;
                default:
                    WriteInteger(output.Reserve(item.Size), item, arguments.GetNumber(position), position);
                    position++;
                    break;
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Reads <paramref name="data"/> from the 1-based <paramref name="init"/> on as <paramref name="format"/> says,
    /// adding each value to <paramref name="results"/>; returns the 1-based position after the last byte read.
    /// </summary>
    public static int Unpack(ReadOnlySpan<byte> format, ReadOnlySpan<byte> data, double init, IStructResults results)
    {
        // One past the end is allowed: for 5 bytes, position 6 leaves nothing to read, which suits
        // an empty format.
        if (double.IsNaN(init) || init != Math.Floor(init) || init < 1 || init > data.Length + 1.0)
            throw new StructException($"bad argument #3 to 'unpack' (initial position {init} is outside the string of {data.Length} bytes)");
        int pos = (int)init - 1;
        // The number read by the item just before, which 'c0' takes as its length. Items that are
        // not numbers reset it to null.
        double? lastNumber = null;
        var reader = new StructFormat(format);
        while (reader.Next(out var item))
        {
            // Alignment counts from the start of the data, not from init. Padding can carry pos
            // beyond the end, which the checks in each case must catch before slicing.
            pos += StructFormat.PaddingFor(pos, item);
            switch (item.Option)
            {
                case (byte)'x':
                    Need(data, pos, 1, item);
                    pos += 1;
                    lastNumber = null;
                    break;
                case (byte)'s':
                    int end = pos <= data.Length ? data[pos..].IndexOf((byte)0) : -1;
                    if (end < 0)
                        throw new StructException("unfinished string in data");
                    results.AddBytes(data.Slice(pos, end));
                    // Also skips the terminating zero, which is not part of the result. For "hi"
                    // and a zero at pos 0, end is 2 and pos becomes 3.
                    pos += end + 1;
                    lastNumber = null;
                    break;
                case (byte)'c':
                    int size = item.Size;
                    if (size == 0)
                    {
                        if (lastNumber is not { } length)
                            throw new StructException("format 'c0' needs a previous size");
                        if (length < 0 || length != Math.Floor(length) || length > int.MaxValue)
                            throw new StructException($"invalid size {length} for format 'c0'");
                        size = (int)length;
                        // The length was already added as a result of its own, so it is taken back
                        // and the string replaces it. A count of 3 followed by "abc" yields only
                        // "abc".
                        results.RemoveLast();
                    }
                    Need(data, pos, size, item);
                    results.AddBytes(data.Slice(pos, size));
                    pos += size;
                    lastNumber = null;
                    break;
                default:
                    Need(data, pos, item.Size, item);
                    double value = ReadNumber(data.Slice(pos, item.Size), item);
                    results.AddNumber(value);
                    pos += item.Size;
                    lastNumber = value;
                    break;
            }
        }
        return pos + 1;
    }

    /// <summary>The number of bytes that <paramref name="format"/> packs into; strings of variable length have none.</summary>
    public static int Size(ReadOnlySpan<byte> format)
    {
        // Summed as a long and checked after each item, so a total beyond the int range is noticed
        // before the cast.
        long size = 0;
        var reader = new StructFormat(format);
        while (reader.Next(out var item))
        {
            if (item.Option == 's' || (item.Option == 'c' && item.Size == 0))
                throw new StructException("options 's' and 'c0' have no fixed size");
            size += StructFormat.PaddingFor(size, item) + item.Size;
            if (size > int.MaxValue)
                throw new StructException("format size is too large");
        }
        return (int)size;
    }

    /// <summary>
    /// Must run before data is sliced. It subtracts instead of adding pos and size, because a large
    /// 'c0' length could overflow the sum.
    /// </summary>
    private static void Need(ReadOnlySpan<byte> data, int pos, int size, in StructItem item)
    {
        if (pos > data.Length || data.Length - pos < size)
            throw new StructException($"data string too short for option '{(char)item.Option}' ({size} bytes at position {pos + 1}, {Math.Max(0, data.Length - pos)} left)");
    }

    /// <summary>
    /// Drops the fraction toward zero, then checks the range, so 3.9 is stored as 3. One signed
    /// byte takes -128 to 127 and one unsigned byte 0 to 255; anything outside is refused, not
    /// wrapped. Expects target to hold item.Size bytes, at most 8.
    /// </summary>
    private static void WriteInteger(Span<byte> target, in StructItem item, double number, int position)
    {
        if (!double.IsFinite(number))
            throw new StructException($"bad argument #{position} to 'pack' (number has no integer representation)");
        double whole = Math.Truncate(number);
        bool signed = item.Option is (byte)'b' or (byte)'h' or (byte)'l' or (byte)'i';
        int bitCount = item.Size * 8;
        // Powers of two up to 2^64 are exact doubles, so the range test itself is exact.
        double limit = Math.Pow(2, signed ? bitCount - 1 : bitCount);
        double low = signed ? -limit : 0;
        if (whole < low || whole >= limit)
            throw new StructException($"bad argument #{position} to 'pack' ({number} does not fit in {(signed ? "a signed" : "an unsigned")} {item.Size}-byte integer)");
        // Going through long gives negative numbers their two's complement bits, of which the loop
        // keeps the low bytes: -2 in one byte becomes 0xFE.
        ulong bits = signed ? (ulong)(long)whole : (ulong)whole;
        for (int i = 0; i < item.Size; i++)
        {
            // i counts from the least significant byte. With two bytes, 258 (0x0102) is written as
            // 02 01 in little-endian order and as 01 02 in big-endian order.
            int at = item.LittleEndian ? i : item.Size - 1 - i;
            target[at] = (byte)(bits >> (8 * i));
        }
    }

    /// <summary>
    /// Expects exactly item.Size bytes, which Unpack has checked with Need. Integers beyond 2^53 in
    /// magnitude may be rounded, because the result is a double.
    /// </summary>
    private static double ReadNumber(ReadOnlySpan<byte> bytes, in StructItem item)
    {
        switch (item.Option)
        {
            case (byte)'f':
                int bits = item.LittleEndian ? BinaryPrimitives.ReadInt32LittleEndian(bytes) : BinaryPrimitives.ReadInt32BigEndian(bytes);
                return BitConverter.Int32BitsToSingle(bits);
            case (byte)'d':
                long dbits = item.LittleEndian ? BinaryPrimitives.ReadInt64LittleEndian(bytes) : BinaryPrimitives.ReadInt64BigEndian(bytes);
                return BitConverter.Int64BitsToDouble(dbits);
        }
        ulong value = 0;
        for (int i = 0; i < item.Size; i++)
        {
            int at = item.LittleEndian ? i : item.Size - 1 - i;
            value |= (ulong)bytes[at] << (8 * i);
        }
        bool signed = item.Option is (byte)'b' or (byte)'h' or (byte)'l' or (byte)'i';
        if (!signed)
            return value;
        // Moves the value's sign bit up to bit 63, so that the arithmetic shift back copies it
        // downward. For the single byte 0xFE the shift is 56 and the result is -2.
        int shift = 64 - item.Size * 8;
        return (long)(value << shift) >> shift;
    }
}
