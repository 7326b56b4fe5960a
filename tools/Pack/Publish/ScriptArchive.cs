using System.IO.Compression;

namespace Zanvoria.Pack.Publish;

/// <summary>
/// Packs the game's scripts into "scripts_&lt;file count&gt;.zip" at the top of a content folder. The same
/// scripts give the same bytes (path order, fixed entry times), so an unchanged archive is not downloaded again.
/// </summary>
public static class ScriptArchive
{
    public const string Prefix = "scripts_";

    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes the archive of <paramref name="scriptsFolder"/> into <paramref name="contentFolder"/>, replacing older ones; gives its name.</summary>
    public static string Write(string scriptsFolder, string contentFolder)
    {
        if (!Directory.Exists(scriptsFolder))
        {
            throw new PackException($"scripts folder {scriptsFolder} does not exist");
        }
        string[] files = Directory.EnumerateFiles(scriptsFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(scriptsFolder, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(part => part.StartsWith('.')))
            .Order(StringComparer.Ordinal)
            .ToArray();
        string name = Prefix + files.Length + ".zip";
        foreach (string old in Directory.EnumerateFiles(contentFolder, Prefix + "*.zip"))
        {
            File.Delete(old);
        }
        string path = Path.Combine(contentFolder, name);
        string temp = path + ".tmp";
        using (var archive = new ZipArchive(File.Create(temp), ZipArchiveMode.Create))
        {
            foreach (string file in files)
            {
                ZipArchiveEntry entry = archive.CreateEntry(file, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using Stream sink = entry.Open();
                using FileStream source = File.OpenRead(Path.Combine(scriptsFolder, file));
                source.CopyTo(sink);
            }
        }
        File.Move(temp, path, overwrite: true);
        return name;
    }
}
