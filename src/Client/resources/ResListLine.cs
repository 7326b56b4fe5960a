using System.Globalization;

namespace ZanClient.Manager;

/// <summary>One checked line of a downloaded "files.txt": where the file goes, its digest and its size.</summary>
internal sealed record ResListLine(string Line, string Path, string LocalFile, string Digest, long Size)
{
    /// <summary>No resource of the game comes near this; a larger size field is a broken or hostile list.</summary>
    public const long MaxFileSize = 1L << 32;

    /// <summary>
    /// Checks every line of the list before anything is written: four or more "|" fields, a path that stays
    /// inside the data folder, a size from 0 to <see cref="MaxFileSize"/>. Null with the first fault otherwise.
    /// </summary>
    public static List<ResListLine>? ParseAll(string text, string dataPath, out string? error)
    {
        var result = new List<ResListLine>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0 || line == "\r")
            {
                continue;
            }
            string where = $"files.txt line {i + 1}";
            string[] fields = line.Split('|');
            if (fields.Length < 4)
            {
                error = $"{where}: needs path|md5|place|size, got \"{line.TrimEnd('\r')}\"";
                return null;
            }
            string path = fields[0].Trim();
            string? local = ResPath.Resolve(dataPath, path);
            if (local == null)
            {
                error = $"{where}: path \"{path}\" would land outside the data folder";
                return null;
            }
            string sizeText = fields[3].Replace("\r", string.Empty).Trim();
            if (!long.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out long size) || size > MaxFileSize)
            {
                error = $"{where}: size \"{sizeText}\" is not a number of bytes from 0 to {MaxFileSize}";
                return null;
            }
            if (!seen.Add(path))
            {
                error = $"{where}: \"{path}\" is listed twice";
                return null;
            }
            result.Add(new ResListLine(line, path, local, fields[1].Trim(), size));
        }
        error = null;
        return result;
    }
}
