using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>
/// Where a listed file is downloaded to before its digest is checked: beside it, named after the digest it
/// must have ("res/a.zab.0cc1…9f.download"). A side file left by an interrupted start is therefore continued
/// only for the same expected content; one for another digest is stale and removed.
/// </summary>
internal static class DownloadSideFile
{
    private const string Suffix = ".download";

    /// <summary>The side file of <paramref name="line"/>; a digest that cannot name a file gives the plain one, never continued.</summary>
    public static string For(ResListLine line) =>
        IsDigest(line.Digest) ? line.LocalFile + "." + line.Digest + Suffix : line.LocalFile + Suffix;

    /// <summary>Bytes of a side file that a download can continue: its length when it is not past the listed size, else 0.</summary>
    public static long Kept(ResListLine line)
    {
        if (!IsDigest(line.Digest))
        {
            return 0;
        }
        var info = new FileInfo(For(line));
        return info.Exists && info.Length <= line.Size ? info.Length : 0;
    }

    /// <summary>
    /// Removes the side files of <paramref name="lines"/> that cannot be continued: those of other digests, and
    /// the plain ones. Each folder is listed once, however many of its files are listed; a folder that cannot be
    /// listed is left as it is (its downloads then show what is wrong with it).
    /// </summary>
    public static void RemoveStale(IEnumerable<ResListLine> lines)
    {
        foreach (IGrouping<string?, ResListLine> group in lines.GroupBy(line => Path.GetDirectoryName(line.LocalFile)))
        {
            if (group.Key is not { } folder || !Directory.Exists(folder))
            {
                continue;
            }
            // The file name of each listed file, with the name of the side file it may be continued from.
            var current = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (ResListLine line in group)
            {
                current[Path.GetFileName(line.LocalFile)] = Path.GetFileName(For(line));
            }
            try
            {
                foreach (string file in Directory.EnumerateFiles(folder, "*" + Suffix))
                {
                    if (IsStale(Path.GetFileName(file), current))
                    {
                        ResFiles.TryDelete(file);
                    }
                }
            }
            catch (Exception e)
            {
                // Nothing may escape the sweep, which runs ahead of the downloads: a side file left behind only
                // takes room.
                Log.Warning($"Cannot list {folder} for stale downloads: {e.Message}");
            }
        }
    }

    // "name.download", or "name.<digest>.download" for another digest than the listed one.
    private static bool IsStale(string fileName, Dictionary<string, string> current)
    {
        string stem = fileName[..^Suffix.Length];
        if (current.ContainsKey(stem))
        {
            return true;
        }
        int dot = stem.LastIndexOf('.');
        return dot > 0 && IsDigest(stem[(dot + 1)..]) && current.TryGetValue(stem[..dot], out string? side) && side != fileName;
    }

    private static bool IsDigest(string digest) => digest.Length == 32 && digest.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
