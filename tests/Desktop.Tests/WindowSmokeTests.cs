using System.Diagnostics;
using Raylib_cs;

namespace Zanvoria.Desktop.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    public static TheoryData<string> Apps => new() { nameof(WindowApp.Smoke), nameof(WindowApp.Game) };

    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The small scene checks the drawing stack alone; the game must show its loading panel in its first frames.
    [XvfbTheory]
    [MemberData(nameof(Apps))]
    public void TheWindowDrawsAFrameAndSavesItAsAPicture(string appName)
    {
        WindowApp app = appName == nameof(WindowApp.Game) ? WindowApp.Game : WindowApp.Smoke;
        string shot = Path.Combine(_folder, "shot.png");
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));

        string[] arguments = app == WindowApp.Game
            ? ["--frames", "5", "--screenshot", shot, "--data", Path.Combine(_folder, "data")]
            : ["--frames", "5", "--screenshot", shot];
        var (exitCode, output) = Run(app, display, arguments);

        Assert.True(exitCode == 0, $"{app.AssemblyFileName} exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{output}");
        var (width, height, colours) = DistinctColours(shot);
        Assert.Equal((1280, 720), (width, height));
        // A uniform or nearly uniform picture means nothing but the clear colour reached the frame; anti-aliased
        // text alone brings dozens of shades.
        Assert.True(colours >= 32, $"The screenshot has only {colours} distinct colours.");
    }

    internal static (int ExitCode, string Output) Run(WindowApp app, VirtualDisplay display, string[] arguments)
    {
        var start = DotnetStart.For(app.AssemblyPath, app.ExtraArguments.Concat(arguments));
        start.Environment["DISPLAY"] = display.Name;
        // Software GL under Xvfb; harmless where a real driver is present.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"Timed out after {RunTimeout.TotalSeconds:0} s.\n{stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Decodes the PNG on the CPU (no window needed) and counts its distinct RGB colours.</summary>
    private static unsafe (int Width, int Height, int Colours) DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Data != null, $"{png} is not a readable PNG.");
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                var seen = new HashSet<int>();
                for (int i = 0; i < image.Width * image.Height; i++)
                    seen.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
                return (image.Width, image.Height, seen.Count);
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
