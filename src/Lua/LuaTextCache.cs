using System.Text;

namespace Zanvoria.Lua;

/// <summary>
/// The C# strings of short Lua strings read lately, so a script that passes the same names again and again
/// ("Echo", an event's name) costs no new string per call. Entries are found by the Lua string's address
/// and always checked byte for byte, so a string that took a freed one's place is never mistaken for it.
/// </summary>
internal sealed unsafe class LuaTextCache
{
    /// <summary>Longer strings are decoded afresh each time: they are rarely repeated names.</summary>
    public const int MaxBytes = 64;

    private const int Slots = 256;

    private readonly byte[]?[] bytes = new byte[]?[Slots];
    private readonly string?[] texts = new string?[Slots];

    /// <summary>The text of the <paramref name="length"/> UTF-8 bytes at <paramref name="p"/> (at most <see cref="MaxBytes"/>).</summary>
    public string Get(byte* p, int length)
    {
        var source = new ReadOnlySpan<byte>(p, length);
        int slot = (int)((((nuint)p >> 3) ^ (nuint)length) % Slots);
        byte[]? kept = bytes[slot];
        if (kept != null && source.SequenceEqual(kept))
        {
            return texts[slot]!;
        }
        string text = Encoding.UTF8.GetString(source);
        bytes[slot] = source.ToArray();
        texts[slot] = text;
        return text;
    }
}
