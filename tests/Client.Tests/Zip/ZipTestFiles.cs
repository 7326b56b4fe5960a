using System.IO.Compression;
using System.Text;

namespace Zanvoria.Client.Tests.Zip;

/// <summary>Writes test archives entry by entry, hostile names included.</summary>
internal static class ZipTestFiles
{
    public static string Archive(string path, params string[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var archive = new ZipArchive(File.Create(path), ZipArchiveMode.Create);
        foreach (string entry in entries)
        {
            ZipArchiveEntry e = archive.CreateEntry(entry);
            if (!entry.EndsWith('/'))
            {
                using Stream s = e.Open();
                s.Write(Encoding.UTF8.GetBytes("-- " + entry));
            }
        }
        return path;
    }

    /// <summary>
    /// An archive of stored (uncompressed) entries in which one byte of <paramref name="damaged"/>'s content is
    /// flipped after writing, so its local header and sizes stay right and only its CRC-32 tells.
    /// </summary>
    public static string StoredWithDamage(string path, string damaged, params string[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var archive = new ZipArchive(File.Create(path), ZipArchiveMode.Create))
        {
            foreach (string entry in entries)
            {
                using Stream s = archive.CreateEntry(entry, CompressionLevel.NoCompression).Open();
                s.Write(Encoding.UTF8.GetBytes("-- " + entry));
            }
        }
        byte[] bytes = File.ReadAllBytes(path);
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes("-- " + damaged));
        if (at < 0)
        {
            throw new InvalidOperationException($"the content of {damaged} is not stored as is in {path}");
        }
        bytes[at + 1] ^= 0x20;
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static string[] EntryNames(string path)
    {
        using ZipArchive archive = ZipFile.OpenRead(path);
        return archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal).ToArray();
    }
}
