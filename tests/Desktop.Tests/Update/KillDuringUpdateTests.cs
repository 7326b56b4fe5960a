using System.Security.Cryptography;
using Zanvoria.Desktop.Tests.Play;

namespace Zanvoria.Desktop.Tests.Update;

/// <summary>
/// The executable is killed (SIGKILL) at seeded random points of an update from 1.0.0 to 1.1.0: while it fetches
/// the control files, downloads, unpacks the new scripts, puts them into place, just after, and as it keeps the
/// new version once that started. Whatever the moment, each file on disk is whole (the old version's or the new
/// one's); a start without the server then runs one version's scripts with that version's number, never a mix,
/// and keeps one version whole to return to; and a start with the server ends at 1.1.0 exactly.
/// </summary>
public sealed class KillDuringUpdateTests : IDisposable
{
    private readonly int GameServerPort = LoopbackPorts.FreeUdp();
    private const int Kills = 28;
    private const int ExtraScripts = 300;
    private const int Blobs = 12;
    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>What a version looks like in the data folder: listed files by digest, and the scripts.</summary>
    private sealed record Version(string Number, string List, Dictionary<string, string> Files, Dictionary<string, string> Scripts);

    [Fact]
    public void AfterAKillAtAnyPointOfTheUpdateEveryStartFindsOneWholeVersion()
    {
        // 1.1.0 drops a script of 1.0.0: a folder that mixed the two would still hold it.
        string scripts1 = SampleContent.CopyScripts(Path.Combine(folder, "lua-1"));
        File.WriteAllText(Path.Combine(scripts1, "Retired.lua"), "return { since = '1.0.0' }\n");
        string content = SampleContent.Build(folder, scripts1);
        string game = SampleContent.GameFolder(folder, 0, GameServerPort);
        string server = Path.Combine(folder, "server");
        string data = Path.Combine(folder, "data");
        SampleContent.Publish(folder, content, scripts1, "1.0.0", server, game);
        var v1 = Describe("1.0.0", content, scripts1);
        using (var first = StartOnline(game, content, data, server))
        {
            Assert.True(first.WaitFor(l => l.StartsWith("Version 1.0.0 started successfully", StringComparison.Ordinal)), first.Output);
        }
        string installed = Path.Combine(folder, "data-1.0.0");
        CopyTree(data, installed);

        string scripts2 = SampleContent.CopyScripts(Path.Combine(folder, "lua-2"));
        File.AppendAllText(Path.Combine(scripts2, "Main.lua"), "\n-- 1.1.0\n");
        for (int i = 1; i <= ExtraScripts; i++)
        {
            string path = Path.Combine(scripts2, "Gen", $"G{i:000}.lua");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, $"return {{ id = {i}, text = \"{new string('x', 2000)}\" }}\n");
        }
        string content2 = Path.Combine(folder, "content-2");
        CopyTree(content, content2);
        var random = new Random(1515);
        for (int i = 0; i < Blobs; i++)
        {
            var bytes = new byte[200 * 1024];
            random.NextBytes(bytes);
            Directory.CreateDirectory(Path.Combine(content2, "res", "extra"));
            File.WriteAllBytes(Path.Combine(content2, "res", "extra", $"blob{i}.zv"), bytes);
        }
        SampleContent.Publish(folder, content2, scripts2, "1.1.0", server, game);
        var v2 = Describe("1.1.0", content2, scripts2);
        int scriptCount = v2.Scripts.Count;

        // Where a kill lands: after the n-th line that starts so, plus up to a few milliseconds.
        (string Line, Func<int> Nth, int DelayMs)[] points =
        {
            ("LoadVersionUrl---->>>", () => 1, 30),
            ("downloadFileText ---->>>>", () => 1, 30),
            ("DownloadFile:>", () => 1 + random.Next(Blobs + 1), 15),
            ("unzip:>>", () => 1 + random.Next(scriptCount), 5),
            ("unzip:>>", () => scriptCount, 40),
            ("更新完成！更新版本号：", () => 1, 20),
            // The new version has started and is being kept to return to.
            ("Main.OnInitOK", () => 1, 10),
        };
        var seen = new List<string>();
        for (int kill = 0; kill < Kills; kill++)
        {
            var (line, nthOf, delayMs) = points[kill % points.Length];
            int nth = nthOf();
            int delay = random.Next(delayMs + 1);
            string what = $"kill {kill} after line {nth} \"{line}\" + {delay} ms";
            Directory.Delete(data, true);
            CopyTree(installed, data);

            using (var killed = StartOnline(game, content, data, server))
            {
                Assert.True(killed.WaitFor(l => l.StartsWith(line, StringComparison.Ordinal), nth), what + ": the line did not come\n" + killed.Output);
                Thread.Sleep(delay);
                killed.Kill();
            }
            AssertEveryFileWhole(what, data, v1, v2);

            // Every other round of the kill points also starts offline, each round on the other half of them.
            if ((kill + kill / points.Length) % 2 == 0)
            {
                using var offline = ClientProcess.Start("--game", game, "--content", content, "--data", data, "--frames", "20000");
                Assert.True(offline.WaitFor(l => l.StartsWith("Main.OnInitOK", StringComparison.Ordinal)), what + ", started offline:\n" + offline.Output);
                offline.Stop();
                seen.Add(AssertOneVersion(what + ", started offline", data, v1, v2));
            }

            // The resources are settled once the manifest is loaded; the scripts' start is the offline runs' to show.
            using (var online = StartOnline(game, content, data, server))
            {
                Assert.True(online.WaitFor(l => l.StartsWith("Initialize OK!!!", StringComparison.Ordinal)), what + ", started again:\n" + online.Output);
                online.Kill();
            }
            Assert.Equal("1.1.0", AssertOneVersion(what + ", started again", data, v1, v2));
            Assert.Equal(v2.List, File.ReadAllText(Path.Combine(data, "files.txt")));
            AssertFiles(what, data, v2);
        }
        // The offline starts saw both sides of the install, so the kills did land on both sides of it.
        Assert.Contains("1.0.0", seen);
        Assert.Contains("1.1.0", seen);
    }

    private static ClientProcess StartOnline(string game, string content, string data, string server) =>
        ClientProcess.Start("--local", "--game", game, "--content", content, "--data", data, "--server", server, "--frames", "20000");

    private static Version Describe(string number, string content, string scripts)
    {
        string list = File.ReadAllText(Path.Combine(content, "files.txt"));
        var files = list.Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('|'))
            .Where(f => !f[0].StartsWith("scripts_", StringComparison.Ordinal))
            .ToDictionary(f => f[0], f => f[1]);
        return new Version(number, list, files, Digests(scripts));
    }

    private static Dictionary<string, string> Digests(string root) =>
        Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), f => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(f))))
            : new Dictionary<string, string>();

    // Straight after the kill: whatever is at a listed path is one version's bytes, and so are the lists.
    private static void AssertEveryFileWhole(string what, string data, Version v1, Version v2)
    {
        foreach (string path in v1.Files.Keys.Union(v2.Files.Keys))
        {
            string file = Path.Combine(data, path);
            if (!File.Exists(file))
            {
                continue;
            }
            string digest = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
            Assert.True(digest == v1.Files.GetValueOrDefault(path) || digest == v2.Files.GetValueOrDefault(path), $"{what}: {path} is neither version's");
        }
        string list = File.ReadAllText(Path.Combine(data, "files.txt"));
        Assert.True(list == v1.List || list == v2.List, $"{what}: files.txt is neither version's");
    }

    // After a start: the scripts are one version's whole, the version file says which, the files are that
    // version's (or, under 1.0.0, the files of 1.1.0 already downloaded), and nothing is left half-installed.
    private static string AssertOneVersion(string what, string data, Version v1, Version v2)
    {
        string number = File.ReadAllText(Path.Combine(data, "version.txt")).Trim();
        Dictionary<string, string> scripts = Digests(Path.Combine(data, "scripts"));
        Version expected = number == v2.Number ? v2 : v1;
        Assert.True(number == v1.Number || number == v2.Number, $"{what}: version {number}");
        Assert.True(scripts.Count == expected.Scripts.Count && !scripts.Except(expected.Scripts).Any(),
            $"{what}: version {number} runs scripts that are not all its own ({scripts.Count} files, {scripts.Except(expected.Scripts).Count()} differ)");
        AssertEveryFileWhole(what, data, v1, v2);
        if (expected == v2)
        {
            AssertFiles(what, data, v2);
        }
        string[] leftovers = Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName)
            .Where(n => n!.EndsWith(".unpacking", StringComparison.Ordinal) || n.EndsWith(".old", StringComparison.Ordinal) || n == "install.txt")
            .ToArray()!;
        Assert.True(leftovers.Length == 0, $"{what}: left behind {string.Join(", ", leftovers)}");
        AssertKeptVersionWhole(what, data, v1, v2);
        return number;
    }

    // The version kept to return to is one version whole too: its lists, and its scripts (moved aside by the
    // install that replaced them, or else still the live ones).
    private static void AssertKeptVersionWhole(string what, string data, Version v1, Version v2)
    {
        string kept = File.ReadAllText(Path.Combine(data, "rollback", "version.txt")).Trim();
        Version version = kept == v2.Number ? v2 : v1;
        Assert.True(kept == v1.Number || kept == v2.Number, $"{what}: kept version {kept}");
        Assert.True(version.List == File.ReadAllText(Path.Combine(data, "rollback", "files.txt")), $"{what}: the kept list is not {kept}'s");
        string keptScripts = Path.Combine(data, "rollback", "scripts");
        Dictionary<string, string> scripts = Digests(Directory.Exists(keptScripts) ? keptScripts : Path.Combine(data, "scripts"));
        Assert.True(scripts.Count == version.Scripts.Count && !scripts.Except(version.Scripts).Any(), $"{what}: the kept scripts are not all {kept}'s");
    }

    private static void AssertFiles(string what, string data, Version version)
    {
        foreach (var (path, digest) in version.Files)
        {
            string file = Path.Combine(data, path);
            Assert.True(File.Exists(file) && Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))) == digest, $"{what}: {path} is not {version.Number}'s");
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
