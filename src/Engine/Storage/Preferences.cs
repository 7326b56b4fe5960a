/*
 * Stores integers, floats and strings in three dictionaries that share one key space, so setting a
 * key first removes it from all three. The first access loads the JSON file through EnsureLoaded;
 * after that, reads and writes work in memory and changes only raise the dirty flag until Save or
 * SaveIfChanged writes them out. The private helpers that touch the dictionaries take no lock
 * themselves and rely on the caller holding Gate. That lock is reentrant, which lets SaveIfChanged
 * call Save.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zanvoria.Engine;

/// <summary>
/// The key-value preference store: integers, floats and strings, one value per key, kept in memory
/// and written to a JSON file by <see cref="Save"/> (and when the frame loop shuts down). Writes go
/// through a temporary file and a rename, so a crash never leaves half a file. A corrupt file is
/// logged, kept aside as "*.corrupt", and the store starts empty. Safe to use from any thread.
/// </summary>
public static class Preferences
{
    public const string DefaultFileName = "prefs.json";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a path is set, which makes FilePath fall back to DefaultPath.
    /// </summary>
    private static string? filePath;
    /// <summary>
    /// Means that a load was attempted, not that a file was found or could be read.
    /// </summary>
    private static bool loaded;
    private static bool dirty;

    /// <summary>The store's file; by default "prefs.json" in the user's configuration folder under "Zanvoria". Setting it reloads from the new file.</summary>
    public static string FilePath
    {
        get => filePath ?? DefaultPath();
        set
        {
            lock (Gate)
            {
                // Unsaved changes are dropped here, so call Save first to keep them in the old
                // file. The new file is read on the next access, not in this setter.
                filePath = value;
                loaded = false;
                dirty = false;
                Clear();
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            EnsureLoaded();
            // A key held as another type counts as missing: after SetFloat("x", 2f), GetInt("x",
            // 7) returns 7.
            return Ints.TryGetValue(key, out int v) ? v : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Floats.TryGetValue(key, out float v) ? v : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Strings.TryGetValue(key, out string? v) ? v : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, () => Ints[key] = value);

    public static void SetFloat(string key, float value) => Set(key, () => Floats[key] = value);

    public static void SetString(string key, string value)
    {
        // Without this check a null would be stored, and GetString would return it instead of the
        // default.
        ArgumentNullException.ThrowIfNull(value);
        Set(key, () => Strings[key] = value);
    }

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            // The |= keeps an earlier unsaved change pending when this key does not exist.
            dirty |= RemoveEverywhere(key);
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to its file (temporary file, then rename). Returns false, with the reason logged, when it cannot.</summary>
    public static bool Save()
    {
        lock (Gate)
        {
            // Loading first matters even here: a Save before any other access would otherwise
            // replace the existing file with an empty store.
            EnsureLoaded();
            string path = FilePath;
            string temp = path + ".tmp";
            try
            {
                // GetFullPath turns a bare name such as "prefs.json" into a path with a folder;
                // the folder is null only for a root.
                string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (folder != null)
                {
                    Directory.CreateDirectory(folder);
                }
                byte[] bytes = Encoding.UTF8.GetBytes(Serialize());
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    // The bytes must reach the disk before the rename, or a crash could leave the
                    // final name on incomplete content.
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
                // Cleared only after the move succeeds, so a failed save stays pending for the
                // next SaveIfChanged.
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences cannot be saved to {path}: {e.Message}");
                TryDelete(temp);
                return false;
            }
        }
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    internal static void SaveIfChanged()
    {
        lock (Gate)
        {
            if (loaded && dirty)
            {
                Save();
            }
        }
    }

    /// <summary>
    /// The load must come before the change; otherwise a later load could put the file's older
    /// value back over the new one.
    /// </summary>
    private static void Set(string key, Action store)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            // Lets a key change type without leaving its old value behind: SetInt("x", 1) followed
            // by SetString("x", "a") leaves only the string.
            RemoveEverywhere(key);
            store();
            dirty = true;
        }
    }

    /// <summary>
    /// Uses | rather than || because all three removals must run; || would stop at the first hit.
    /// </summary>
    private static bool RemoveEverywhere(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    private static void Clear()
    {
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
    }

    private static void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }
        // Set before reading, so a missing or unreadable file is tried once per path instead of on
        // every access.
        loaded = true;
        string path = FilePath;
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Parse fills the dictionaries as it goes, so entries read before the error have to be
            // dropped.
            Clear();
            string aside = path + ".corrupt";
            Log.Error($"Preferences file {path} is corrupt ({e.Message}); starting empty, the old file is kept as {aside}.");
            try
            {
                // A copy leaves the original in place until a later save overwrites it; dirty is
                // still false, so SaveIfChanged alone does not do that.
                File.Copy(path, aside, overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Corrupt preferences file {path} could not be kept aside: {copyError.Message}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {path} cannot be read ({e.Message}); starting empty.");
        }
    }

    /// <summary>
    /// An absent section, or one that is not an object, is skipped. A value of the wrong kind or a
    /// number outside its type's range throws, and EnsureLoaded then treats the whole file as
    /// corrupt.
    /// </summary>
    private static void Parse(string text)
    {
        JsonNode? root = JsonNode.Parse(text);
        if (root is not JsonObject obj)
        {
            throw new JsonException("the file is not a JSON object");
        }
        if (obj["ints"] is JsonObject ints)
        {
            foreach (KeyValuePair<string, JsonNode?> pair in ints)
            {
                Ints[pair.Key] = pair.Value!.GetValue<int>();
            }
        }
        if (obj["floats"] is JsonObject floats)
        {
            foreach (KeyValuePair<string, JsonNode?> pair in floats)
            {
                Floats[pair.Key] = pair.Value!.GetValue<float>();
            }
        }
        if (obj["strings"] is JsonObject strings)
        {
            foreach (KeyValuePair<string, JsonNode?> pair in strings)
            {
                Strings[pair.Key] = pair.Value!.GetValue<string>();
            }
        }
    }

    /// <summary>
    /// One section per type, because a JSON number does not tell whether 2 was stored as an integer
    /// or a float.
    /// </summary>
    private static string Serialize()
    {
        var ints = new JsonObject();
        foreach (KeyValuePair<string, int> pair in Ints)
        {
            ints[pair.Key] = pair.Value;
        }
        var floats = new JsonObject();
        foreach (KeyValuePair<string, float> pair in Floats)
        {
            floats[pair.Key] = pair.Value;
        }
        var strings = new JsonObject();
        foreach (KeyValuePair<string, string> pair in Strings)
        {
            strings[pair.Key] = pair.Value;
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static string DefaultPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Zanvoria", DefaultFileName);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is overwritten by the next save anyway.
        }
    }
}
