using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The "GameSettings" asset's reader, made when the client is built, with the rules the built-in resources are read
/// by (fields included, trailing commas and comments allowed, enums by name or number).
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsContext : JsonSerializerContext;
