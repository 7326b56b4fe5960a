using System.Buffers.Binary;

namespace Zanvoria.Client.Tests.Network;

/// <summary>Frames a hostile game server could send: every one of them must be dropped with an error line.</summary>
internal static class HostileFrames
{
    /// <summary>Every cut of a well-formed frame, of both protocols, down to the bare protocol byte.</summary>
    public static IEnumerable<byte[]> Truncations()
    {
        foreach (byte protocol in new byte[] { 0, 1 })
        {
            byte[] whole = ScriptedServer.Frame(protocol, "Login", new byte[] { 1, 2, 3 });
            for (int cut = 1; cut < whole.Length; cut++)
            {
                yield return whole[..cut];
            }
        }
    }

    /// <summary>Counts that lie: negative, beyond the packet, about 2 GB.</summary>
    public static IEnumerable<byte[]> HostileCounts()
    {
        int[] nameCounts = { int.MaxValue, int.MinValue + 1 + int.MaxValue, 6, 1_000_000, 0x7FFF_FFF0 };
        foreach (int count in nameCounts)
        {
            // Name counts above the bytes left; int.MinValue + 1 + int.MaxValue is 0 but the payload count is missing.
            yield return Header(1, count).Concat(new byte[] { (byte)'a', (byte)'b', (byte)'c' }).ToArray();
        }
        int[] payloadCounts = { -1, int.MinValue, int.MaxValue, 4, 0x4000_0000, unchecked((int)0x8000_0000) };
        foreach (int count in payloadCounts)
        {
            yield return Header(1, 1).Concat(new[] { (byte)'N' }).Concat(Count(count)).Concat(new byte[] { 9, 9, 9 }).ToArray();
        }
        // A negative name count reads as the empty name, after which the payload count must still fit.
        yield return Header(1, -5).Concat(Count(int.MaxValue)).ToArray();
        yield return Header(0, -1).ToArray();
    }

    private static IEnumerable<byte> Header(byte protocol, int nameCount) => new[] { protocol }.Concat(Count(nameCount));

    private static byte[] Count(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }
}
