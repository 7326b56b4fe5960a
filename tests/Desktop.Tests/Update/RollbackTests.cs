using Zanvoria.Desktop.Tests.Play;

namespace Zanvoria.Desktop.Tests.Update;

/// <summary>
/// Through the executable: version 1.1.0 is published with a Main.Initialize that raises. The start that installs
/// it fails, the second start of it fails too and puts 1.0.0 back, and the start after runs 1.0.0 again without
/// fetching 1.1.0 a second time.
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
        SampleContent.Publish(folder, content2, badScripts, "1.1.0", server, game);

        string installing = Start(game, content, data, server, "脚本错误 S");
        Assert.Contains("更新完成！更新版本号：1.1.0", installing);
        Assert.Contains("1.1.0 cannot start", installing);
        Assert.DoesNotContain("版本回退!>", installing);

        string second = Start(game, content, data, server, "版本回退!>");
        Assert.Contains("版本回退!>新版本 1.1.0 连续 2 次启动失败，已恢复到版本 1.0.0", second);
        Assert.DoesNotContain("Main.OnInitOK", second);
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(data, "version.txt")));

        string third = Start(game, content, data, server, "Main.OnInitOK");
        Assert.Contains("Version 1.1.0 is not installed: version 1.1.0 failed to start and was given up, so only a newer one is", third);
        Assert.DoesNotContain("downloadFileText", third);
        Assert.DoesNotContain("1.1.0 cannot start", third);
        Assert.Equal(File.ReadAllText(Path.Combine(goodScripts, "Main.lua")), File.ReadAllText(Path.Combine(data, "scripts", "Main.lua")));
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
