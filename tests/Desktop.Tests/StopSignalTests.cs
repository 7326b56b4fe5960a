using System.Diagnostics;
using System.Text;
using Zanvoria.Desktop.Tests.Play;

namespace Zanvoria.Desktop.Tests;

/// <summary>A game started with its local servers stops cleanly on Ctrl+C or a service manager's stop.</summary>
public sealed class StopSignalTests : IDisposable
{
    private const int ResPort = 21460;
    private const int ServerPort = 21461;
    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("INT", "SIGINT")]
    [InlineData("TERM", "SIGTERM")]
    public void TheSignalEndsTheFrameLoopAndTheProcessExitsCleanly(string signal, string name)
    {
        string game = SampleContent.GameFolder(_folder, ResPort, ServerPort);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string argument in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"), "--headless", "--debug-mode", "--local", "--game", game,
                     "--data", Path.Combine(_folder, "data"), "--server", Path.Combine(_folder, "no-server"),
                 })
        {
            start.ArgumentList.Add(argument);
        }
        var output = new StringBuilder();
        using var loggedIn = new ManualResetEventSlim();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        process.OutputDataReceived += (_, e) =>
        {
            lock (output)
                output.AppendLine(e.Data);
            if (e.Data?.Contains("LoginReply 0", StringComparison.Ordinal) == true)
                loggedIn.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (output)
                output.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(loggedIn.Wait(TimeSpan.FromSeconds(60)), "The game did not log in:\n" + Text(output));

            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill!.WaitForExit();

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), $"The game is still running after {name}:\n" + Text(output));
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"Exit code {process.ExitCode}:\n" + Text(output));
            Assert.Contains(name + " received: the game stopped", Text(output));
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    private static string Text(StringBuilder output)
    {
        lock (output)
            return output.ToString();
    }
}
