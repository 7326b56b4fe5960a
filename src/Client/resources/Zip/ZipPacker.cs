using System.IO.Compression;
using System.Text.RegularExpressions;

namespace ZanClient.Component;

/// <summary>The create step of the zip support: a folder tree into one archive.</summary>
internal static class ZipPacker
{
    /// <summary>
    /// Writes <paramref name="srcDir"/> into <paramref name="zipfile"/> with entry names relative to it, in
    /// ordinal order so the same tree gives the same entry list. Folders with nothing packed inside get an
    /// entry of their own; <paramref name="fileType"/>, when given, keeps only files whose names match
    /// ".*\.(" + fileType + ")$".
    /// </summary>
    public static void Pack(string zipfile, string srcDir, string? fileType)
    {
        if (!Directory.Exists(srcDir))
        {
            throw new DirectoryNotFoundException($"Cannot pack {zipfile}: the folder {srcDir} does not exist");
        }
        Regex? filter = fileType == null ? null : new Regex(@".*\.(" + fileType + ")$", RegexOptions.CultureInvariant);
        string temp = zipfile + ".tmp";
        using (var archive = new ZipArchive(new FileStream(temp, FileMode.Create, FileAccess.Write), ZipArchiveMode.Create))
        {
            AddFolder(archive, srcDir, "", filter);
        }
        File.Move(temp, zipfile, overwrite: true);
    }

    // Gives whether anything was packed below the folder, so an empty one gets its own entry.
    private static bool AddFolder(ZipArchive archive, string folder, string prefix, Regex? filter)
    {
        bool any = false;
        foreach (string file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file);
            if (filter == null || filter.IsMatch(name))
            {
                archive.CreateEntryFromFile(file, prefix + name, CompressionLevel.Optimal);
                any = true;
            }
        }
        foreach (string dir in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            string entry = prefix + Path.GetFileName(dir) + "/";
            if (!AddFolder(archive, dir, entry, filter))
            {
                archive.CreateEntry(entry);
            }
            any = true;
        }
        return any;
    }
}
