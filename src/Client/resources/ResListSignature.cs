using System.Security.Cryptography;
using System.Text;

namespace ZanClient.Manager;

/// <summary>
/// The signature of one published version: ECDSA P-256 over SHA-256 of the version text and the resource
/// list together, published beside the list as "files.txt.sig" holding the base64 of the 64-byte r‖s form.
/// Signing both means a genuine list cannot be served under another version number, and a version number
/// cannot be raised (or lowered) without the key.
/// </summary>
public static class ResListSignature
{
    /// <summary>Name of the signature file beside "files.txt".</summary>
    public const string FileName = "files.txt.sig";

    /// <summary>
    /// Null when <paramref name="signature"/> verifies <paramref name="version"/> (the text of "version.txt") with
    /// <paramref name="list"/> (the bytes of "files.txt") under the key; otherwise why not.
    /// </summary>
    public static string? Verify(string version, byte[] list, string? signature, string publicKey)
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
        return key.VerifyData(SignedBytes(version, list), sig, HashAlgorithmName.SHA256)
            ? null
            : FileName + $": the signature does not match version \"{version.Trim()}\" with this resource list and the configured key";
    }

    /// <summary>The signature text for a version and its list made with a private key (the content builder's side).</summary>
    public static string Sign(string version, byte[] list, ECDsa privateKey) =>
        Convert.ToBase64String(privateKey.SignData(SignedBytes(version, list), HashAlgorithmName.SHA256));

    // Each part is preceded by its name and length, so no shift of bytes between the version and the list
    // gives the same signed text.
    private static byte[] SignedBytes(string version, byte[] list)
    {
        byte[] versionBytes = Encoding.UTF8.GetBytes(version);
        byte[] head = Encoding.ASCII.GetBytes($"version.txt {versionBytes.Length}\n");
        byte[] middle = Encoding.ASCII.GetBytes($"files.txt {list.Length}\n");
        var all = new byte[head.Length + versionBytes.Length + middle.Length + list.Length];
        head.CopyTo(all, 0);
        versionBytes.CopyTo(all, head.Length);
        middle.CopyTo(all, head.Length + versionBytes.Length);
        list.CopyTo(all, head.Length + versionBytes.Length + middle.Length);
        return all;
    }
}
