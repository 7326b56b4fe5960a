using System.Text.Json;

namespace Zanvoria.Pack.Copy;

/// <summary>
/// The settings file of the copy command: the project folder copies come from, the folder they go to (both relative
/// to the settings file unless absolute) and the list of copies, each a file or a folder of the project and the
/// place under the destination it goes to.
/// </summary>
public sealed class CopySettings
{
    /// <summary>The file name the command looks for when none is given, in the game folder of the repository.</summary>
    public const string DefaultPath = "game/copy.settings.json";

    public required string ProjectRoot { get; init; }

    public required string DestinationRoot { get; init; }

    public required IReadOnlyList<CopyEntry> Copies { get; init; }

    /// <summary>Reads a settings file; roots come back as full paths.</summary>
    /// <exception cref="PackException">The file is missing or not of the documented form; the message says what is wrong.</exception>
    public static CopySettings Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new PackException($"copy settings {path} do not exist");
        }
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new PackException($"copy settings {path} are not valid JSON: {e.Message}");
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new PackException($"copy settings {path} must hold an object with projectRoot, destinationRoot and copies");
        }
        string projectRoot = Path.GetFullPath(Text(root, "projectRoot", path), folder);
        string destinationRoot = Path.GetFullPath(Text(root, "destinationRoot", path), folder);
        if (!root.TryGetProperty("copies", out JsonElement copies) || copies.ValueKind != JsonValueKind.Array)
        {
            throw new PackException($"copy settings {path}: \"copies\" must be a list of {{ \"from\": ..., \"to\": ... }}");
        }
        var entries = new List<CopyEntry>();
        int index = 0;
        foreach (JsonElement copy in copies.EnumerateArray())
        {
            index++;
            string where = $"{path}: copy {index}";
            if (copy.ValueKind != JsonValueKind.Object)
            {
                throw new PackException($"{where} must be an object with \"from\" and \"to\"");
            }
            entries.Add(new CopyEntry(index, Text(copy, "from", where), Text(copy, "to", where)));
        }
        return new CopySettings { ProjectRoot = projectRoot, DestinationRoot = destinationRoot, Copies = entries };
    }

    private static string Text(JsonElement owner, string key, string where) =>
        owner.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new PackException($"{where}: \"{key}\" must be a non-empty text");
}
