using System.Globalization;
using ZanClient.Define;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>The whole file as UTF-8 text (a byte-order mark is honoured); raises for a missing file.</summary>
    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>The version held in <paramref name="verfile"/>, or null when the file does not exist.</summary>
    public static VersionInfo? GetVersionInfo(string verfile)
    {
        return File.Exists(verfile) ? InitVersionInfo(File.ReadAllText(verfile)) : null;
    }

    /// <summary>
    /// Parses "a.b.c" (parts beyond the third ignored). Null for an empty text; missing parts are left
    /// empty, so a short text still gives a version that compares lower than any full one.
    /// </summary>
    public static VersionInfo? InitVersionInfo(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            return null;
        }
        string[] parts = content.Trim().Split('.');
        return new VersionInfo
        {
            mainVersion = parts.Length > 0 ? parts[0] : string.Empty,
            primaryVersion = parts.Length > 1 ? parts[1] : string.Empty,
            patchVersion = parts.Length > 2 ? parts[2] : string.Empty,
        };
    }

    /// <summary>
    /// Reads a file list ("name|md5|place|size" lines separated by CR LF) into name → place.
    /// A repeated name raises; a line with fewer than three fields or a place that is not a number
    /// raises a <see cref="FormatException"/> naming the line, since such a list cannot be trusted.
    /// </summary>
    public static Dictionary<string, ResPlaceType> GetFileList(string filePath)
    {
        var result = new Dictionary<string, ResPlaceType>();
        string[] lines = File.ReadAllText(filePath).Split("\r\n");
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            string[] fields = line.Split('|');
            if (fields.Length < 3 || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int place))
            {
                throw new FormatException($"{filePath}: malformed file list line {i + 1}: \"{line}\"");
            }
            result.Add(fields[0], (ResPlaceType)place);
        }
        return result;
    }

    /// <summary>
    /// Copies <paramref name="srcDir"/> into <paramref name="destDir"/> recursively, overwriting, skipping
    /// files whose extension equals <paramref name="filter"/> (none without one). A missing source does nothing.
    /// </summary>
    public static void CopyDir(string srcDir, string destDir, string? filter = null)
    {
        if (!Directory.Exists(srcDir))
        {
            return;
        }
        Directory.CreateDirectory(destDir);
        foreach (string file in Directory.GetFiles(srcDir))
        {
            if (Path.GetExtension(file) != filter)
            {
                File.Copy(file, Path.Combine(destDir, Path.GetFileName(file)), true);
            }
        }
        foreach (string dir in Directory.GetDirectories(srcDir))
        {
            CopyDir(dir, Path.Combine(destDir, Path.GetFileName(dir)), filter);
        }
    }
}
