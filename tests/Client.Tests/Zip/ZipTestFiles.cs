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

    public static string[] EntryNames(string path)
    {
        using ZipArchive archive = ZipFile.OpenRead(path);
        return archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal).ToArray();
    }
}
