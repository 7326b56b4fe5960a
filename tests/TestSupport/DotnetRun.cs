using System.Diagnostics;

namespace Zanvoria.TestSupport;

/// <summary>A built program run under dotnet to its end, bounded by a time-out: its exit code and its output.</summary>
public static class DotnetRun
{
    /// <summary>Runs the program; standard output then standard error as one text. Throws when it does not finish in time.</summary>
    public static (int ExitCode, string Output) Run(string assemblyPath, TimeSpan timeout, params string[] arguments)
    {
        using var process = Process.Start(DotnetStart.For(assemblyPath, arguments))
            ?? throw new InvalidOperationException("dotnet did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(assemblyPath)} {string.Join(' ', arguments)} did not finish in {timeout.TotalSeconds:0} s.");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
