using System.Buffers.Binary;
using System.Text;

namespace Zanvoria.Engine.Bundles;

/// <summary>
/// The bundle file layout. All numbers little-endian.
/// Header (24 bytes): "ZVAB", u16 version, u16 reserved (0), u32 entry count, u32 table length,
/// u32 CRC-32 of the table, u32 CRC-32 of the 20 header bytes before it.
/// Table: per entry u8 kind, u16 name length, UTF-8 name, u64 offset, u64 length, u32 payload CRC-32.
/// Payloads follow the table at the offsets the table gives.
/// </summary>
public static class BundleFormat
{
    /// <summary>Size of the fixed header.</summary>
    public const int HeaderSize = 24;

    /// <summary>The format version this engine reads and writes.</summary>
    public const ushort Version = 1;

    // A table larger than this is damage, not content: a bundle of many thousands of assets stays far below.
    private const int MaxTableLength = 16 * 1024 * 1024;
    private const int MinEntrySize = 1 + 2 + 1 + 8 + 8 + 4;
    private const int MaxNameBytes = 1024;

    internal static ReadOnlySpan<byte> Magic => "ZVAB"u8;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// Reads and checks the header and table of a bundle; reads nothing else.
    /// Gives null and the reason in <paramref name="error"/> for a truncated or damaged file.
    /// </summary>
    public static BundleEntry[]? ReadTable(Stream stream, out string error) => ReadTable(stream, ReadOnlySpan<byte>.Empty, out error);

    /// <summary>
    /// As <see cref="ReadTable(Stream, out string)"/>, taking what it needs from <paramref name="fileStart"/> (the
    /// file's first bytes, already read) where that covers it.
    /// </summary>
    public static BundleEntry[]? ReadTable(Stream stream, ReadOnlySpan<byte> fileStart, out string error)
    {
        long fileLength = stream.Length;
        Span<byte> header = stackalloc byte[HeaderSize];
        if (fileLength < HeaderSize || !ReadAt(stream, fileStart, 0, header))
        {
            error = "file too short for a bundle header";
            return null;
        }
        if (!header[..4].SequenceEqual(Magic))
        {
            error = "not a bundle file (bad magic)";
            return null;
        }
        if (Crc32.Compute(header[..20]) != BinaryPrimitives.ReadUInt32LittleEndian(header[20..]))
        {
            error = "bundle header is damaged (checksum mismatch)";
            return null;
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != Version)
        {
            error = $"unsupported bundle format version {version} (this engine reads {Version})";
            return null;
        }
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        uint tableLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        uint tableCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
        if (tableLength > MaxTableLength || tableLength > fileLength - HeaderSize)
        {
            error = $"table of contents length {tableLength} runs past the end of the file ({fileLength} bytes)";
            return null;
        }
        if (count > tableLength / MinEntrySize)
        {
            error = $"entry count {count} does not fit a table of {tableLength} bytes";
            return null;
        }
        var table = new byte[tableLength];
        if (!ReadAt(stream, fileStart, HeaderSize, table))
        {
            error = "file ends inside the table of contents";
            return null;
        }
        if (Crc32.Compute(table) != tableCrc)
        {
            error = "table of contents is damaged (checksum mismatch)";
            return null;
        }
        return ParseTable(table, (int)count, fileLength, out error);
    }

    private static BundleEntry[]? ParseTable(byte[] table, int count, long fileLength, out string error)
    {
        long payloadStart = HeaderSize + (long)table.Length;
        var entries = new BundleEntry[count];
        var seen = new HashSet<(string, AssetKind)>(count);
        int pos = 0;
        for (int i = 0; i < count; i++)
        {
            if (table.Length - pos < 3)
            {
                error = $"table entry {i} is cut short";
                return null;
            }
            var kind = (AssetKind)table[pos];
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(pos + 1));
            pos += 3;
            if (!Enum.IsDefined(kind))
            {
                error = $"table entry {i} has unknown asset type code {(byte)kind}";
                return null;
            }
            if (nameLength == 0 || nameLength > MaxNameBytes || table.Length - pos < nameLength + 20)
            {
                error = $"table entry {i} has a bad name length {nameLength}";
                return null;
            }
            string name;
            try
            {
                name = StrictUtf8.GetString(table, pos, nameLength);
            }
            catch (DecoderFallbackException)
            {
                error = $"table entry {i} has a name that is not UTF-8";
                return null;
            }
            pos += nameLength;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(table.AsSpan(pos));
            ulong length = BinaryPrimitives.ReadUInt64LittleEndian(table.AsSpan(pos + 8));
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(pos + 16));
            pos += 20;
            // Compare without adding so that huge values cannot overflow past the check.
            if (offset < (ulong)payloadStart || offset > (ulong)fileLength || length > (ulong)fileLength - offset)
            {
                error = $"asset '{name}' lies outside the file (offset {offset}, length {length}, file {fileLength} bytes)";
                return null;
            }
            if (!seen.Add((name, kind)))
            {
                error = $"asset '{name}' of type {kind} is listed twice";
                return null;
            }
            entries[i] = new BundleEntry(name, kind, (long)offset, (long)length, crc);
        }
        if (pos != table.Length)
        {
            error = "table of contents has trailing bytes";
            return null;
        }
        error = "";
        return entries;
    }

    /// <summary>Reads exactly <paramref name="buffer"/>.Length bytes at <paramref name="offset"/>; false when the file ends first.</summary>
    private static bool ReadAt(Stream stream, ReadOnlySpan<byte> fileStart, long offset, Span<byte> buffer)
    {
        if (offset + buffer.Length <= fileStart.Length)
        {
            fileStart.Slice((int)offset, buffer.Length).CopyTo(buffer);
            return true;
        }
        return ReadFully(stream, offset, buffer);
    }

    internal static bool ReadFully(Stream stream, long offset, Span<byte> buffer)
    {
        stream.Position = offset;
        while (buffer.Length > 0)
        {
            int n = stream.Read(buffer);
            if (n <= 0)
            {
                return false;
            }
            buffer = buffer[n..];
        }
        return true;
    }
}
