/*
 * Starts the server through WatchedProcess, waits for its "Serving" line, sends a signal and then
 * checks the exit code, the closing message and that the port can be bound again. The two cases
 * also cover both spellings of the port option, and the served folder given by name or left to the
 * default.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zanvoria.ResServer.Tests;

/// <summary>The standalone resource server as a process: it stops cleanly on Ctrl+C and a service manager's stop.</summary>
public sealed class ResServerProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zan-resserver-process-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Without --folder it serves out/server of the working folder, where the build publishes.
    [Theory]
    [InlineData("TERM", "SIGTERM", "--port", false)]
    [InlineData("INT", "SIGINT", "--res-port", true)]
    public void TheSignalStopsTheServerWithExitCodeZeroAndFreesItsPort(string signal, string name, string portOption, bool namedFolder)
    {
        // Both cases expect this folder: it is out/server under the process's working directory,
        // and also the value passed to --folder.
        string served = Directory.CreateDirectory(Path.Combine(folder, "out", "server")).FullName;
        File.WriteAllText(Path.Combine(served, "version.txt"), "1.0.0");
        int port = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        var arguments = new List<string> { Path.Combine(AppContext.BaseDirectory, "zanvoria-resserver.dll"), portOption, port.ToString(CultureInfo.InvariantCulture) };
        if (namedFolder)
        {
            arguments.AddRange(["--folder", served]);
        }
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        // The signal must wait for this line; sent earlier, it could reach the process before it
        // serves.
        using var server = WatchedProcess.Start(start, line => line.StartsWith("Serving ", StringComparison.Ordinal));
        Assert.True(server.WaitForLine(TimeSpan.FromSeconds(30)), "the server did not start:\n" + server.Output);
        Assert.Contains($"{served} at http://127.0.0.1:{port}/", server.Output);

        server.Signal(signal);
        Assert.True(server.Process.WaitForExit(TimeSpan.FromSeconds(20)), "the server did not stop:\n" + server.Output);
        // The wait with a limit can return before the last output lines are handled; this one also
        // waits for the end of both streams, so the closing message is in Output.
        server.Process.WaitForExit();
        Assert.True(server.Process.ExitCode == 0, $"exit code {server.Process.ExitCode}:\n" + server.Output);
        Assert.Contains($"{name} received: stopped serving", server.Output);
        // Start throws if the port is still held.
        var again = new TcpListener(IPAddress.Loopback, port);
        again.Start();
        again.Stop();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe releases it so that the server can
        // bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
