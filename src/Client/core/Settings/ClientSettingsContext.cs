using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The settings file's reader, made when the client is built: reading it at start then compiles nothing at run time.
/// Fields by their names in any case, trailing commas and comments allowed, enums by name or number.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    PropertyNameCaseInsensitive = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ClientSettings))]
internal sealed partial class ClientSettingsContext : JsonSerializerContext;
