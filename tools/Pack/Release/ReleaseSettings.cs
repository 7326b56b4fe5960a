/*
 * Checks a release settings file and returns it as the client settings object to ship.
 * ToClientSettings reads the JSON, vets the names and raw values, then deserializes a typed
 * ClientSettings copy on which the address, port and key checks run. The typed copy serves only
 * for checking: what is returned is the JSON object itself, with the data folder added. Problems
 * that rule out a release throw PackException, while loopback addresses are merely reported
 * through the warn callback. Nothing is written to disk here.
 */
using System.Net;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Zanvoria.Pack.Publish;

namespace Zanvoria.Pack.Release;

/// <summary>
/// Turns a release settings file (the studio's servers and public update key) into the client settings file a
/// release ships. Every value that would otherwise fall back to a loopback default must be given, only the
/// client's own keys are taken, and no private key may pass.
/// </summary>
public static class ReleaseSettings
{
    /// <summary>The settings a release cannot do without: without them a player's game would talk to the player's own machine.</summary>
    public static readonly string[] Required = ["resUrl", "socketAddress", "updatePublicKey"];

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// ClientSettings keeps its values in public fields, which the serializer ignores unless told
    /// to include them. Names ignore case to agree with the checks on the raw JSON, and the
    /// converter lets enum values be written by name.
    /// </summary>
    private static readonly JsonSerializerOptions ClientJson = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// The client settings for the release made from <paramref name="settingsFile"/>, with the data folder set to the
    /// player's. <paramref name="signingKeyFile"/> must exist and be the private half of "updatePublicKey".
    /// </summary>
    /// <param name="warn">Told about values that are allowed but unlikely in a release (a server on this machine).</param>
    /// <exception cref="PackException">The file is unreadable, lacks a required value, names an unknown one, or carries a private key.</exception>
    public static JsonObject ToClientSettings(string settingsFile, string signingKeyFile, Action<string> warn)
    {
        JsonObject settings = Read(settingsFile);
        // The accepted names come from the client's own public instance fields by reflection, so a
        // field added there is accepted here without a change.
        string[] known = typeof(global::ClientSettings).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        foreach (var (name, value) in settings)
        {
            // The deserializer skips names it does not know, so a misspelled optional setting
            // would silently leave the default in force without this test.
            if (!known.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                throw new PackException($"{settingsFile}: \"{name}\" is not a client setting (the client knows {string.Join(", ", known)})");
            }
            if (name.Equals("dataFolder", StringComparison.OrdinalIgnoreCase))
            {
                throw new PackException($"{settingsFile}: \"dataFolder\" is set by the release itself: a release keeps the player's data in the user's data folder");
            }
            // This searches the serialized value, so PEM text is found inside nested arrays and
            // objects too. A private key given as bare base64 has no such marker and is recognised
            // later, in CheckPublicKey.
            if (value != null && value.ToJsonString().Contains("PRIVATE KEY", StringComparison.OrdinalIgnoreCase))
            {
                throw new PackException($"{settingsFile}: \"{name}\" holds a private key; a release carries the public update key only");
            }
        }
        foreach (string name in Required)
        {
            // Only a non-empty JSON string passes: an absent name, null, "" and a number all count
            // as missing. The test runs on the raw JSON because after deserialization an absent
            // value would look like the client's default.
            if (Value(settings, name) is not { Length: > 0 })
            {
                throw new PackException($"{settingsFile}: \"{name}\" is missing; a release has no default for it (the defaults point at this machine)");
            }
        }
        global::ClientSettings client;
        try
        {
            // Deserializing also tests the types, so text in a numeric field fails here, and the
            // JSON path in the message points to it.
            client = settings.Deserialize<global::ClientSettings>(ClientJson) ?? throw new PackException($"{settingsFile} holds no settings");
        }
        catch (JsonException e)
        {
            throw new PackException($"{settingsFile}: {e.Path}: {e.Message}");
        }
        CheckResUrl(settingsFile, client.resUrl, warn);
        CheckGameServer(settingsFile, client, warn);
        CheckPublicKey(settingsFile, client.updatePublicKey, signingKeyFile);
        // The loop above refused "dataFolder" in any casing, so this adds the only such key and
        // cannot leave a second spelling beside it.
        settings["dataFolder"] = nameof(DataFolderPlace.User);
        return settings;
    }

    private static JsonObject Read(string settingsFile)
    {
        try
        {
            // A file holding an array, a plain value or null fails the cast and is reported as not
            // being an object. That PackException matches neither catch below, so its message
            // arrives unchanged.
            return JsonNode.Parse(File.ReadAllText(settingsFile), documentOptions: DocumentOptions) as JsonObject
                ?? throw new PackException($"{settingsFile} does not hold a JSON object");
        }
        catch (JsonException e)
        {
            throw new PackException($"{settingsFile} is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"release settings {settingsFile} cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Finds a setting without regard to case, as the client JSON options do, and gives null both
    /// for an absent name and for a value that is not a string.
    /// </summary>
    private static string? Value(JsonObject settings, string name) =>
        settings.FirstOrDefault(p => p.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value is JsonValue value
        && value.TryGetValue(out string? text) ? text : null;

    private static void CheckResUrl(string settingsFile, string resUrl, Action<string> warn)
    {
        // Being absolute is not enough: "localhost:8080/res" parses as an address whose scheme is
        // "localhost", and a file path can parse as a file address, so the scheme is tested as
        // well.
        if (!Uri.TryCreate(resUrl, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new PackException($"{settingsFile}: \"resUrl\" needs an http or https address, not \"{resUrl}\"");
        }
        // Loopback is only a warning, which leaves room for a release tried out on one machine.
        if (uri.IsLoopback)
        {
            warn($"\"resUrl\" {resUrl} is on this machine: players elsewhere get no updates from it");
        }
    }

    private static void CheckGameServer(string settingsFile, global::ClientSettings client, Action<string> warn)
    {
        // An omitted port keeps the value ClientSettings starts with, and that value is tested the
        // same way.
        if (client.socketPort is < 1 or > 65535)
        {
            throw new PackException($"{settingsFile}: \"socketPort\" {client.socketPort} is not a port (1 to 65535)");
        }
        if (IsThisMachine(client.socketAddress))
        {
            warn($"\"socketAddress\" {client.socketAddress} is this machine: players elsewhere cannot reach that game server");
        }
        // The client leaves out an entry it cannot read, with a line in the player's log: a release refuses it here.
        foreach (string entry in client.gameServers ?? [])
        {
            // One unreadable entry stops the release, whereas a loopback host only warns. A null
            // list counts as empty, since extra servers are optional.
            if (!ZanClient.Network.GameServerAddress.TryParse(entry, out var server))
            {
                throw new PackException($"{settingsFile}: \"{entry}\" in \"gameServers\" is not host:port");
            }
            if (IsThisMachine(server.Host))
            {
                warn($"\"gameServers\" {entry} is this machine: players elsewhere cannot reach that game server");
            }
        }
    }

    private static bool IsThisMachine(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out IPAddress? address) && IPAddress.IsLoopback(address));

    private static void CheckPublicKey(string settingsFile, string publicKey, string signingKeyFile)
    {
        byte[] der;
        try
        {
            // The setting is bare base64 of a SubjectPublicKeyInfo, as SigningKey.PublicKeyText
            // writes it, without PEM header lines.
            der = Convert.FromBase64String(publicKey);
        }
        catch (FormatException)
        {
            throw new PackException($"{settingsFile}: \"updatePublicKey\" is not base64 (it is what publish --client-settings writes)");
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out _);
        }
        catch (CryptographicException)
        {
            // The release is refused on either path; the probe only picks the message, so that
            // someone who pasted the private half learns exactly that.
            if (IsPrivateKey(der))
            {
                throw new PackException($"{settingsFile}: \"updatePublicKey\" holds a private key; a release carries the public update key only");
            }
            throw new PackException($"{settingsFile}: \"updatePublicKey\" is not an EC public key (it is what publish --client-settings writes)");
        }
        if (key.KeySize != 256)
        {
            throw new PackException($"{settingsFile}: \"updatePublicKey\" is a {key.KeySize}-bit key; resource lists are signed with P-256");
        }
        // This test must precede LoadOrCreate, which would otherwise make and store a new key for
        // a mistyped path and then fail the comparison below.
        if (!File.Exists(signingKeyFile))
        {
            throw new PackException($"signing key {signingKeyFile} does not exist; a release signs its content with the key the update server uses");
        }
        using ECDsa signing = SigningKey.LoadOrCreate(signingKeyFile, _ => { });
        // Both sides are exported afresh before comparing, so whitespace within the configured
        // base64 does not cause a mismatch. Equal public halves show that the signing key belongs
        // to the configured one.
        if (SigningKey.PublicKeyText(signing) != Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()))
        {
            throw new PackException($"signing key {signingKeyFile} is not the private half of \"updatePublicKey\" in {settingsFile}: the release would refuse every update that key signs");
        }
    }

    /// <summary>
    /// Tries the two common encodings of an EC private key in turn, PKCS#8 and then the plain EC
    /// form. A failed import throws, so the exception is the negative answer, and only when both
    /// fail is the result false.
    /// </summary>
    private static bool IsPrivateKey(byte[] der)
    {
        using var probe = ECDsa.Create();
        try
        {
            probe.ImportPkcs8PrivateKey(der, out _);
            return true;
        }
        catch (CryptographicException)
        {
            try
            {
                probe.ImportECPrivateKey(der, out _);
                return true;
            }
            catch (CryptographicException)
            {
                return false;
            }
        }
    }
}
