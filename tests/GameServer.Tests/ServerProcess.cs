/*
 * Runs the server as a separate process and follows it through its log. Output and error lines go
 * to one handler, which stores them and looks for the two lines that announce the gateway and
 * status addresses. Each address completes a task that the waiting methods block on, so a test can
 * start a server on port 0 and still find it. The log is shared between the reading threads and
 * the test, under a lock.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Zanvoria.GameServer.Tests;

/// <summary>A game server executable started by the test, with its log kept; killed on dispose if still running.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Also serves as the lock for its own content.
    /// </summary>
    private readonly StringBuilder output = new();
    /// <summary>
    /// Continuations run elsewhere, so completing the task does not run a waiter's code on the
    /// thread that reads the log.
    /// </summary>
    private readonly TaskCompletionSource<IPEndPoint> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<string> status = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerProcess(string workingFolder, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingFolder,
        };
        // The dotnet host takes the server's assembly as its first argument, and what follows goes
        // to the server.
        start.ArgumentList.Add(typeof(GameServerHost).Assembly.Location);
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        process = Process.Start(start)!;
        // The handlers are attached before reading begins, so no early line, such as the listening
        // one, is missed.
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>The gateway's endpoint once the server says it listens.</summary>
    public IPEndPoint WaitListening(TimeSpan limit)
    {
        // Wait returns false when the limit passes, and the log so far goes into the exception to
        // show how far the server got.
        if (!listening.Task.Wait(limit))
        {
            throw new TimeoutException("The server did not start listening in time:\n" + Output);
        }
        return listening.Task.GetAwaiter().GetResult();
    }

    /// <summary>The status endpoint's address (ending in "/") once the server says where it is.</summary>
    public string WaitStatus(TimeSpan limit) =>
        status.Task.Wait(limit) ? status.Task.GetAwaiter().GetResult() : throw new TimeoutException("No status endpoint:\n" + Output);

    /// <summary>
    /// Ends the process at once with no chance to shut down in order, unlike Terminate.
    /// </summary>
    public void Kill() => process.Kill(entireProcessTree: true);

    /// <summary>Sends SIGTERM, as a service manager does to stop a server.</summary>
    public void Terminate() => Process.Start("kill", ["-TERM", process.Id.ToString()])!.WaitForExit(5000);

    public bool WaitForExit(TimeSpan limit) => process.WaitForExit(limit);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }

    private void Line(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line == null)
        {
            return;
        }
        // Output and error lines can arrive on different threads at once, and a test may be
        // reading the log too.
        lock (output)
        {
            output.AppendLine(line);
        }
        if (StatusLine().Match(line) is { Success: true } url)
        {
            status.TrySetResult(url.Groups[1].Value);
        }
        if (ListeningLine().Match(line) is { Success: true } match)
        {
            listening.TrySetResult(new IPEndPoint(IPAddress.Loopback, int.Parse(match.Groups[1].Value)));
        }
    }

    [GeneratedRegex(@"Status on (http://127\.0\.0\.1:\d+/)health")]
    private static partial Regex StatusLine();

    [GeneratedRegex(@"Listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();
}
