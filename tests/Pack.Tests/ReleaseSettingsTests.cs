/*
 * Runs the release-settings command inside the test process and checks its exit code, console text
 * and written file. Each test starts with a fresh P-256 key pair whose private half lies as PEM in
 * a temporary folder. Write puts the input settings there, Run calls the command with the console
 * captured, and the test then inspects the output path. Accepted settings give 0, with warnings
 * for servers on this machine; refused ones give 1 and must leave no output behind.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Zanvoria.Pack.Release;

namespace Zanvoria.Pack.Tests;

/// <summary>The client settings of a release: the studio's servers and public key, the player's data folder, and no way for a private key or a typo through.</summary>
public sealed class ReleaseSettingsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zanvoria-release-settings-").FullName;
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly string _keyFile;

    /// <summary>
    /// Saves the private key as PKCS#8 PEM, the file the tests pass as --key; its public half goes
    /// into the settings through PublicKey.
    /// </summary>
    public ReleaseSettingsTests()
    {
        _keyFile = Path.Combine(_root, "signing.pem");
        File.WriteAllText(_keyFile, _key.ExportPkcs8PrivateKeyPem());
    }

    public void Dispose()
    {
        _key.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Base64 of the DER SubjectPublicKeyInfo, the form the settings carry in "updatePublicKey".
    /// </summary>
    private string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    [Fact]
    public void The_release_keeps_the_given_settings_and_moves_the_data_to_the_players_folder()
    {
        // The comment and the trailing comma are deliberate input: the command has to accept both.
        // The string is not interpolated, so KEY is swapped in afterwards; the match is
        // case-sensitive and leaves the name "updatePublicKey" alone.
        string settings = Write("""
            {
              // The studio's servers.
              "resUrl": "https://res.example.org/zanvoria",
              "socketAddress": "play.example.org",
              "socketPort": 25940,
              "luaRuntime": "Puc",
              "updatePublicKey": "KEY",
            }
            """.Replace("KEY", PublicKey));
        // The "out" folder does not exist yet, so the command must create it.
        string output = Path.Combine(_root, "out", "client.settings.json");

        var (code, text) = Run("--settings", settings, "--out", output, "--key", _keyFile);

        Assert.True(code == 0, text);
        Assert.DoesNotContain("warning", text);
        var written = JsonNode.Parse(File.ReadAllText(output))!.AsObject();
        Assert.Equal("https://res.example.org/zanvoria", (string?)written["resUrl"]);
        Assert.Equal("play.example.org", (string?)written["socketAddress"]);
        Assert.Equal(25940, (int?)written["socketPort"]);
        Assert.Equal(PublicKey, (string?)written["updatePublicKey"]);
        // The input has no "dataFolder"; this value is added by the command.
        Assert.Equal("User", (string?)written["dataFolder"]);
        Assert.DoesNotContain("PRIVATE", File.ReadAllText(output));

        // The client reads what the release wrote.
        var client = global::ClientSettings.Load(Path.GetDirectoryName(output)!);
        Assert.Equal(DataFolderPlace.User, client.dataFolder);
        Assert.Equal(Zanvoria.Lua.LuaRuntime.Puc, client.luaRuntime);
        // The loaded address ends in a slash although the written one does not:
        // ClientSettings.Load adds it, while the release file keeps the text as given.
        Assert.Equal("https://res.example.org/zanvoria/", client.resUrl);
    }

    [Fact]
    public void Servers_on_this_machine_are_allowed_but_said()
    {
        // Covers three spellings of the local machine: an IPv4 loopback address within a URL, the
        // name localhost, and a bracketed IPv6 loopback address with a port. With the $$ prefix
        // single braces are plain JSON and only double braces insert a value.
        string settings = Write($$"""{ "resUrl": "http://127.0.0.1:8660/", "socketAddress": "localhost", "gameServers": ["[::1]:15941"], "updatePublicKey": "{{PublicKey}}" }""");

        var (code, text) = Run("--settings", settings, "--out", Path.Combine(_root, "client.settings.json"), "--key", _keyFile);

        Assert.True(code == 0, text);
        Assert.Contains("warning: \"resUrl\" http://127.0.0.1:8660/ is on this machine", text);
        Assert.Contains("warning: \"socketAddress\" localhost is this machine", text);
        Assert.Contains("warning: \"gameServers\" [::1]:15941 is this machine", text);
    }

    /// <summary>
    /// Apart from the truncated last row, each row is one step away from acceptable settings, so
    /// the expected text can be tied to that step. For example, 70000 is above the highest port,
    /// 65535, and "c.example.org" lacks the port its neighbour has.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // The settings (KEY: the public key, PRIVATE: the private key as base64 DER, PEM: as PEM), what the error says.
        { """{ "socketAddress": "play.example.org", "updatePublicKey": "KEY" }""", "\"resUrl\" is missing; a release has no default for it" },
        { """{ "resUrl": "https://res.example.org/", "updatePublicKey": "KEY" }""", "\"socketAddress\" is missing" },
        { """{ "resUrl": "https://res.example.org/", "socketAddress": "play.example.org" }""", "\"updatePublicKey\" is missing" },
        { """{ "resUrl": "https://res.example.org/", "socketAdress": "play.example.org", "updatePublicKey": "KEY" }""", "\"socketAdress\" is not a client setting" },
        { """{ "resUrl": "https://res.example.org/", "socketAddress": "p", "updatePublicKey": "KEY", "dataFolder": "Game" }""", "\"dataFolder\" is set by the release itself" },
        { """{ "resUrl": "https://res.example.org/", "socketAddress": "p", "updatePublicKey": "PRIVATE" }""", "\"updatePublicKey\" holds a private key" },
        { """{ "resUrl": "https://res.example.org/", "socketAddress": "p", "updatePublicKey": "KEY", "connectionKey": "PEM" }""", "\"connectionKey\" holds a private key" },
        { """{ "resUrl": "https://res.example.org/", "socketAddress": "p", "updatePublicKey": "bm90IGEga2V5" }""", "\"updatePublicKey\" is not an EC public key" },
        { """{ "resUrl": "ftp://res.example.org/", "socketAddress": "p", "updatePublicKey": "KEY" }""", "\"resUrl\" needs an http or https address" },
        { """{ "resUrl": "https://res.example.org/", "socketAddress": "p", "socketPort": 70000, "updatePublicKey": "KEY" }""", "\"socketPort\" 70000 is not a port" },
        { """{ "resUrl": "https://res.example.org/", "socketAddress": "p", "socketPort": "many", "updatePublicKey": "KEY" }""", "$.socketPort" },
        { """{ "resUrl": "https://res.example.org/", "socketAddress": "p", "gameServers": ["b.example.org:15940", "c.example.org"], "updatePublicKey": "KEY" }""", "\"c.example.org\" in \"gameServers\" is not host:port" },
        { """{ "resUrl": "https://res.example.org/", """, "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_release_settings_file_writes_nothing(string json, string error)
    {
        // A JSON string cannot hold raw line breaks, so each one in the PEM becomes the two
        // characters \n, which the parser turns back into a break.
        string pem = _key.ExportPkcs8PrivateKeyPem().ReplaceLineEndings("\\n");
        // PEM has to be replaced last. Its text contains "BEGIN PRIVATE KEY", so the replacements
        // of PRIVATE and KEY would corrupt the header if they ran after it.
        string settings = Write(json.Replace("PRIVATE", Convert.ToBase64String(_key.ExportPkcs8PrivateKey())).Replace("KEY", PublicKey).Replace("PEM", pem));
        string output = Path.Combine(_root, "out", "client.settings.json");

        var (code, text) = Run("--settings", settings, "--out", output, "--key", _keyFile);

        Assert.True(code == 1, text);
        Assert.Contains(error, text);
        // Checks the folder and not just the file, so a refusal must come before the command
        // creates anything. The settings and the key lie directly in the root and do not disturb
        // this check.
        Assert.False(Directory.Exists(Path.Combine(_root, "out")), "a refused run wrote " + output);
    }

    [Fact]
    public void A_signing_key_that_is_not_the_public_keys_other_half_is_refused()
    {
        // These settings are valid in themselves, which leaves the --key argument as the only
        // reason for a refusal.
        string settings = Write($$"""{ "resUrl": "https://res.example.org/", "socketAddress": "p", "updatePublicKey": "{{PublicKey}}" }""");
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string otherFile = Path.Combine(_root, "other.pem");
        File.WriteAllText(otherFile, other.ExportPkcs8PrivateKeyPem());
        string output = Path.Combine(_root, "client.settings.json");

        var (code, text) = Run("--settings", settings, "--out", output, "--key", otherFile);
        Assert.True(code == 1, text);
        Assert.Contains("is not the private half of \"updatePublicKey\"", text);

        (code, text) = Run("--settings", settings, "--out", output, "--key", Path.Combine(_root, "missing.pem"));
        Assert.True(code == 1, text);
        Assert.Contains("does not exist", text);
        // A mistyped key path has to be reported, not answered by generating a new key at that
        // place.
        Assert.False(File.Exists(Path.Combine(_root, "missing.pem")), "the check made a key");
        Assert.False(File.Exists(output));
    }

    /// <summary>
    /// Reuses one path, so a later call replaces the earlier settings. The name differs from
    /// client.settings.json, which some tests write to the same folder.
    /// </summary>
    private string Write(string json)
    {
        string path = Path.Combine(_root, "release.settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Console output is shared by the whole process, so both streams go to one writer for the call
    /// and are put back in the finally block, even if the command throws.
    /// </summary>
    private static (int Code, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        TextWriter stdout = Console.Out, stderr = Console.Error;
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            // Tuple elements are evaluated from left to right, so the command has finished before
            // the captured text is read.
            return (ReleaseSettingsCommand.Run(args), output.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}
