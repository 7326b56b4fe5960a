using System.Diagnostics;

namespace Zanvoria.Desktop.Tests;

/// <summary>An Xvfb server on the first free display, for as long as the object lives.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, for example ":99".</summary>
    public string Name { get; }

    public static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    /// <summary>Starts Xvfb and waits (at most <paramref name="timeout"/>) for it to report the display it took.</summary>
    public static VirtualDisplay Start(TimeSpan timeout)
    {
        string xvfb = XvfbPath ?? throw new InvalidOperationException("Xvfb is not installed.");
        // -displayfd makes Xvfb pick a free display itself and print its number once it accepts clients.
        var start = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1600x900x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb reported no display within {timeout.TotalSeconds:0} s.");
        }
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }
}
