using System.Text;
using System.Text.Json;

namespace Zanvoria.Engine.Serialization;

/// <summary>
/// Reads and writes object templates: one JSON object node. A read template lives in no scene; copy it
/// with Instantiate. Scene files hold the same nodes: <c>{"name": "Battle", "objects": [node, ...]}</c>.
/// </summary>
/// <remarks>
/// A node, every key optional:
/// <code>
/// { "name": "Panel", "tag": "UICanvas", "layer": "UI" (or 5), "active": false,
///   "transform": { "position": [x, y, z], "rotation": [ex, ey, ez] (degrees) or [x, y, z, w], "scale": [x, y, z] },
///   "rect": { "anchorMin": [x, y], "anchorMax": [x, y], "pivot": [x, y], "anchoredPosition": [x, y], "sizeDelta": [x, y] },
///   "components": [ { "type": "Image" (plain name when unique, else full name), "enabled": false,
///                     "fields": { "name": value, ... } } ],
///   "children": [ node, ... ] }
/// </code>
/// "rect" makes the transform a rectangle transform. Field values: numbers, strings, booleans, enum
/// names (or numbers), vectors and rectangles as arrays, colours as [r, g, b(, a)] or "#RRGGBB(AA)",
/// lists as arrays, plain data classes as objects of their fields, objects and components of the same
/// document as <c>{"ref": "Root/Child", "component": "Text", "index": 0}</c> (the path starts at a root
/// object's name; "component" and "index" pick among components and default to the field's type and
/// 0), and assets as <c>{"asset": "name", "bundle": "ui"}</c> (no "bundle": a built-in resource path).
/// </remarks>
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
