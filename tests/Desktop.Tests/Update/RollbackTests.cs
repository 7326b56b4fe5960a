using Zanvoria.Desktop.Tests.Play;

namespace Zanvoria.Desktop.Tests.Update;

/// <summary>
/// Through the executable: version 1.1.0 is published with a Main.Initialize that raises, a changed item table and a
/// new bundle. The start that installs it fails, the second start of it fails too and puts 1.0.0 back whole (scripts,
/// table, lists; the new bundle gone), and the start after runs 1.0.0 again without fetching 1.1.0 a second time.
/// </summary>
public sealed class RollbackTests : IDisposable
{
    private readonly int GameServerPort = LoopbackPorts.FreeUdp();
    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-rollback-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AVersionWhoseMainInitializeRaisesIsGivenUpOnItsSecondStartAndTheKeptVersionRunsAgain()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, 0, GameServerPort);
        string server = Path.Combine(folder, "server");
        string data = Path.Combine(folder, "data");
        string goodScripts = SampleContent.CopyScripts(Path.Combine(folder, "lua-1"));
        SampleContent.Publish(folder, content, goodScripts, "1.0.0", server, game);

        string first = Start(game, content, data, server, "Version 1.0.0 started successfully");
        Assert.Contains("Main.OnInitOK", first);

        string badScripts = SampleContent.CopyScripts(Path.Combine(folder, "lua-2"));
        string main = Path.Combine(badScripts, "Main.lua");
        File.WriteAllText(main, File.ReadAllText(main).Replace("function Main.Initialize(callback)\n",
            "function Main.Initialize(callback)\n  error(\"1.1.0 cannot start\")\n"));
        string content2 = Path.Combine(folder, "content-2");
        CopyTree(content, content2);
        string tables2 = Path.Combine(folder, "tables-2");
        CopyTree(Path.Combine(SampleContent.RepositoryRoot(), "game", "tables"), tables2);
        string items = Path.Combine(tables2, "ItemTable.csv");
        File.WriteAllText(items, File.ReadAllText(items).Replace("Wooden Sword", "Oaken Sword"));
        SampleContent.BuildTables(tables2, content2);
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(content, ItemTable)), File.ReadAllBytes(Path.Combine(content2, ItemTable)));
        Directory.CreateDirectory(Path.Combine(content2, "res", "extra"));
        File.WriteAllBytes(Path.Combine(content2, "res", "extra", "new.zv"), new byte[5000]);
        SampleContent.Publish(folder, content2, badScripts, "1.1.0", server, game);

        string installing = Start(game, content, data, server, "脚本错误 S");
        Assert.Contains("更新完成！更新版本号：1.1.0", installing);
        Assert.Contains("1.1.0 cannot start", installing);
        Assert.DoesNotContain("版本回退!>", installing);

        string second = Start(game, content, data, server, "版本回退!>");
        Assert.Contains("版本回退!>新版本 1.1.0 连续 2 次启动失败，已恢复到版本 1.0.0", second);
        Assert.DoesNotContain("Main.OnInitOK", second);
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(data, "version.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(content, ItemTable)), File.ReadAllBytes(Path.Combine(data, ItemTable)));
        Assert.False(File.Exists(Path.Combine(data, "res", "extra", "new.zv")), "the given-up version's new bundle is still there");
        AssertEveryFileMatchesTheList(data);

        string third = Start(game, content, data, server, "Main.OnInitOK");
        Assert.Contains("Version 1.1.0 is not installed: version 1.1.0 failed to start and was given up, so only a newer one is", third);
        Assert.DoesNotContain("downloadFileText", third);
        Assert.DoesNotContain("1.1.0 cannot start", third);
        Assert.Equal(File.ReadAllText(Path.Combine(goodScripts, "Main.lua")), File.ReadAllText(Path.Combine(data, "scripts", "Main.lua")));
    }

    private const string ItemTable = "Tables/ItemTable.bytes";

    // Archives aside (unpacked, then removed), every listed file is on disk with the listed digest and size.
    private static void AssertEveryFileMatchesTheList(string data)
    {
        foreach (string line in File.ReadAllLines(Path.Combine(data, "files.txt")).Where(l => l.Length > 0))
        {
            string[] fields = line.Split('|');
            if (fields[0].EndsWith(".zip", StringComparison.Ordinal))
                continue;
            string file = Path.Combine(data, fields[0]);
            Assert.True(File.Exists(file), $"{fields[0]} is listed but missing");
            string digest = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(file)));
            Assert.True(digest == fields[1].Trim().ToLowerInvariant(), $"{fields[0]} has digest {digest}, the list says {fields[1]}");
        }
    }

    // One start of the game, up to the line that shows how it went; the output so far.
    private static string Start(string game, string content, string data, string server, string until)
    {
        using var client = ClientProcess.Start("--local", "--game", game, "--content", content, "--data", data, "--server", server,
            "--frames", "20000");
        bool seen = client.WaitFor(l => l.Contains(until, StringComparison.Ordinal));
        // The line is logged once its step is on disk; what the start does after it is not this test's.
        client.Kill();
        Assert.True(seen, $"\"{until}\" did not come:\n{client.Output}");
        return client.Output;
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
