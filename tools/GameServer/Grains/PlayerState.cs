namespace Zanvoria.GameServer.Grains;

/// <summary>What the server keeps of one account, written whole on every change.</summary>
[GenerateSerializer]
[Alias("zanvoria.PlayerState")]
public sealed class PlayerState
{
    /// <summary>SHA-256 hashes of the device credentials issued to the account (the credentials are high-entropy).</summary>
    [Id(0)] public List<byte[]> CredentialHashes { get; set; } = new();

    /// <summary>The password as a salted PBKDF2 hash; null until the player sets one.</summary>
    [Id(1)] public byte[]? PasswordHash { get; set; }

    [Id(2)] public byte[]? PasswordSalt { get; set; }

    /// <summary>The encoded PlayerProfile.</summary>
    [Id(3)] public byte[] Profile { get; set; } = [];

    /// <summary>The open battle and the most recent settled ones, by id.</summary>
    [Id(4)] public Dictionary<ulong, BattleRecord> Battles { get; set; } = new();

    [Id(5)] public DateTime CreatedUtc { get; set; }

    /// <summary>Whether the account exists (it is made by its first login).</summary>
    public bool Exists => CredentialHashes.Count > 0;
}
