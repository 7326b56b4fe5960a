/*
 * Collects packed bytes in an array that at least doubles when it runs out of room; callers
 * reserve a span, fill it and finally copy everything out with ToArray.
 */
namespace Zanvoria.Lua.Modules;

/// <summary>A growing byte buffer for packing.</summary>
internal sealed class StructBuffer
{
    private byte[] _bytes = new byte[64];

    public int Length { get; private set; }

    /// <summary>
    /// The span points into the current array, so fill it before the next Reserve, which may move
    /// the data to a new one.
    /// </summary>
    public Span<byte> Reserve(int count)
    {
        if (_bytes.Length - Length < count)
        {
            long wanted = Math.Max((long)_bytes.Length * 2, (long)Length + count);
            if (wanted > Array.MaxLength)
                throw new StructException("packed string is too large");
            Array.Resize(ref _bytes, (int)wanted);
        }
        var span = _bytes.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void Zeros(int count) => Reserve(count).Clear();

    public byte[] ToArray() => _bytes.AsSpan(0, Length).ToArray();
}
