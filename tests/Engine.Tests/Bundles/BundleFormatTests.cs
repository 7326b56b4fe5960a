/*
 * Checks the bundle format at byte level, without opening a bundle from disk: BundleWriter builds
 * a file in memory and BundleFormat.ReadTable parses it from a stream. ReadTable gives the entries
 * and an empty error, or null and a reason. The damage cases come from helpers that edit a copy of
 * a good file. Those that aim at a check behind the checksums re-seal the table checksum first and
 * the header checksum second, since the header holds the table's. AssetBundleTests borrows
 * RewriteFirstEntry for its damaged variants.
 */
using System.Buffers.Binary;
using System.Text;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Engine.Tests.Bundles;

public class BundleFormatTests
{
    [Fact]
    public void Table_lists_every_asset_in_the_order_added_with_payloads_after_the_table()
    {
        byte[] file = BundleFixture.ThreeTexts();
        BundleEntry[]? entries = BundleFormat.ReadTable(new MemoryStream(file), out string error);

        Assert.NotNull(entries);
        Assert.Equal("", error);
        Assert.Equal(new[] { "a", "b", "c" }, entries!.Select(e => e.Name));
        Assert.All(entries, e => Assert.Equal(AssetKind.Text, e.Kind));
        // The last payload ends exactly at the end of the file, so losing even one byte puts an
        // entry outside it.
        Assert.Equal(file.Length, entries[^1].Offset + entries[^1].Length);
        // Offsets count from the start of the file, not from the end of the table.
        Assert.Equal("bbb", Encoding.UTF8.GetString(file, (int)entries[1].Offset, 3));
    }

    /// <summary>
    /// The nine digits are the usual check input for this CRC-32. The IEND row matches the checksum
    /// that closes a PNG, because a chunk's checksum covers its type and data and IEND has no data.
    /// </summary>
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Checksums_are_the_crc32_zip_and_png_use(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Same_assets_give_the_same_bytes()
    {
        // Two separate builds must match byte for byte, so the writer may put nothing in the file
        // that varies between runs.
        Assert.Equal(BundleFixture.ThreeTexts(), BundleFixture.ThreeTexts());
    }

    [Fact]
    public void Reading_the_table_does_not_touch_the_payloads()
    {
        var writer = new BundleWriter();
        writer.Add("big", AssetKind.Text, new byte[1 << 20]);
        byte[] file = writer.ToArray();
        var stream = new CountingStream(file);

        Assert.NotNull(BundleFormat.ReadTable(stream, out _));
        // The payload is 1,048,576 bytes; 200 leaves room for the header and a one-entry table but
        // not for a read ahead into the payload.
        Assert.True(stream.BytesRead < 200, $"read {stream.BytesRead} bytes to open");
    }

    [Fact]
    public void Writer_refuses_a_second_asset_of_the_same_name_and_type_but_not_of_another_type()
    {
        var writer = new BundleWriter();
        writer.Add("hero", AssetKind.Texture, [1]);
        // Name and kind together form the key, so "hero" as a sprite is accepted beside "hero" as
        // a texture.
        writer.Add("hero", AssetKind.Sprite, [1]);
        var e = Assert.Throws<ArgumentException>(() => writer.Add("hero", AssetKind.Texture, [2]));
        Assert.Contains("hero", e.Message);
        // A cast can produce a kind the writer does not know; it is refused when added, before any
        // file exists.
        Assert.Throws<ArgumentException>(() => writer.Add("x", (AssetKind)200, [2]));
    }

    /// <summary>
    /// Each row holds a label, a change to a good file and a part of the expected reason. Plain
    /// flips leave a checksum stale and are caught by it, while the Rewrite rows re-seal and reach
    /// the check behind it. The huge offset is chosen to wrap: ulong.MaxValue - 3 plus the 40-byte
    /// length is 36 in 64 bits, which would look like a place inside the file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty file", _ => [], "too short" },
        { "other magic", f => Patch(f, 0, "ZIPX"u8.ToArray()), "bad magic" },
        { "header bit flipped", f => Flip(f, 9), "header is damaged" },
        { "table bit flipped", f => Flip(f, BundleFormat.HeaderSize + 4), "table of contents is damaged" },
        { "cut inside the table", f => f[..(BundleFormat.HeaderSize + 5)], "past the end" },
        { "cut inside the last payload", f => f[..^1], "outside the file" },
        { "huge offset", f => RewriteFirstEntry(f, offset: ulong.MaxValue - 3, length: null), "outside the file" },
        { "huge length", f => RewriteFirstEntry(f, offset: null, length: ulong.MaxValue), "outside the file" },
        { "offset inside the table", f => RewriteFirstEntry(f, offset: 3, length: null), "outside the file" },
        { "unknown type code", f => RewriteFirstKind(f, 77), "unknown asset type code 77" },
        { "version from the future", f => RewriteHeader(f, h => BinaryPrimitives.WriteUInt16LittleEndian(h[4..], 9)), "version 9" },
        { "entry count too large", f => RewriteHeader(f, h => BinaryPrimitives.WriteUInt32LittleEndian(h[8..], 100000)), "entry count" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_gives_no_table_and_says_why(string what, Func<byte[], byte[]> damage, string reason)
    {
        byte[] file = damage(BundleFixture.ThreeTexts());
        BundleEntry[]? entries = BundleFormat.ReadTable(new MemoryStream(file), out string error);

        Assert.True(entries == null, what);
        Assert.Contains(reason, error);
    }

    private static byte[] Flip(byte[] file, int at)
    {
        byte[] copy = (byte[])file.Clone();
        // XOR with a non-zero mask changes the byte whatever its value.
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] Patch(byte[] file, int at, byte[] bytes)
    {
        byte[] copy = (byte[])file.Clone();
        bytes.CopyTo(copy, at);
        return copy;
    }

    /// <summary>Changes header fields and re-seals the header checksum, so only the field itself is wrong.</summary>
    internal static byte[] RewriteHeader(byte[] file, SpanAction edit)
    {
        byte[] copy = (byte[])file.Clone();
        Span<byte> header = copy.AsSpan(0, BundleFormat.HeaderSize);
        edit(header);
        // Runs after the edit, because the checksum at byte 20 covers the 20 bytes before it.
        BinaryPrimitives.WriteUInt32LittleEndian(header[20..], Crc32.Compute(header[..20]));
        return copy;
    }

    /// <summary>Changes the first entry's offset or length and re-seals both checksums.</summary>
    internal static byte[] RewriteFirstEntry(byte[] file, ulong? offset, ulong? length)
    {
        byte[] copy = (byte[])file.Clone();
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(BundleFormat.HeaderSize + 1));
        // An entry starts with one byte of kind and two of name length, then the name, the 8-byte
        // offset and the 8-byte length. For "a" the offset is 4 bytes into the table and the
        // length 12.
        int at = BundleFormat.HeaderSize + 3 + nameLength;
        if (offset is { } o)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(at), o);
        }
        if (length is { } l)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(at + 8), l);
        }
        return Reseal(copy);
    }

    internal static byte[] RewriteFirstKind(byte[] file, byte kind)
    {
        byte[] copy = (byte[])file.Clone();
        // The kind is the first byte of an entry, and the first entry starts right after the
        // header.
        copy[BundleFormat.HeaderSize] = kind;
        return Reseal(copy);
    }

    private static byte[] Reseal(byte[] copy)
    {
        // Takes the table length from the header at byte 12, so that field must still be right
        // when this is called.
        int tableLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(12));
        uint crc = Crc32.Compute(copy.AsSpan(BundleFormat.HeaderSize, tableLength));
        // The table checksum is itself a header field, so it is written through RewriteHeader,
        // which then seals the header over it.
        return RewriteHeader(copy, h => BinaryPrimitives.WriteUInt32LittleEndian(h[16..], crc));
    }

    internal delegate void SpanAction(Span<byte> header);

    private sealed class CountingStream(byte[] data) : MemoryStream(data)
    {
        public long BytesRead { get; private set; }

        public override int Read(Span<byte> buffer)
        {
            int n = base.Read(buffer);
            BytesRead += n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = base.Read(buffer, offset, count);
            // Adds what the read returned, which can be less than count near the end of the data.
            BytesRead += n;
            return n;
        }
    }
}
