/*
 * Parses a struct format from left to right, one option per call to Next, keeping a cursor, a byte
 * order and an alignment cap between calls. Modifiers take effect from their place onward, because
 * each StructItem is stamped with the byte order and alignment in force when it is read. Sized
 * options go through Scalar, counts through ReadCount, and bad input ends in a StructException.
 * PaddingFor then turns an item's alignment and a running offset into padding. The struct is
 * mutable, so a copy has its own cursor: pass it by ref.
 */
namespace Zanvoria.Lua.Modules;

/// <summary>
/// Walks a struct format string option by option. Endianness and alignment options change the state
/// and are consumed here; every other option comes out as a <see cref="StructItem"/>.
/// </summary>
internal ref struct StructFormat
{
    // The largest alignment a C compiler gives any scalar here (a double or a 64-bit integer).
    private const int NativeAlign = 8;
    /// <summary>
    /// Upper bound for the byte count after i or I; with no digits the size is 4.
    /// </summary>
    private const int MaxIntSize = 8;

    private readonly ReadOnlySpan<byte> _format;
    private int _pos;
    private bool _littleEndian;
    private int _maxAlign;

    public StructFormat(ReadOnlySpan<byte> format)
    {
        _format = format;
        _littleEndian = BitConverter.IsLittleEndian;
        // With a cap of 1, Scalar gives alignment 1 to every size, so nothing is padded until a
        // '!' raises the cap.
        _maxAlign = 1;
    }

    /// <summary>
    /// True means item holds the next option; false means the format is used up and item is
    /// default. The continue statements below resume the loop, so modifiers never reach the caller.
    /// </summary>
    public bool Next(out StructItem item)
    {
        while (_pos < _format.Length)
        {
            byte option = _format[_pos++];
            switch (option)
            {
                case (byte)' ':
                    continue;
                case (byte)'<':
                    _littleEndian = true;
                    continue;
                case (byte)'>':
                    _littleEndian = false;
                    continue;
                case (byte)'=':
                    _littleEndian = BitConverter.IsLittleEndian;
                    continue;
                case (byte)'!':
                    int align = ReadCount(NativeAlign);
                    // A power of 2 shares no bit with its predecessor: 8 & 7 is 0, but 6 & 5 is 4
                    // and is refused. Zero would pass that test, hence the separate lower bound.
                    if (align < 1 || (align & (align - 1)) != 0)
                        throw new StructException($"alignment {align} is not a power of 2");
                    _maxAlign = align;
                    continue;
                case (byte)'b' or (byte)'B':
                    item = Scalar(option, 1);
                    return true;
                case (byte)'h' or (byte)'H':
                    item = Scalar(option, 2);
                    return true;
                case (byte)'l' or (byte)'L' or (byte)'T' or (byte)'d':
                    item = Scalar(option, 8);
                    return true;
                case (byte)'f':
                    item = Scalar(option, 4);
                    return true;
                case (byte)'i' or (byte)'I':
                    int size = ReadCount(4);
                    if (size < 1 || size > MaxIntSize)
                        throw new StructException($"integral size {size} is out of limits [1,{MaxIntSize}]");
                    item = Scalar(option, size);
                    return true;
                case (byte)'c':
                    item = new StructItem(option, ReadCount(1), 1, _littleEndian);
                    return true;
                case (byte)'s':
                    item = new StructItem(option, 0, 1, _littleEndian);
                    return true;
                case (byte)'x':
                    item = new StructItem(option, 1, 1, _littleEndian);
                    return true;
                default:
                    throw new StructException($"invalid format option '{Printable(option)}'");
            }
        }
        item = default;
        return false;
    }

    /// <summary>Bytes of padding that put an item of this alignment right after <paramref name="offset"/> bytes.</summary>
    public static int PaddingFor(long offset, in StructItem item) =>
        item.Align <= 1 ? 0 : (int)((item.Align - (offset & (item.Align - 1))) & (item.Align - 1));

    private StructItem Scalar(byte option, int size)
    {
        // An item aligns to its own size, up to the cap: after !4, a d gets 4 and an h gets 2. An
        // i3 would get 3 and is refused, while under !2 it gets 2 and passes.
        int align = Math.Min(size, _maxAlign);
        if (align > 1 && (align & (align - 1)) != 0)
            throw new StructException($"option '{(char)option}{size}' asks for an alignment of {align}, which is not a power of 2");
        return new StructItem(option, size, align, _littleEndian);
    }

    private int ReadCount(int fallback)
    {
        if (_pos >= _format.Length || !IsDigit(_format[_pos]))
            return fallback;
        long count = 0;
        while (_pos < _format.Length && IsDigit(_format[_pos]))
        {
            count = count * 10 + (_format[_pos++] - '0');
            // Checked after each digit, so the long stays far from overflow and the final cast to
            // int loses nothing.
            if (count > int.MaxValue)
                throw new StructException("size in format is too large");
        }
        return (int)count;
    }

    private static bool IsDigit(byte b) => b >= '0' && b <= '9';

    private static string Printable(byte b) => b >= 0x20 && b < 0x7F ? ((char)b).ToString() : $"\\{b}";
}
