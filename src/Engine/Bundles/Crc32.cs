namespace Zanvoria.Engine.Bundles;

/// <summary>CRC-32 (IEEE 802.3, reflected, as zip and PNG use it), through the platform's vectorised implementation.</summary>
public static class Crc32
{
    /// <summary>The CRC-32 of <paramref name="data"/>.</summary>
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
