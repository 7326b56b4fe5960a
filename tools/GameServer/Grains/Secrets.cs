using System.Security.Cryptography;
using System.Text;

namespace Zanvoria.GameServer.Grains;

/// <summary>Device credentials and password hashes.</summary>
public static class Secrets
{
    private const int PasswordIterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>A new device credential: 32 random bytes as URL-safe base64.</summary>
    public static string NewCredential() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The stored form of a credential. A credential is random and long, so one SHA-256 round is enough.</summary>
    public static byte[] HashCredential(string credential) => SHA256.HashData(Encoding.UTF8.GetBytes(credential));

    public static bool CredentialMatches(string credential, IEnumerable<byte[]> hashes)
    {
        byte[] hash = HashCredential(credential);
        bool found = false;
        foreach (byte[] stored in hashes)
        {
            found |= CryptographicOperations.FixedTimeEquals(hash, stored);
        }
        return found;
    }

    public static (byte[] Hash, byte[] Salt) HashPassword(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Rfc2898DeriveBytes.Pbkdf2(password, salt, PasswordIterations, HashAlgorithmName.SHA256, HashBytes), salt);
    }

    public static bool PasswordMatches(string password, byte[] hash, byte[] salt) =>
        CryptographicOperations.FixedTimeEquals(Rfc2898DeriveBytes.Pbkdf2(password, salt, PasswordIterations, HashAlgorithmName.SHA256, HashBytes), hash);
}
