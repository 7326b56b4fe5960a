/*
 * Collects named payloads in memory and writes them as one bundle in the layout that BundleFormat
 * reads back. Add checks each asset and keeps it in a list; WriteTo then walks that list twice,
 * first for the table of contents and then for the payloads, and ToArray does the same into
 * memory. Writing leaves the list unchanged, so a writer can be written out again or added to
 * afterwards.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zanvoria.Engine.Bundles;

/// <summary>
/// Builds a bundle file. Assets are written in the order they were added, so the same additions give the
/// same bytes.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Holds the caller's arrays, not copies, so a payload changed after Add changes what is
    /// written.
    /// </summary>
    private readonly List<(string Name, AssetKind Kind, byte[] Payload)> _assets = new();

    /// <summary>Number of assets added so far.</summary>
    public int Count => _assets.Count;

    /// <summary>Adds an asset; a name may appear once per kind.</summary>
    public void Add(string name, AssetKind kind, byte[] payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(payload);
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentException($"Unknown asset type code {(byte)kind} for asset '{name}'.", nameof(kind));
        }
        // Counts bytes, not characters: 600 letters of two bytes each make 1200 and are refused.
        // BundleFormat rejects names over the same limit when reading, and the limit keeps the u16
        // name length in WriteTo from wrapping.
        if (Encoding.UTF8.GetByteCount(name) > 1024)
        {
            throw new ArgumentException($"Asset name '{name}' is longer than 1024 bytes.", nameof(name));
        }
        if (_assets.Exists(a => a.Name == name && a.Kind == kind))
        {
            throw new ArgumentException($"Asset '{name}' of type {kind} is added twice; asset names must be unique per type.", nameof(name));
        }
        _assets.Add((name, kind, payload));
    }

    /// <summary>The complete bundle file.</summary>
    public byte[] ToArray()
    {
        var file = new MemoryStream();
        WriteTo(file);
        return file.ToArray();
    }

    /// <summary>Writes the complete bundle file to <paramref name="file"/>.</summary>
    public void WriteTo(Stream file)
    {
        var table = new MemoryStream();
        // Offsets count from the first header byte, so the table's size must be known before its
        // first entry is written. One asset named "a" gives a table of 24 bytes and a payload at
        // 24 + 24 = 48.
        long offset = BundleFormat.HeaderSize + TableLength();
        Span<byte> number = stackalloc byte[8];
        foreach (var (name, kind, payload) in _assets)
        {
            byte[] nameBytes = Encoding.UTF8.GetBytes(name);
            table.WriteByte((byte)kind);
            BinaryPrimitives.WriteUInt16LittleEndian(number, (ushort)nameBytes.Length);
            table.Write(number[..2]);
            table.Write(nameBytes);
            BinaryPrimitives.WriteUInt64LittleEndian(number, (ulong)offset);
            table.Write(number);
            BinaryPrimitives.WriteUInt64LittleEndian(number, (ulong)payload.LongLength);
            table.Write(number);
            BinaryPrimitives.WriteUInt32LittleEndian(number, Crc32.Compute(payload));
            table.Write(number[..4]);
            offset += payload.LongLength;
        }
        byte[] tableBytes = table.ToArray();

        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)_assets.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)tableBytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], Crc32.Compute(tableBytes));
        // Comes last because it covers the 20 bytes before it, the table's checksum included.
        BinaryPrimitives.WriteUInt32LittleEndian(header[20..], Crc32.Compute(header[..20]));
        file.Write(header);
        file.Write(tableBytes);
        // Must keep the order of the table loop, whose running offset assumed it.
        foreach (var asset in _assets)
        {
            file.Write(asset.Payload);
        }
    }

    /// <summary>
    /// Must add up exactly the fields WriteTo puts in an entry; a difference would shift each
    /// payload offset.
    /// </summary>
    private long TableLength()
    {
        long length = 0;
        foreach (var asset in _assets)
        {
            length += 1 + 2 + Encoding.UTF8.GetByteCount(asset.Name) + 8 + 8 + 4;
        }
        return length;
    }
}
