using System.Diagnostics;
using System.Security.Cryptography;

namespace Zanvoria.Desktop.Tests.Release;

/// <summary>
/// The release built once by scripts/release.sh from this repository, for servers on free loopback ports, and
/// unpacked into an empty folder as a player would; the published resources it ships are served beside it.
/// </summary>
public sealed class BuiltRelease : IDisposable
{
    private readonly Lazy<string> _unpacked;

    public BuiltRelease()
    {
        Root = Directory.CreateTempSubdirectory("zanvoria-release-").FullName;
        _unpacked = new Lazy<string>(Build);
    }

    /// <summary>The temporary folder everything goes in.</summary>
    public string Root { get; }

    /// <summary>The resource server folder the release's content was published to.</summary>
    public string ServerFolder => Path.Combine(Root, "server");

    /// <summary>The unpacked release: its launcher, lib/ and licenses/ (built on first use).</summary>
    public string Unpacked => _unpacked.Value;

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private string Build()
    {
        string keyFile = Path.Combine(Root, "signing.pem");
        string publicKey;
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
            publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        }
        string settings = Path.Combine(Root, "release.settings.json");
        File.WriteAllText(settings, $$"""
            {
              "resUrl": "http://127.0.0.1:{{LoopbackPorts.FreeTcp()}}/",
              "socketAddress": "127.0.0.1",
              "socketPort": {{LoopbackPorts.FreeUdp()}},
              "updatePublicKey": "{{publicKey}}"
            }
            """);
        string output = Path.Combine(Root, "out");
        string repository = RepositoryRoot();
        var builds = BuildFolders(repository);
        var (exitCode, log) = Run("bash", repository, Path.Combine("scripts", "release.sh"), "--settings", settings, "--key", keyFile,
            "--out", output, "--server", ServerFolder);
        Assert.True(exitCode == 0, "scripts/release.sh failed:\n" + log);
        // The release's version and settings stay out of what the everyday builds are made from.
        Assert.Equal(builds, BuildFolders(repository));
        string archive = Assert.Single(Directory.GetFiles(output, "zanvoria-*-linux-x64.tar.gz"));

        string installed = Directory.CreateDirectory(Path.Combine(Root, "installed")).FullName;
        Assert.Empty(Directory.EnumerateFileSystemEntries(installed));
        (exitCode, log) = Run("tar", installed, "-xzf", archive);
        Assert.True(exitCode == 0, "the archive does not unpack:\n" + log);
        return Assert.Single(Directory.GetDirectories(installed));
    }

    /// <summary>Every file of the projects' intermediate and output folders, with its time of last change.</summary>
    private static string[] BuildFolders(string repository) =>
        new[] { "src", "tools" }
            .SelectMany(top => Directory.EnumerateDirectories(Path.Combine(repository, top), "*", SearchOption.AllDirectories))
            .Where(folder => Path.GetFileName(folder) is "obj" or "bin")
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            .Select(file => $"{file} {File.GetLastWriteTimeUtc(file).Ticks}")
            .Order(StringComparer.Ordinal)
            .ToArray();

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "scripts", "release.sh")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("no repository (a folder holding scripts/release.sh) above " + AppContext.BaseDirectory);
    }

    private static (int ExitCode, string Output) Run(string program, string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"{program} timed out after 10 minutes\n{stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
