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

    /// <summary>Removes the line's side files that cannot be continued: those of other digests, and the plain one.</summary>
    public static void RemoveStale(ResListLine line)
    {
        string? folder = Path.GetDirectoryName(line.LocalFile);
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }
        string name = Path.GetFileName(line.LocalFile);
        string current = For(line);
        foreach (string file in Directory.EnumerateFiles(folder, name + ".*"))
        {
            string fileName = Path.GetFileName(file);
            if (!fileName.EndsWith(Suffix, StringComparison.Ordinal) || fileName.Length < name.Length + Suffix.Length)
            {
                continue;
            }
            string middle = fileName[name.Length..^Suffix.Length];
            bool sideFile = middle.Length == 0 || (middle[0] == '.' && IsDigest(middle[1..]));
            if (sideFile && (file != current || middle.Length == 0))
            {
                ResFiles.TryDelete(file);
            }
        }
    }

    private static bool IsDigest(string digest) => digest.Length == 32 && digest.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
