using System.Security.Cryptography;

namespace Zanvoria.Pack.Publish;

/// <summary>
/// The private key that signs resource lists. It lives outside the repository, in the user's
/// configuration folder unless a path is given, and is made on first use, readable by its owner only.
/// </summary>
public static class SigningKey
{
    /// <summary>Environment variable naming the key file, for build machines.</summary>
    public const string PathVariable = "ZANVORIA_SIGNING_KEY";

    /// <summary>The key file used when none is named: "zanvoria/update-signing-key.pem" in the user's configuration folder.</summary>
    public static string DefaultPath =>
        Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } fromEnvironment
            ? fromEnvironment
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "zanvoria", "update-signing-key.pem");

    /// <summary>Loads the P-256 key at <paramref name="path"/>, making and storing a new one when the file does not exist.</summary>
    public static ECDsa LoadOrCreate(string path, Action<string> say)
    {
        var key = ECDsa.Create();
        if (File.Exists(path))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(path));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                key.Dispose();
                throw new PackException($"signing key {path} is not a PEM private key: {e.Message}");
            }
            if (key.KeySize != 256)
            {
                key.Dispose();
                throw new PackException($"signing key {path} is a {key.KeySize}-bit key; resource lists are signed with P-256");
            }
            return key;
        }
        key.GenerateKey(ECCurve.NamedCurves.nistP256);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        File.WriteAllText(temp, key.ExportPkcs8PrivateKeyPem());
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        File.Move(temp, path);
        say($"made a new signing key at {path}; keep it safe, every client trusts only lists it signs");
        return key;
    }

    /// <summary>The public half as the client's setting "updatePublicKey" wants it: base64 of its SubjectPublicKeyInfo.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
