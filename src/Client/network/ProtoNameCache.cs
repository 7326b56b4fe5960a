using System.Text;

namespace ZanClient.Network;

/// <summary>
/// Decodes message names and keeps the first few distinct short ones, so the steady stream of a
/// game's message names costs no string per message. Bounded: names from a hostile sender can
/// fill it but never grow it. Used on the frame thread only.
/// </summary>
internal sealed class ProtoNameCache
{
    private const int Capacity = 64;
    private const int MaxCachedBytes = 64;

    private readonly byte[][] keys = new byte[Capacity][];
    private readonly string[] values = new string[Capacity];
    private int count;

    public string Get(ReadOnlySpan<byte> utf8)
    {
        for (int i = 0; i < count; i++)
        {
            if (utf8.SequenceEqual(keys[i]))
            {
                return values[i];
            }
        }
        string name = Encoding.UTF8.GetString(utf8);
        if (count < Capacity && utf8.Length <= MaxCachedBytes)
        {
            keys[count] = utf8.ToArray();
            values[count] = name;
            count++;
        }
        return name;
    }
}
