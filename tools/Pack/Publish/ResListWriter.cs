using System.Security.Cryptography;
using System.Text;

namespace Zanvoria.Pack.Publish;

/// <summary>Writes "files.txt" for a content folder: one CR LF line "path|md5|place|size" per file, in path order.</summary>
public static class ResListWriter
{
    /// <summary>The control files themselves are not listed.</summary>
    public static readonly string[] ControlFiles = { "files.txt", "version.txt", ZanClient.Manager.ResListSignature.FileName };

    // Listed files are read from the packaged content on first start (the place field's StreamAsset).
    private const int Place = 0;

    /// <summary>The list text for every file below <paramref name="folder"/>, skipping control files and dot files.</summary>
    public static string Build(string folder)
    {
        var text = new StringBuilder();
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                     .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
                     .Where(IsListed)
                     .Order(StringComparer.Ordinal))
        {
            string full = Path.Combine(folder, file);
            string digest;
            using (FileStream stream = File.OpenRead(full))
            {
                digest = Convert.ToHexStringLower(MD5.HashData(stream));
            }
            text.Append(file).Append('|').Append(digest).Append('|').Append(Place).Append('|')
                .Append(new FileInfo(full).Length).Append("\r\n");
        }
        return text.ToString();
    }

    private static bool IsListed(string relative) =>
        !ControlFiles.Contains(relative)
        && !relative.Split('/').Any(part => part.StartsWith('.'))
        && !relative.EndsWith(".tmp", StringComparison.Ordinal);
}
