using System.Text.Json;

namespace Zanvoria.Pack;

/// <summary>How one source folder becomes bundles, as listed in "pack.json".</summary>
/// <param name="AssetPath">Folder relative to the source folder, with forward slashes.</param>
/// <param name="PackType">PackSingleFile (a bundle per file), PackMultiFile (one bundle for the folder) or PackMultiDirectory (a bundle per subfolder).</param>
/// <param name="FileExtName">File name ending that selects the files; empty for every file.</param>
public sealed record PackRule(string AssetPath, PackType PackType, string FileExtName)
{
    public const string FileName = "pack.json";

    /// <summary>Reads the rules of "pack.json": {"bundles": [{"assetPath", "packType", "fileExtName"}]}.</summary>
    public static List<PackRule> Read(string sourceFolder)
    {
        string path = Path.Combine(sourceFolder, FileName);
        if (!File.Exists(path))
        {
            throw new PackException($"{FileName} not found in the source folder {sourceFolder}");
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            var rules = new List<PackRule>();
            foreach (JsonElement item in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                string assetPath = item.GetProperty("assetPath").GetString()!.Replace('\\', '/').Trim('/');
                string typeName = item.GetProperty("packType").GetString()!;
                if (!Enum.TryParse(typeName, out PackType packType) || !Enum.IsDefined(packType))
                {
                    throw new PackException($"{FileName}: unknown packType '{typeName}' for '{assetPath}' (use PackSingleFile, PackMultiFile or PackMultiDirectory)");
                }
                string ext = item.TryGetProperty("fileExtName", out JsonElement e) ? e.GetString() ?? "" : "";
                if (assetPath.Length == 0 || assetPath.Split('/').Any(part => part is "" or "." or ".."))
                {
                    throw new PackException($"{FileName}: assetPath '{assetPath}' must be a folder inside the source folder");
                }
                rules.Add(new PackRule(assetPath, packType, ext));
            }
            return rules;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new PackException($"{FileName} is not {{\"bundles\": [{{\"assetPath\", \"packType\", \"fileExtName\"}}]}}: {e.Message}");
        }
    }
}
