using System.Text.Json;

namespace Zanvoria.Engine;

/// <summary>A scene file read into memory: {"name": ..., "objects": [object nodes]}. Objects are built when the scene activates.</summary>
internal sealed class SceneDocument
{
    private readonly JsonDocument json;

    private SceneDocument(string name, string path, JsonDocument json)
    {
        Name = name;
        Path = path;
        this.json = json;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>Reads and checks the file; a missing or malformed file is logged and gives null.</summary>
    public static SceneDocument? Read(string path, int buildIndex)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scene {buildIndex} cannot be loaded: {path} cannot be read ({e.Message}).");
            return null;
        }
        try
        {
            JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects)
                || objects.ValueKind != JsonValueKind.Array)
            {
                doc.Dispose();
                Log.Error($"Scene {buildIndex} cannot be loaded: {path} is not a scene file (no \"objects\" array).");
                return null;
            }
            string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()!
                : System.IO.Path.GetFileNameWithoutExtension(path);
            return new SceneDocument(name, path, doc);
        }
        catch (JsonException e)
        {
            Log.Error($"Scene {buildIndex} cannot be loaded: {path} is malformed JSON ({e.Message}).");
            return null;
        }
    }

    /// <summary>Builds the objects into the scene, roots in file order, then wakes them.</summary>
    public void Instantiate(Scene scene)
    {
        List<GameObject> roots;
        try
        {
            roots = new Serialization.ObjectTreeReader(Path).ReadRoots(json.RootElement.GetProperty("objects"));
        }
        catch (JsonException e)
        {
            Log.Error($"Scene '{Name}' cannot be built: {Path}: {e.Message}");
            return;
        }
        finally
        {
            json.Dispose();
        }
        // Everything is linked before the first Awake, so Awake sees its references.
        foreach (GameObject root in roots)
        {
            root.RootScene = scene;
            scene.AddRoot(root);
        }
        foreach (GameObject root in roots)
        {
            root.RefreshActiveInHierarchy();
        }
    }
}
