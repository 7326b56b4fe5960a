using System.Text;
using System.Text.Json;

namespace Zanvoria.Engine.Bundles;

/// <summary>
/// The manifest of a build: every bundle name in a fixed order and, for each, the complete list of bundles
/// it depends on directly or indirectly. Stored as the asset "AssetBundleManifest" of the bundle "res".
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    /// <summary>The asset name under which a manifest is stored.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly string[] _bundles;
    private readonly Dictionary<string, string[]> _dependencies;

    /// <param name="bundles">Bundle names in their fixed order, each with its complete dependency list.</param>
    public AssetBundleManifest(IEnumerable<KeyValuePair<string, string[]>> bundles)
    {
        var names = new List<string>();
        _dependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, deps) in bundles)
        {
            if (!_dependencies.TryAdd(name, deps.ToArray()))
            {
                throw new ArgumentException($"Bundle '{name}' is listed twice in the manifest.", nameof(bundles));
            }
            names.Add(name);
        }
        _bundles = names.ToArray();
        name = AssetName;
    }

    /// <summary>Every bundle name of the build, in the manifest's order (a new array each call).</summary>
    public string[] GetAllAssetBundles() => (string[])_bundles.Clone();

    /// <summary>Every bundle <paramref name="assetBundleName"/> depends on, directly or indirectly; empty when none or unknown.</summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        _dependencies.TryGetValue(assetBundleName, out var deps) ? (string[])deps.Clone() : [];

    /// <summary>The stored form: UTF-8 JSON, bundles in order, without indentation.</summary>
    public byte[] ToBytes()
    {
        var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteStartArray("bundles");
            foreach (string name in _bundles)
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteStartArray("dependencies");
                foreach (string dep in _dependencies[name])
                {
                    json.WriteStringValue(dep);
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads the stored form; null and the reason in <paramref name="error"/> when it is not a manifest.</summary>
    public static AssetBundleManifest? Parse(ReadOnlySpan<byte> data, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(data.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "manifest has no \"bundles\" list";
                return null;
            }
            var bundles = new List<KeyValuePair<string, string[]>>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("dependencies", out var deps) || deps.ValueKind != JsonValueKind.Array
                    || deps.EnumerateArray().Any(d => d.ValueKind != JsonValueKind.String))
                {
                    error = "manifest entry is not {\"name\": text, \"dependencies\": [texts]}";
                    return null;
                }
                string bundle = name.GetString()!;
                if (!names.Add(bundle))
                {
                    error = $"bundle '{bundle}' is listed twice in the manifest";
                    return null;
                }
                bundles.Add(new(bundle, deps.EnumerateArray().Select(d => d.GetString()!).ToArray()));
            }
            error = "";
            return new AssetBundleManifest(bundles);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            error = "manifest is not valid JSON: " + e.Message;
            return null;
        }
    }
}
