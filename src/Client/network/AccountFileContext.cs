using System.Text.Json.Serialization;

namespace ZanClient.Network;

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(AccountFile))]
internal sealed partial class AccountFileContext : JsonSerializerContext;
