/*
 * Drives the client through updates served by a FaultyResServer whose Rule picks a fault by
 * request path, then judges the outcome from the log, the exit code and what is left in the data
 * folder. Two of the tests build packaged content, copy it to content-2, add one file and publish
 * that copy as 1.1.0, while the client keeps starting with the older content. They stop at log
 * lines through ClientProcess, whereas the endless-file test needs a complete run and uses
 * RunMeasured, which samples memory while the process lives.
 */
using System.Diagnostics;
using System.Globalization;
using Zanvoria.Desktop.Tests.Play;

namespace Zanvoria.Desktop.Tests.Update;

/// <summary>
/// The real executable, headless, updating from a hostile resource server: endless control files are refused
/// while they stream, with the process's peak memory measured from the outside, and start-up goes on; a
/// download cut at half is continued by the next start; a genuine older list under a higher version is refused.
/// </summary>
public sealed class HostileUpdateServerTests : IDisposable
{
    /// <summary>
    /// 209,715,200 bytes. Both sizes in EndlessFiles, 1 GiB and 300 MiB, are above it, so a client
    /// that buffered the whole answer would break the limit.
    /// </summary>
    private const long MemoryLimit = 200L << 20;
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's data folder or
    /// served files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-hostile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, long> EndlessFiles => new()
    {
        { "version.txt", 1L << 30 },
        { "files.txt", 300L << 20 },
    };

    [Theory]
    [MemberData(nameof(EndlessFiles))]
    public void AnEndlessControlFileIsRefusedWithMemoryUnder200MB(string file, long size)
    {
        // This content carries version 1.0.0, which the last assertion expects to find still
        // installed.
        string content = SampleContent.Build(folder);
        string served = Path.Combine(folder, "served");
        Directory.CreateDirectory(served);
        // Matters for the files.txt case: version.txt then gets no fault, and a number above 1.0.0
        // gives the client a reason to go on and ask for the list.
        File.WriteAllText(Path.Combine(served, "version.txt"), "1.1.0");
        using var server = new FaultyResServer(served)
        {
            HugeBytes = size,
            Rule = (path, _) => path == file ? Fault.HugeStreamed : Fault.None,
        };
        int port = new Uri(server.BaseUrl).Port;
        // No game server runs: the start-up after the refusal only has to reach the scripts.
        string game = SampleContent.GameFolder(folder, port, 1);

        (int exitCode, string output, long peak) = RunMeasured("--headless", "--frames", "20000", "--game", game, "--content", content,
            "--data", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, output);
        Assert.True(output.Contains("更新失败!>Answer larger than", StringComparison.Ordinal), output);
        Assert.Contains(file, output);
        // Start-up went on with the packaged resources.
        Assert.Contains("Calling Main.Initialize", output);
        Assert.True(peak < MemoryLimit, $"peak resident memory {peak >> 20} MB");
        // Shows that the refusal came during the transfer: 64 MiB is far below the 300 MiB of the
        // smaller file, so reading to the end and rejecting afterwards would fail here.
        Assert.True(server.HugeSent < 64L << 20, $"the server got to send {server.HugeSent >> 20} MB");
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(folder, "data", "version.txt")));
    }

    [Fact]
    public void ACutDownloadIsContinuedByTheNextStartAndAnOlderListUnderAHigherVersionIsRefused()
    {
        string content = SampleContent.Build(folder);
        string scripts = SampleContent.CopyScripts(Path.Combine(folder, "lua"));
        string served = Path.Combine(folder, "served");
        string data = Path.Combine(folder, "data");
        // The Rule lambda captures this variable itself, not its value, so clearing it later heals
        // the running server without changing its port.
        bool cut = true;
        using var server = new FaultyResServer(served)
        {
            Rule = (path, _) => path == "res/extra/big.zv" && cut ? Fault.Truncate : Fault.None,
        };
        string game = SampleContent.GameFolder(folder, new Uri(server.BaseUrl).Port, 1);
        string content2 = Path.Combine(folder, "content-2");
        CopyTree(content, content2);
        byte[] big = new byte[1 << 20];
        // The fixed seed gives the same bytes on each run, and random content makes a resumed half
        // joined at a wrong offset show up in the comparison.
        new Random(7).NextBytes(big);
        Directory.CreateDirectory(Path.Combine(content2, "res", "extra"));
        File.WriteAllBytes(Path.Combine(content2, "res", "extra", "big.zv"), big);
        SampleContent.Publish(folder, content2, scripts, "1.1.0", served, game);

        using (var first = ClientProcess.Start("--game", game, "--content", content, "--data", data))
        {
            Assert.True(first.WaitFor(l => l.Contains("downloads failed", StringComparison.Ordinal)), first.Output);
            first.Stop();
        }
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(data, "version.txt")));
        string side = Assert.Single(Directory.GetFiles(Path.Combine(data, "res", "extra"), "big.zv.*.download"));
        // Half of 1 MiB, 524,288 bytes, must stay on disk under the side name, since the next
        // start resumes from that length.
        Assert.Equal(big.Length / 2, new FileInfo(side).Length);

        cut = false;
        using (var second = ClientProcess.Start("--game", game, "--content", content, "--data", data))
        {
            Assert.True(second.WaitFor(l => l.StartsWith("更新完成！更新版本号：1.1.0", StringComparison.Ordinal)), second.Output);
            second.Stop();
        }
        // The last request for the file must be "bytes=524288-": only the missing half is asked
        // for, not the file from its beginning.
        Assert.Equal($"bytes={big.Length / 2}-", server.Ranges.Last(r => r.Path == "res/extra/big.zv").Range);
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(data, "res", "extra", "big.zv")));
        Assert.False(File.Exists(side));

        // The genuine 1.0.0 list and signature, served as "9.0.0".
        File.Copy(Path.Combine(content, "files.txt"), Path.Combine(served, "files.txt"), overwrite: true);
        // The signature moves together with its list, so the two still belong together and the
        // refusal has to come from the version number.
        File.Copy(Path.Combine(content, "files.txt.sig"), Path.Combine(served, "files.txt.sig"), overwrite: true);
        File.WriteAllText(Path.Combine(served, "version.txt"), "9.0.0");
        using (var third = ClientProcess.Start("--game", game, "--content", content, "--data", data))
        {
            Assert.True(third.WaitFor(l => l.Contains("does not match version \"9.0.0\"", StringComparison.Ordinal)), third.Output);
            // WaitFor looks through the lines collected since the start, so this one may already
            // have come. Its 60 seconds count from the client's start and are shared by both
            // waits.
            Assert.True(third.WaitFor(l => l.StartsWith("Calling Main.Initialize", StringComparison.Ordinal)), third.Output);
            third.Stop();
        }
        Assert.Equal("1.1.0", File.ReadAllText(Path.Combine(data, "version.txt")));
        Assert.True(File.Exists(Path.Combine(data, "res", "extra", "big.zv")));
    }

    [Fact]
    public void ADrippingServerIsCutOffByTheDefaultMinimumRateWellWithinAMinute()
    {
        string content = SampleContent.Build(folder);
        string scripts = SampleContent.CopyScripts(Path.Combine(folder, "lua"));
        string served = Path.Combine(folder, "served");
        using var server = new FaultyResServer(served)
        {
            DripMs = 20,
            Rule = (path, _) => path == "res/extra/slow.zv" ? Fault.Drip : Fault.None,
        };
        string game = SampleContent.GameFolder(folder, new Uri(server.BaseUrl).Port, 1);
        string content2 = Path.Combine(folder, "content-2");
        CopyTree(content, content2);
        Directory.CreateDirectory(Path.Combine(content2, "res", "extra"));
        // 262,144 bytes at one per 20 ms would take about 5,243 s.
        File.WriteAllBytes(Path.Combine(content2, "res", "extra", "slow.zv"), new byte[256 << 10]);
        SampleContent.Publish(folder, content2, scripts, "1.1.0", served, game);
        // A short grace keeps the test quick; the rate is the default one.
        string settingsFile = Path.Combine(game, "client.settings.json");
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        // With this value the expected deadline is 2 + 256 / 32 = 10 s.
        settings["updateRequestTimeout"] = 2;
        File.WriteAllText(settingsFile, settings.ToJsonString());

        var clock = Stopwatch.StartNew();
        using var client = ClientProcess.Start("--game", game, "--content", content, "--data", Path.Combine(folder, "data"));
        bool failed = client.WaitFor(l => l.Contains("downloads failed", StringComparison.Ordinal), seconds: 60);
        clock.Stop();
        // Stopped after the clock, so shutdown is not counted, and before the assertions, so they
        // read the complete output.
        client.Stop();

        Assert.True(failed, client.Output);
        // 2 s of grace and 256 KiB at 32 KiB/s; at 50 bytes a second the drip would take well over an hour.
        Assert.Contains("Request deadline of 10 s passed", client.Output);
        Assert.Contains("res/extra/slow.zv", client.Output);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(40), $"the drip held the update for {clock.Elapsed}");
    }

    /// <summary>
    /// Copies files only, so an empty directory is not recreated. File.Copy throws if the target
    /// exists, so the destination has to be fresh.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Runs the executable and samples its peak resident memory (VmHWM) until it exits.</summary>
    private static (int ExitCode, string Output, long PeakBytes) RunMeasured(params string[] arguments)
    {
        var start = DotnetStart.For(Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"), arguments);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Both streams are drained while the process runs; otherwise a full pipe could block it
        // and the loop below would wait until its deadline.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        long peak = 0;
        var deadline = Stopwatch.StartNew();
        // The 20 ms wait also paces the sampling. VmHWM is a high-water mark, so a spike between
        // two samples still shows in the next one; only growth after the last sample is missed.
        while (!process.WaitForExit(20) && deadline.Elapsed < TimeSpan.FromSeconds(120))
        {
            peak = Math.Max(peak, PeakResident(process.Id));
        }
        if (!process.HasExited)
        {
            // Ending the whole tree closes the pipes, so the Result reads below can finish. The -1
            // then fails the caller's exit code check with the output as its message.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + stdout.Result + stderr.Result, peak);
        }
        return (process.ExitCode, stdout.Result + stderr.Result, peak);
    }

    private static long PeakResident(int pid)
    {
        try
        {
            string? line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            // The second space-separated field is the number, in kB: 150000 becomes 153,600,000
            // bytes. Without the line the result is 0, which leaves the caller's maximum as it
            // was.
            return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            // The process ended between two samples.
            return 0;
        }
    }
}
