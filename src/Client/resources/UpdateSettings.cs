using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>
/// The hot update's settings, read from the client's configuration file ("client.settings.json" in the
/// installed game folder) on first use. A missing file or key keeps the default.
/// </summary>
public sealed class UpdateSettings
{
    private static UpdateSettings? current;

    /// <summary>
    /// The content builder's public key for the resource list's signature: base64 of the P-256 key's
    /// SubjectPublicKeyInfo. Empty means no list is trusted, so no update is applied.
    /// </summary>
    [JsonPropertyName("updatePublicKey")]
    public string updatePublicKey { get; set; } = string.Empty;

    /// <summary>
    /// Seconds the version, list or signature request may take, and a file download may go without receiving
    /// anything, before it counts as failed; 0 waits for ever.
    /// </summary>
    [JsonPropertyName("updateRequestTimeout")]
    public float updateRequestTimeout { get; set; } = 30f;

    /// <summary>The settings in force: those a caller has set, or else the configuration file's; null reads the file again.</summary>
    [AllowNull]
    public static UpdateSettings Current
    {
        get => current ??= Load(Application.DataPath);
        set => current = value;
    }

    /// <summary>Reads the settings from the folder's configuration file; a malformed file is logged and gives the defaults.</summary>
    public static UpdateSettings Load(string folder)
    {
        string path = Path.Combine(folder, ClientSettings.FileName);
        if (!File.Exists(path))
        {
            return new UpdateSettings();
        }
        try
        {
            return JsonSerializer.Deserialize<UpdateSettings>(File.ReadAllText(path), new JsonSerializerOptions
            {
                AllowTrailingCommas = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
                PropertyNameCaseInsensitive = true,
            }) ?? new UpdateSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Update settings in {path} are not valid, no update key is configured: {e.Message}");
            return new UpdateSettings();
        }
    }
}
