using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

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
        var output = new StringBuilder();
        using var serving = new ManualResetEventSlim();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        process.OutputDataReceived += (_, e) =>
        {
            lock (output)
                output.AppendLine(e.Data);
            if (e.Data?.StartsWith("Serving ", StringComparison.Ordinal) == true)
                serving.Set();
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
            Assert.True(serving.Wait(TimeSpan.FromSeconds(30)), "the server did not start:\n" + Text(output));
            Assert.Contains($"{served} at http://127.0.0.1:{port}/", Text(output));

            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]))
                kill!.WaitForExit();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), "the server did not stop:\n" + Text(output));
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n" + Text(output));
            Assert.Contains($"{name} received: stopped serving", Text(output));
            var again = new TcpListener(IPAddress.Loopback, port);
            again.Start();
            again.Stop();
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

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
