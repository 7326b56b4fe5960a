using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zanvoria.Engine;

/// <summary>
/// The application's own built-in resources, read synchronously by path without extension under
/// <see cref="Root"/>. JSON files load as object templates (for GameObject or component requests) or as
/// settings objects; other kinds come from loaders added per file extension. Loaded resources are kept.
/// </summary>
public static class Resources
{
    /// <summary>
    /// The serializer skips fields unless told otherwise, and the converter lets enum values be
    /// written by name.
    /// </summary>
    private static readonly JsonSerializerOptions SettingsJson = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<(string Path, Type Type), object> Loaded = new();
    private static readonly Dictionary<EngineObject, string> PathOf = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(string Extension, Func<string, Type, object?> Loader)> Loaders = new();
    private static readonly List<JsonSerializerContext> JsonContexts = new();
    private static string? root;

    /// <summary>The resources folder; by default "Resources" in <see cref="Application.DataPath"/>.</summary>
    public static string Root
    {
        get => root ?? Path.Combine(Application.DataPath, "Resources");
        set
        {
            lock (Gate)
            {
                // Cached entries are keyed by paths relative to the old folder, so both maps are
                // emptied with the change; loaders stay registered.
                root = value;
                Loaded.Clear();
                PathOf.Clear();
            }
        }
    }

    /// <summary>Adds a loader for files with the extension (".png"): it gets the full file path and the requested type.</summary>
    public static void AddLoader(string extension, Func<string, Type, object?> loader)
    {
        lock (Gate)
        {
            Loaders.Add((extension, loader));
        }
    }

    /// <summary>
    /// Adds readers made at build time for settings types: a JSON resource of a type the context knows is read by
    /// it (with the same rules as <see cref="Load(string, Type)"/>) rather than by reflection, which is slow the first time.
    /// </summary>
    public static void AddJsonContext(JsonSerializerContext context)
    {
        lock (Gate)
        {
            if (!JsonContexts.Contains(context))
            {
                JsonContexts.Add(context);
            }
        }
    }

    /// <summary>The resource at the path, or null when there is none; a malformed one is logged and gives null.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        string relative = path.Replace('\\', '/').TrimStart('/');
        // Only whole segments are compared, so "a/../b" is refused while "a..b" passes.
        if (relative.Length == 0 || relative.Split('/').Contains(".."))
        {
            return null;
        }
        lock (Gate)
        {
            // A cached engine object that has since been destroyed counts as a miss; it is loaded
            // again and replaces the old entry.
            if (Loaded.TryGetValue((relative, type), out object? cached) && (cached is not EngineObject eo || eo.IsAlive))
            {
                return cached;
            }
        }
        object? loaded = LoadFile(relative, type);
        if (loaded != null)
        {
            lock (Gate)
            {
                Loaded[(relative, type)] = loaded;
                if (loaded is EngineObject asset)
                {
                    // Records the returned object only: for a component request that is the
                    // component, not the GameObject holding it.
                    PathOf[asset] = relative;
                }
            }
        }
        return loaded;
    }

    /// <summary>
    /// Knows only engine objects that Load has returned since Root was last set.
    /// </summary>
    internal static bool TryGetPath(EngineObject asset, out string path)
    {
        lock (Gate)
        {
            if (PathOf.TryGetValue(asset, out string? found))
            {
                path = found;
                return true;
            }
        }
        path = "";
        return false;
    }

    private static object? LoadFile(string relative, Type type)
    {
        string basePath = Path.Combine(Root, relative);
        string json = basePath + ".json";
        // An existing .json file settles the request: even when it yields null, no loader is
        // tried.
        if (File.Exists(json))
        {
            return LoadJson(json, type);
        }
        (string Extension, Func<string, Type, object?> Loader)[] loaders;
        lock (Gate)
        {
            // The copy lets loaders run without holding the lock, and one added meanwhile cannot
            // disturb the loop.
            loaders = Loaders.ToArray();
        }
        foreach ((string extension, Func<string, Type, object?> loader) in loaders)
        {
            string file = basePath + extension;
            if (!File.Exists(file))
            {
                continue;
            }
            try
            {
                object? result = loader(file, type);
                // A null or wrongly typed result moves on to the next loader, whereas an exception
                // ends the search.
                if (result != null && type.IsInstanceOfType(result))
                {
                    return result;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Resource '{relative}' cannot be loaded from {file}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static object? LoadJson(string file, Type type)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource {file} cannot be read: {e.Message}");
            return null;
        }
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            GameObject? template = Serialization.TemplateSerializer.Read(text, file);
            if (template == null || type == typeof(GameObject))
            {
                return template;
            }
            return template.GetComponent(type);
        }
        try
        {
            JsonTypeInfo? generated = GeneratedReader(type);
            object? value = generated != null ? JsonSerializer.Deserialize(text, generated) : JsonSerializer.Deserialize(text, type, SettingsJson);
            if (value == null)
            {
                Log.Error($"Resource {file} holds null, not a {type.Name}.");
                return null;
            }
            if (value is EngineObject asset)
            {
                asset.name = Path.GetFileNameWithoutExtension(file);
            }
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Resource {file} is not a valid {type.Name}: {e.Message}");
            return null;
        }
    }

    private static JsonTypeInfo? GeneratedReader(Type type)
    {
        lock (Gate)
        {
            foreach (JsonSerializerContext context in JsonContexts)
            {
                if (context.GetTypeInfo(type) is { } info)
                {
                    return info;
                }
            }
        }
        return null;
    }
}
