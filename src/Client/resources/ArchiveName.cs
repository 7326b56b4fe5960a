using System.Globalization;

namespace ZanClient.Manager;

/// <summary>What a script archive's name says: "scripts_350.zip" unpacks 350 files into the folder "scripts".</summary>
internal readonly record struct ArchiveName(string Folder, uint FileCount)
{
    /// <summary>Whether the listed path names a script archive: it starts with one of the data prefixes.</summary>
    public static bool IsArchive(string path, string prefix) => path.StartsWith(prefix, StringComparison.Ordinal);

    /// <summary>Reads folder and count from the archive's file name; null with a reason when the name is not of that form.</summary>
    public static ArchiveName? Parse(string path, out string? error)
    {
        string name = Path.GetFileName(path);
        string[] parts = (name.EndsWith(".zip", StringComparison.Ordinal) ? name[..^4] : name).Split('_');
        if (parts.Length != 2 || parts[0].Length == 0
            || !uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out uint count))
        {
            error = $"archive name \"{name}\" is not of the form <folder>_<file count>.zip";
            return null;
        }
        error = null;
        return new ArchiveName(parts[0], count);
    }
}
