using System.Diagnostics;
using System.Globalization;
using Zanvoria.Client.Tests.Update;
using Zanvoria.Desktop.Tests.Play;

namespace Zanvoria.Desktop.Tests.Update;

/// <summary>
/// The real executable, headless, updating from a hostile resource server: endless control files are refused
/// while they stream, with the process's peak memory measured from the outside, and start-up goes on.
/// </summary>
public sealed class HostileUpdateServerTests : IDisposable
{
    private const long MemoryLimit = 200L << 20;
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
        string content = SampleContent.Build(folder);
        string served = Path.Combine(folder, "served");
        Directory.CreateDirectory(served);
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
        Assert.True(server.HugeSent < 64L << 20, $"the server got to send {server.HugeSent >> 20} MB");
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(folder, "data", "version.txt")));
    }

    /// <summary>Runs the executable and samples its peak resident memory (VmHWM) until it exits.</summary>
    private static (int ExitCode, string Output, long PeakBytes) RunMeasured(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"));
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        long peak = 0;
        var deadline = Stopwatch.StartNew();
        while (!process.WaitForExit(20) && deadline.Elapsed < TimeSpan.FromSeconds(120))
        {
            peak = Math.Max(peak, PeakResident(process.Id));
        }
        if (!process.HasExited)
        {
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
            return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            // The process ended between two samples.
            return 0;
        }
    }
}
