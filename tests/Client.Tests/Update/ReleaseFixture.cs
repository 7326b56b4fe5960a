using System.Security.Cryptography;
using System.Text;
using ZanClient.Manager;
using Zanvoria.Pack.Publish;

namespace Zanvoria.Client.Tests.Update;

/// <summary>
/// A temporary release line: a signing key, content folders built as the content builder does, a resource
/// server folder they are published to, and the client's data folder. Deleted with the fixture.
/// </summary>
internal sealed class ReleaseFixture : IDisposable
{
    public ReleaseFixture()
    {
        Root = Directory.CreateTempSubdirectory("zan-release-").FullName;
        Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Publisher = new ContentPublisher(Key);
        ServerFolder = Path.Combine(Root, "server");
        DataFolder = Path.Combine(Root, "data") + "/";
        Directory.CreateDirectory(ServerFolder);
    }

    public string Root { get; }

    public ECDsa Key { get; }

    public string PublicKey => SigningKey.PublicKeyText(Key);

    public ContentPublisher Publisher { get; }

    public string ServerFolder { get; }

    public string DataFolder { get; }

    /// <summary>
    /// A staged content folder holding <paramref name="files"/> (relative path → bytes) and the archive of
    /// <paramref name="scripts"/> (none when null), with files.txt, its signature and version.txt.
    /// </summary>
    public string Content(string name, string version, IReadOnlyDictionary<string, byte[]> files, IReadOnlyDictionary<string, string>? scripts)
    {
        string content = Path.Combine(Root, "content-" + name);
        string lua = Path.Combine(Root, "lua-" + name);
        foreach (var (path, bytes) in files)
        {
            Write(Path.Combine(content, path), bytes);
        }
        Directory.CreateDirectory(content);
        foreach (var (path, text) in scripts ?? new Dictionary<string, string>())
        {
            Write(Path.Combine(lua, path), Encoding.UTF8.GetBytes(text));
        }
        Publisher.Stage(content, scripts == null ? null : lua, version);
        return content + "/";
    }

    public void Publish(string content) => Publisher.Publish(content, ServerFolder);

    /// <summary>Replaces the server's list with <paramref name="list"/>, signed with the server's version and <paramref name="key"/> (the release key by default).</summary>
    public void ServeList(string list, ECDsa? key = null)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(list);
        File.WriteAllBytes(Path.Combine(ServerFolder, "files.txt"), bytes);
        File.WriteAllText(Path.Combine(ServerFolder, ResListSignature.FileName), ResListSignature.Sign(ServerVersion, bytes, key ?? Key));
    }

    public string ServerVersion
    {
        get => File.ReadAllText(Path.Combine(ServerFolder, "version.txt"));
        set => File.WriteAllText(Path.Combine(ServerFolder, "version.txt"), value);
    }

    public string ServerList => File.ReadAllText(Path.Combine(ServerFolder, "files.txt"));

    public string LocalVersion => File.ReadAllText(DataFolder + "version.txt");

    /// <summary>Every file below the data folder with its bytes' digest, for before-and-after comparisons.</summary>
    public Dictionary<string, string> DataSnapshot() =>
        Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith("zanvoria", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(DataFolder, f).Replace('\\', '/'), f => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(f))));

    /// <summary>Every file outside the release's own folders that appeared under the root.</summary>
    public string[] StrayFiles(params string[] allowedFolders) =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !allowedFolders.Any(a => f.StartsWith(a + "/", StringComparison.Ordinal)))
            .ToArray();

    public static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        Key.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
