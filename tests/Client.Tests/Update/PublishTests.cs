/*
 * Runs the publish command and the script archive writer on small folders and checks what they
 * leave on disk. Folder builds the inputs under a temporary root, a test passes their paths to
 * PublishCommand.Run as command-line arguments, and the exit code and written files are then
 * examined. The tests of refused runs also check that nothing was left behind, above all no
 * signing key, because a key is made on first use and has to outlive later publishes.
 */
using System.IO.Compression;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using ZanClient.Manager;
using Zanvoria.Pack.Publish;

namespace Zanvoria.Client.Tests.Update;

public sealed class PublishTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder. Inputs and outputs go below it, which lets Dispose clean up with a single delete.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("zan-publish-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void TheCommandSignsTheListWithAKeyMadeOnFirstUseAndWritesTheClientsKey()
    {
        // The files are given out of order and with a ".tmp-" name among them: the list must come
        // out sorted and without that side file.
        string content = Folder("content", ("res/b.zab", "bee"), ("res/a.zab", "ay"), ("res/.tmp-side", "no"));
        string lua = Folder("lua", ("Main.lua", "Main = {}"), ("ui/Login.lua", "Login = {}"), ("ui/Shop.lua", "Shop = {}"));
        string server = Path.Combine(root, "server");
        string key = Path.Combine(root, "keys", "signing.pem");
        string settings = Path.Combine(root, "client.settings.json");
        // The settings start with a comment inside the JSON. The command has to read past it, and
        // since JsonNode.Parse rejects comments by default, the file it writes back must be plain
        // JSON with extName preserved.
        File.WriteAllText(settings, "{ \"resUrl\": \"http://127.0.0.1:8660/\", // kept\n  \"extName\": \".zab\" }");

        int code = PublishCommand.Run(["--version", "1.2.3", "--content", content, "--scripts", lua, "--server", server, "--key", key, "--client-settings", settings]);

        Assert.Equal(0, code);
        Assert.True(File.Exists(key));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        string list = File.ReadAllText(Path.Combine(server, "files.txt"));
        // Lines end in CRLF, the last one included, so the split leaves one empty element at the
        // end, which is cut off before the paths are compared.
        string[] lines = list.Split("\r\n");
        Assert.Equal("", lines[^1]);
        // The archive's name carries the number of scripts in it: three Lua files give
        // scripts_3.zip.
        Assert.Equal(new[] { "res/a.zab", "res/b.zab", "scripts_3.zip" }, lines[..^1].Select(l => l.Split('|')[0]));
        Assert.Equal($"res/a.zab|{Convert.ToHexStringLower(MD5.HashData("ay"u8.ToArray()))}|0|2", lines[0]);
        Assert.Equal("1.2.3", File.ReadAllText(Path.Combine(server, "version.txt")));
        using (ZipArchive zip = ZipFile.OpenRead(Path.Combine(server, "scripts_3.zip")))
        {
            Assert.Equal(new[] { "Main.lua", "ui/Login.lua", "ui/Shop.lua" }, zip.Entries.Select(e => e.FullName));
        }

        JsonObject written = JsonNode.Parse(File.ReadAllText(settings))!.AsObject();
        Assert.Equal(".zab", (string?)written["extName"]);
        string publicKey = (string)written["updatePublicKey"]!;
        string signature = File.ReadAllText(Path.Combine(server, ResListSignature.FileName));
        // Verify returns null when the signature holds and a non-null result otherwise. The
        // version is covered by the signature, so the same list and signature presented as 1.2.4
        // must fail.
        Assert.Null(ResListSignature.Verify("1.2.3", Encoding.UTF8.GetBytes(list), signature, publicKey));
        Assert.NotNull(ResListSignature.Verify("1.2.4", Encoding.UTF8.GetBytes(list), signature, publicKey));

        // A second publish reuses the key, so clients keep trusting it.
        string before = File.ReadAllText(key);
        Assert.Equal(0, PublishCommand.Run(["--version", "1.2.4", "--content", content, "--scripts", lua, "--server", server, "--key", key]));
        Assert.Equal(before, File.ReadAllText(key));
        // Checked with the public key taken from the first publish, as a client that was set up
        // then would do.
        Assert.Null(ResListSignature.Verify("1.2.4", File.ReadAllBytes(Path.Combine(server, "files.txt")), File.ReadAllText(Path.Combine(server, ResListSignature.FileName)), publicKey));
    }

    [Fact]
    public void TheSameScriptsGiveTheSameArchive()
    {
        string lua = Folder("lua", ("Main.lua", "Main = {}"), ("a/b.lua", "x"));
        string one = Directory.CreateDirectory(Path.Combine(root, "one")).FullName;
        string two = Directory.CreateDirectory(Path.Combine(root, "two")).FullName;
        ScriptArchive.Write(lua, one);
        // Moves one file's time back three days between the two writes. The archives can only
        // match byte for byte if file times do not get into them, and equal bytes mean an equal
        // digest in the list.
        File.SetLastWriteTimeUtc(Path.Combine(lua, "Main.lua"), DateTime.UtcNow.AddDays(-3));
        ScriptArchive.Write(lua, two);
        Assert.Equal(File.ReadAllBytes(Path.Combine(one, "scripts_2.zip")), File.ReadAllBytes(Path.Combine(two, "scripts_2.zip")));
    }

    [Fact]
    public void AScriptThatDoesNotCompileStopsThePublishNamingFileAndLine()
    {
        string content = Folder("content", ("res/a.zab", "ay"));
        // The error sits on the second line of ui/Broken.lua, between two files that compile, so
        // the message must contain ":2:" after that path and must not mention Fine.lua.
        string lua = Folder("lua", ("Main.lua", "Main = {}\n"), ("ui/Broken.lua", "local a = 1\nlocal b = = 2\n"), ("ui/Fine.lua", "return 1"));
        string server = Path.Combine(root, "server");
        string key = Path.Combine(root, "keys", "k.pem");
        string settings = Path.Combine(root, "client.settings.json");
        var errors = new StringWriter();
        TextWriter before = Console.Error;
        // Console.Error is shared by the whole process, so the finally block puts the old writer
        // back even if Run throws.
        Console.SetError(errors);
        int code;
        try
        {
            code = PublishCommand.Run(["--version", "1.0.0", "--content", content, "--scripts", lua, "--server", server, "--key", key,
                "--client-settings", settings]);
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Equal(1, code);
        Assert.Contains(Path.Combine(lua, "ui/Broken.lua") + ":2:", errors.ToString());
        Assert.DoesNotContain("Fine.lua", errors.ToString());
        Assert.False(Directory.Exists(server));
        Assert.Empty(Directory.EnumerateFiles(content, "scripts_*"));
        Assert.False(File.Exists(Path.Combine(content, "version.txt")));
        // A refused first publish makes no signing key: the next, fixed publish would otherwise sign with a key
        // no client was ever given.
        Assert.False(Directory.Exists(Path.GetDirectoryName(key)), "a refused publish left a key folder behind");
        // The settings file did not exist before the run, so a refused publish must not create it
        // either.
        Assert.False(File.Exists(settings));
        // The content folder must hold just its input file, which also rules out a list or
        // signature written before the scripts were checked.
        Assert.Equal(new[] { "a.zab" }, Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
    }

    /// <summary>
    /// Exit code 2 stands for a command line that cannot be used, here a missing --version or an
    /// unknown option. Code 1 stands for well-formed options whose values are refused.
    /// </summary>
    public static TheoryData<string[], int> BadCommands => new()
    {
        { new[] { "--content", "x" }, 2 },
        { new[] { "--version", "1.2" , "--content", "missing" }, 1 },
        { new[] { "--bogus" }, 2 },
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void BadArgumentsAndBadVersionsAreRefused(string[] args, int code)
    {
        string key = Path.Combine(root, "k.pem");
        Assert.Equal(code, PublishCommand.Run([.. args, "--key", key]));
        Assert.False(File.Exists(key), "a refused publish made a signing key");
    }

    [Fact]
    public void AKeyFileThatIsNotAP256KeyIsRefused()
    {
        string key = Path.Combine(root, "other.pem");
        // The RSA key is exported as PKCS#8 PEM, so the file is a well-formed private key and only
        // its algorithm is wrong.
        using (var rsa = RSA.Create())
        {
            File.WriteAllText(key, rsa.ExportPkcs8PrivateKeyPem());
        }
        string content = Folder("c", ("res/a.zab", "a"));
        Assert.Equal(1, PublishCommand.Run(["--version", "1.0.0", "--content", content, "--scripts", content, "--key", key]));
    }

    /// <summary>
    /// Writes the files below root/name and returns that folder's full path. Parent folders are
    /// created per file, so "ui/Login.lua" needs no preparation. WriteAllText writes UTF-8 without
    /// a byte order mark, which is why "ay" is listed with a length of 2.
    /// </summary>
    private string Folder(string name, params (string Path, string Text)[] files)
    {
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return folder;
    }
}
