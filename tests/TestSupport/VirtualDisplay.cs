using System.Diagnostics;

namespace Zanvoria.TestSupport;

/// <summary>
/// An Xvfb server on the first free display, for as long as the object lives. Its screen is kept in a file of its
/// own folder (Xvfb's -fbdir, in X window dump form), so a test reads what the display shows without a capture tool.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int ScreenWidth = 1600;
    private const int ScreenHeight = 900;

    private readonly Process _server;
    private readonly string _frameFolder;

    private VirtualDisplay(Process server, string name, string frameFolder)
    {
        _server = server;
        Name = name;
        _frameFolder = frameFolder;
    }

    /// <summary>The DISPLAY value, for example ":99".</summary>
    public string Name { get; }

    public static string? XvfbPath => TestTool.Find("Xvfb");

    /// <summary>Starts Xvfb and waits (at most <paramref name="timeout"/>) for it to report the display it took.</summary>
    public static VirtualDisplay Start(TimeSpan timeout)
    {
        string xvfb = XvfbPath ?? throw new InvalidOperationException(
            "Xvfb is not installed (Debian package xvfb; scripts/deps.sh test installs it): this window test needs a virtual display.");
        string frameFolder = Directory.CreateTempSubdirectory("zanvoria-xvfb-").FullName;
        // -displayfd makes Xvfb pick a free display itself and print its number once it accepts clients.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-fbdir", frameFolder })
        {
            start.ArgumentList.Add(argument);
        }
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            Directory.Delete(frameFolder, recursive: true);
            throw new InvalidOperationException($"Xvfb reported no display within {timeout.TotalSeconds:0} s.");
        }
        return new VirtualDisplay(server, ":" + line.Result.Trim(), frameFolder);
    }

    /// <summary>
    /// The pixels of a rectangle of the screen as it is now, as red, green, blue and alpha bytes, top row first;
    /// the rectangle is clipped to the screen.
    /// </summary>
    public (int Width, int Height, byte[] Rgba) Capture(int x, int y, int width, int height)
    {
        byte[] dump = File.ReadAllBytes(Path.Combine(_frameFolder, "Xvfb_screen0"));
        var header = new XwdHeader(dump);
        int left = Math.Clamp(x, 0, header.Width);
        int top = Math.Clamp(y, 0, header.Height);
        int right = Math.Clamp(x + width, left, header.Width);
        int bottom = Math.Clamp(y + height, top, header.Height);
        var rgba = new byte[(right - left) * (bottom - top) * 4];
        int at = 0;
        for (int row = top; row < bottom; row++)
        {
            for (int column = left; column < right; column++)
            {
                uint pixel = header.Pixel(dump, column, row);
                rgba[at++] = (byte)(pixel >> 16);
                rgba[at++] = (byte)(pixel >> 8);
                rgba[at++] = (byte)pixel;
                rgba[at++] = 255;
            }
        }
        return (right - left, bottom - top, rgba);
    }

    public void Dispose()
    {
        Stop(_server);
        Directory.Delete(_frameFolder, recursive: true);
    }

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
