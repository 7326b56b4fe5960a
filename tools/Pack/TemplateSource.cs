using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zanvoria.Pack;

/// <summary>
/// A template's JSON as the builder stores it: asset references rewritten to the bundle names of the build,
/// written in one fixed layout so that the same source always gives the same bytes.
/// </summary>
public sealed class TemplateSource
{
    /// <summary>
    /// These settings shape the stored bytes, so changing one can change the output for unchanged
    /// sources. The relaxed encoder writes characters such as é or &lt; as they are instead of as
    /// escapes.
    /// </summary>
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly JsonNode _root;
    private readonly string _origin;

    private TemplateSource(JsonNode root, string origin)
    {
        _root = root;
        _origin = origin;
    }

    public static TemplateSource Parse(byte[] json, string origin)
    {
        try
        {
            JsonNode? root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (root is not JsonObject)
            {
                throw new PackException($"{origin}: a template must be one JSON object node");
            }
            return new TemplateSource(root, origin);
        }
        catch (JsonException e)
        {
            // The reader counts lines from 0; editors and the error screen from 1.
            string line = e.LineNumber is long at ? $" line {at + 1}" : "";
            throw new PackException($"{origin}{line}: template is not valid JSON: {e.Message}");
        }
    }

    /// <summary>Every asset reference ({"asset": name, "bundle": name}) that names a bundle, in document order.</summary>
    public List<(JsonObject Node, string Bundle, string Asset)> BundleReferences()
    {
        var found = new List<(JsonObject, string, string)>();
        Walk(_root, found);
        return found;
    }

    /// <summary>The "type" of every component node in the tree.</summary>
    public IEnumerable<string> ComponentTypes()
    {
        // Children are pushed in order and popped from the end, so for children A and B the types
        // in B's subtree come before those in A's. A type used twice is given twice. The walk runs
        // only as the caller enumerates, so the tree must not be changed meanwhile.
        var stack = new Stack<JsonNode?>([_root]);
        while (stack.Count > 0)
        {
            if (stack.Pop() is not JsonObject node)
            {
                continue;
            }
            if (node["components"] is JsonArray components)
            {
                foreach (JsonNode? component in components)
                {
                    if (component?["type"] is JsonValue type && type.TryGetValue(out string? name))
                    {
                        yield return name;
                    }
                }
            }
            if (node["children"] is JsonArray children)
            {
                foreach (JsonNode? child in children)
                {
                    stack.Push(child);
                }
            }
        }
    }

    /// <summary>The stored form.</summary>
    public byte[] ToBytes() => Encoding.UTF8.GetBytes(_root.ToJsonString(WriteOptions));

    public override string ToString() => _origin;

    private static void Walk(JsonNode? node, List<(JsonObject, string, string)> found)
    {
        switch (node)
        {
            case JsonObject obj:
                // Both values must be strings and the bundle name not empty; otherwise the node is
                // not recorded, but its properties are still searched.
                if (obj["asset"] is JsonValue asset && asset.TryGetValue(out string? assetName)
                    && obj["bundle"] is JsonValue bundle && bundle.TryGetValue(out string? bundleName)
                    && !string.IsNullOrEmpty(bundleName))
                {
                    found.Add((obj, bundleName, assetName));
                }
                // Runs after a match too, so a reference nested inside another is found, and
                // listed after the outer one.
                foreach (var (_, child) in obj)
                {
                    Walk(child, found);
                }
                break;
            case JsonArray array:
                foreach (JsonNode? child in array)
                {
                    Walk(child, found);
                }
                break;
        }
    }
}
