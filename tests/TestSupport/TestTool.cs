using System.Diagnostics;

namespace Zanvoria.TestSupport;

/// <summary>
/// Runs a program the window tests drive (xdotool) to its end on a display, bounded by a time-out. A program that
/// is not installed fails the test with its name and the package that brings it, instead of a bare start error.
/// </summary>
public static class TestTool
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>The program's standard output; throws, naming it, when it is missing, fails or does not finish in time.</summary>
    public static string Run(VirtualDisplay display, string tool, params string[] arguments)
    {
        string path = Find(tool) ?? throw new InvalidOperationException(
            $"{tool} is not installed (Debian package {tool}; scripts/deps.sh test installs it): this window test needs it.");
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', arguments)} did not finish in {Timeout.TotalSeconds:0} s.");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} failed with exit code {process.ExitCode}: {stderr.GetAwaiter().GetResult()}");
        }
        return stdout.GetAwaiter().GetResult();
    }

    /// <summary>The program's full path on PATH, or null.</summary>
    public static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);
}
