using System.Text.Json.Serialization;

namespace ZanClient.Network;

/// <summary>The form of the account file: the account last logged in with, and each account's device credential.</summary>
internal sealed class AccountFile
{
    [JsonPropertyName("last")]
    public string Last { get; set; } = "";

    [JsonPropertyName("credentials")]
    public SortedDictionary<string, string> Credentials { get; set; } = new(StringComparer.Ordinal);
}
