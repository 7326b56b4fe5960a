namespace Zanvoria.Lua;

/// <summary>
/// The arrays a state lends to <see cref="LuaBorrowedAttribute"/> parameters, one per length up to
/// <see cref="MaxLength"/>; longer strings get an array of their own.
/// </summary>
internal sealed unsafe class LuaBorrowedBytes
{
    public const int MaxLength = 4096;

    private readonly Dictionary<int, byte[]> byLength = new();

    /// <summary>The <paramref name="length"/> bytes at <paramref name="p"/> in a lent (or, when long, a new) array.</summary>
    public byte[] Copy(byte* p, int length)
    {
        var source = new ReadOnlySpan<byte>(p, length);
        if (length == 0)
        {
            return [];
        }
        if (length > MaxLength)
        {
            return source.ToArray();
        }
        if (!byLength.TryGetValue(length, out byte[]? lent))
        {
            byLength[length] = lent = new byte[length];
        }
        source.CopyTo(lent);
        return lent;
    }
}
