using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Zanvoria.Desktop.Tests.Play;

namespace Zanvoria.Desktop.Tests;

/// <summary>
/// A game started with its local servers stops cleanly on Ctrl+C or a service manager's stop: exit code 0, promptly,
/// and both servers' ports free for the next run.
/// </summary>
public sealed partial class StopSignalTests : IDisposable
{
    // A requested stop ends the frame loop at its next frame and closes two servers; far less than this on a quiet machine.
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(2);

    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("INT", "SIGINT")]
    [InlineData("TERM", "SIGTERM")]
    public void TheSignalEndsTheFrameLoopAndTheProcessExitsCleanly(string signal, string name)
    {
        string game = SampleContent.GameFolder(_folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        // Any folder serves: the resource server must run so that its port is the game's to free.
        string served = Directory.CreateDirectory(Path.Combine(_folder, "served")).FullName;
        var start = DotnetStart.For(Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"),
        [
            "--headless", "--debug-mode", "--local", "--game", game, "--data", Path.Combine(_folder, "data"), "--server", served,
        ]);
        using var running = WatchedProcess.Start(start, line => line.Contains("LoginReply 0", StringComparison.Ordinal));
        Assert.True(running.WaitForLine(TimeSpan.FromSeconds(60)), "The game did not log in:\n" + running.Output);
        int gamePort = Port(GameServerLine(), running.Output, "game server");
        int resPort = Port(ResServerLine(), running.Output, "resource server");

        var stopping = Stopwatch.StartNew();
        running.Signal(signal);
        bool exited = running.Process.WaitForExit(TimeSpan.FromSeconds(20));
        stopping.Stop();

        Assert.True(exited, $"The game is still running 20 s after {name}:\n" + running.Output);
        running.Process.WaitForExit();
        Assert.True(running.Process.ExitCode == 0, $"Exit code {running.Process.ExitCode}:\n" + running.Output);
        Assert.Contains(name + " received: the game stopped", running.Output);
        Assert.True(stopping.Elapsed <= StopLimit, $"The game took {stopping.Elapsed.TotalSeconds:0.00} s to exit after {name}.");
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, gamePort)))
            Assert.Equal(gamePort, ((IPEndPoint)udp.Client.LocalEndPoint!).Port);
        var tcp = new TcpListener(IPAddress.Loopback, resPort);
        tcp.Start();
        tcp.Stop();
    }

    [GeneratedRegex(@"Local game server on 127\.0\.0\.1:(\d+)")]
    private static partial Regex GameServerLine();

    [GeneratedRegex(@"Local resource server on http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ResServerLine();

    private static int Port(Regex line, string output, string server)
    {
        Match match = line.Match(output);
        Assert.True(match.Success, $"The log does not say where the local {server} listens:\n" + output);
        return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
