/*
 * Starts the built game as a child process and checks its exit code, its console text and its log
 * file. Runs that end by themselves go through Run, which waits for the exit and then returns
 * everything printed. Login runs go through RunUntil, which collects output as it arrives, sends a
 * termination signal once the awaited text appears and then waits for an orderly exit. Each test
 * has its own temporary folder, deleted by Dispose.
 */
using System.Diagnostics;
using System.Text;

namespace Zanvoria.Desktop.Tests;

/// <summary>The real executable, headless, with its local servers: start-up through the scripts to a login.</summary>
public sealed class HeadlessGameTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-headless-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void DeveloperModeStartsTheScriptsWhichLogInThroughTheLocalGameServer()
    {
        var (exitCode, output) = RunUntil("LoginReply ", "--headless", "--debug-mode", "--local", "--data", Path.Combine(_folder, "data"),
            "--server", Path.Combine(_folder, "no-server"));

        // The run was ended by SIGTERM, so a zero code shows that the game handled the signal and
        // closed itself; a process simply killed by it would report a nonzero code.
        Assert.True(exitCode == 0, output);
        string[] expected =
        {
            "Local game server on 127.0.0.1:", "Loading panel opened", "Initialize OK!!!", "Calling Main.Initialize",
            "Main.Initialize", "Main.OnInitOK", "LoginReply 0 Welcome, hero!", "~Main was destroyed",
        };
        // Each search begins where the previous match began, so the entries have to be listed in
        // the order they are logged. The last one is written during shutdown, after the signal.
        int at = 0;
        foreach (string line in expected)
        {
            int found = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" missing after position {at} in:\n{output}");
            at = found;
        }
    }

    [Fact]
    public void TheSampleConnectsToTheGameServerPortOfTheSettingsFile()
    {
        int serverPort = LoopbackPorts.FreeUdp();
        string game = Play.SampleContent.GameFolder(_folder, LoopbackPorts.FreeTcp(), serverPort);
        var (exitCode, output) = RunUntil("LoginReply ", "--headless", "--debug-mode", "--local", "--game", game,
            "--data", Path.Combine(_folder, "data"), "--server", Path.Combine(_folder, "no-server"));

        Assert.True(exitCode == 0, output);
        // Both ends are checked, since the server could listen on the configured port while the
        // client still tried another.
        Assert.Contains("Local game server on 127.0.0.1:" + serverPort, output);
        Assert.Contains("Connect Server Address:127.0.0.1 Port:" + serverPort, output);
        Assert.Contains("LoginReply 0 Welcome, hero!", output);
    }

    // A console redirected to a file or a pipe, like the log file, gets plain text: no colour codes around
    // the warnings; the file keeps its timestamps and the start names where it is.
    [Fact]
    public void ARedirectedConsoleAndTheLogFileCarryNoColourCodesAndTheStartNamesTheFile()
    {
        string data = Path.Combine(_folder, "data");
        var (exitCode, output) = Run("--headless", "--debug-mode", "--local", "--frames", "30", "--data", data,
            "--server", Path.Combine(_folder, "no-server"));

        Assert.True(exitCode == 0, output);
        string logFile = Path.Combine(data, "log.txt");
        Assert.Contains("Log file: " + logFile, output);
        Assert.Contains("No published resources", output);
        // This is the escape character that begins every terminal colour sequence, so its absence
        // rules them all out.
        Assert.DoesNotContain('\u001b', output);
        string[] lines = File.ReadAllLines(logFile);
        Assert.Contains(lines, l => l.Contains("[Warning] No published resources", StringComparison.Ordinal));
        // Only lines that begin with a digit are held to the timestamp format, which leaves room
        // for continuation lines of a longer message.
        Assert.All(lines.Where(l => l.Length > 0 && char.IsDigit(l[0])), l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[", l));
        Assert.DoesNotContain('\u001b', File.ReadAllText(logFile));
    }

    [Fact]
    public void BadOptionsExitWith2AndSayWhy()
    {
        var (exitCode, output) = Run("--frames", "many");
        Assert.Equal(2, exitCode);
        Assert.Contains("--frames", output);
    }

    // Headless frames are not paced by the clock, so no count of them is sure to outlast the connection and the
    // login while other test runs load the machine: the game runs until the line is logged, then is stopped as a
    // service manager stops it.
    private static (int ExitCode, string Output) RunUntil(string awaited, params string[] arguments)
    {
        var start = DotnetStart.For(Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"), arguments);
        var output = new StringBuilder();
        using var seen = new ManualResetEventSlim();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Runs on background threads for both streams, hence the lock. The end of a stream arrives
        // as null data, which AppendLine accepts as an empty line.
        DataReceivedEventHandler append = (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
                if (output.ToString().Contains(awaited, StringComparison.Ordinal))
                    seen.Set();
            }
        };
        process.OutputDataReceived += append;
        process.ErrorDataReceived += append;
        // Reading begins only after the handlers are attached, so no early line is lost.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            // The wait itself paces the loop, 50 ms at a time. It ends when the text is seen, when
            // the game exits early or after 90 seconds.
            while (!seen.Wait(50) && !process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
            }
            if (seen.IsSet && !process.HasExited)
            {
                using var stop = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                stop!.WaitForExit();
            }
            // If the text never came, no signal was sent, so a hanging game gets these 30 seconds
            // on top of the 90 before it is killed.
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return (-1, "timed out\n" + Text(output));
            }
            // The timed wait can return before the output handlers have run for the last lines;
            // the overload without a timeout also waits for both streams to end.
            process.WaitForExit();
            return (process.ExitCode, Text(output));
        }
        finally
        {
            // Covers an exception above, such as the kill command failing to start, so that no
            // game process outlives the test.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Takes the same lock as the handler, because after a timeout lines may still be arriving and
    /// StringBuilder is not thread-safe.
    /// </summary>
    private static string Text(StringBuilder output)
    {
        lock (output)
            return output.ToString();
    }

    /// <summary>
    /// Suits only runs that end by themselves, through a frame limit, a finished battle or refused
    /// options. The tests in the Play folder use it too. After 90 seconds the process tree is
    /// killed and -1 returned, which matches no expected exit code.
    /// </summary>
    internal static (int ExitCode, string Output) Run(params string[] arguments)
    {
        var start = DotnetStart.For(Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"), arguments);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Both pipes are drained while the game runs, because a full one would stall it until the
        // timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
