using System.Text;
using System.Text.Json;

namespace Zanvoria.Engine.Serialization;

/// <summary>
/// Reads and writes object templates: one JSON object node (name, tag, layer, active, transform or
/// rect, components with their fields, children). A read template lives in no scene; copy it with Instantiate.
/// </summary>
public static class TemplateSerializer
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The template, or null (logged with <paramref name="origin"/>) when the JSON is malformed.</summary>
    public static GameObject? Read(string json, string origin)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, ReadOptions);
            return new ObjectTreeReader(origin).ReadSingle(doc.RootElement);
        }
        catch (JsonException e)
        {
            Log.Error($"Template {origin} is malformed: {e.Message}");
            return null;
        }
    }

    /// <summary>The JSON of an object tree; references leaving the tree are written as null and logged.</summary>
    public static string Write(GameObject root)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            new ObjectTreeWriter(new[] { root }).WriteNode(writer, root);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The JSON of a scene file with the given root objects.</summary>
    public static string WriteScene(string sceneName, IReadOnlyList<GameObject> roots)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("name", sceneName);
            writer.WriteStartArray("objects");
            var treeWriter = new ObjectTreeWriter(roots);
            foreach (GameObject root in roots)
            {
                treeWriter.WriteNode(writer, root);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
