using System.Security.Cryptography;

namespace ZanClient.Manager;

/// <summary>
/// The resource list's signature: ECDSA P-256 over SHA-256 of the list's bytes, published beside the list
/// as "files.txt.sig" holding the base64 of the 64-byte r‖s form.
/// </summary>
public static class ResListSignature
{
    /// <summary>Name of the signature file beside "files.txt".</summary>
    public const string FileName = "files.txt.sig";

    /// <summary>Null when <paramref name="signature"/> verifies <paramref name="list"/> with the key; otherwise why not.</summary>
    public static string? Verify(byte[] list, string? signature, string publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            return "no update key is configured (updatePublicKey), so the resource list cannot be trusted";
        }
        if (string.IsNullOrWhiteSpace(signature))
        {
            return FileName + ": the resource list has no signature";
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return "the configured update key (updatePublicKey) is not a base64 public key: " + e.Message;
        }
        if (key.KeySize != 256)
        {
            return $"the configured update key (updatePublicKey) is a {key.KeySize}-bit key, not a P-256 one";
        }
        byte[] sig;
        try
        {
            sig = Convert.FromBase64String(signature.Trim());
        }
        catch (FormatException)
        {
            return FileName + ": the signature is not base64";
        }
        return key.VerifyData(list, sig, HashAlgorithmName.SHA256)
            ? null
            : FileName + ": the signature does not match the resource list and the configured key";
    }

    /// <summary>The signature text for <paramref name="list"/> made with a private key (the content builder's side).</summary>
    public static string Sign(byte[] list, ECDsa privateKey) =>
        Convert.ToBase64String(privateKey.SignData(list, HashAlgorithmName.SHA256));
}
