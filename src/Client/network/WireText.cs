using System.Text;
using LiteNetLib.Utils;

namespace ZanClient.Network;

/// <summary>
/// The byte layout shared with the game server: texts are a 4-byte little-endian byte count followed
/// by the UTF-8 bytes, both in message names and in the connection key.
/// </summary>
internal static class WireText
{
    /// <summary>Names up to this many bytes are encoded on the stack.</summary>
    private const int StackNameBytes = 256;

    /// <summary>Appends <paramref name="text"/> as a count and its UTF-8 bytes; an empty text is a count of 0.</summary>
    public static void PutString(NetDataWriter writer, string text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        writer.Put(count);
        if (count == 0)
        {
            return;
        }
        Span<byte> bytes = count <= StackNameBytes ? stackalloc byte[StackNameBytes] : new byte[count];
        bytes = bytes[..count];
        Encoding.UTF8.GetBytes(text, bytes);
        writer.Put(bytes);
    }

    /// <summary>The connection data of a connection request: the key in the string form above.</summary>
    public static NetDataWriter ConnectionData(string key)
    {
        var writer = new NetDataWriter(true, 4 + Encoding.UTF8.GetByteCount(key));
        PutString(writer, key);
        return writer;
    }
}
