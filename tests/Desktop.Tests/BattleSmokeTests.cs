/*
 * Runs the battle program in a window on a virtual display and looks for its parts in the saved
 * screenshot by colour. The theory's rows share a single run through the Window fixture, which
 * starts the program when Result is first read and keeps the outcome. The sample-art test makes a
 * run of its own. Both require exit code 0 and the closing message before CountNear examines the
 * picture.
 */
using Raylib_cs;

namespace Zanvoria.Desktop.Tests;

/// <summary>The battle presentation in a real window: a frame mid-attack shows both units, their HUDs and the damage number.</summary>
public sealed class BattleSmokeTests(BattleSmokeTests.Window window) : IClassFixture<BattleSmokeTests.Window>
{

    // Colours of the stage: the two role bodies, the hero's health fill, the enemy's bar, and the damage number.
    public static TheoryData<string, byte, byte, byte, int> Marks => new()
    {
        { "the archer's body", 0x4F, 0xA3, 0xFF, 40 },
        { "the brute's body", 0xE0, 0x60, 0x4A, 40 },
        { "the hero's health bar", 0x3D, 0xDC, 0x4A, 30 },
        { "the enemy's health bar", 0xFF, 0x00, 0x00, 30 },
        { "the damage number", 0xFF, 0x4A, 0x3A, 60 },
    };

    [XvfbTheory]
    [MemberData(nameof(Marks))]
    public void TheFrameMidAttackShowsItsPart(string what, byte r, byte g, byte b, int tolerance)
    {
        // Reading Result comes first because it is what starts the run that writes the screenshot.
        var (exitCode, output) = window.Result;
        Assert.True(exitCode == 0, $"the battle window exited with {exitCode}:\n{output}");
        Assert.Contains("every answer came once", output);
        int near = CountNear(window.Shot, r, g, b, tolerance);
        // Twenty pixels are enough to count as drawn; this checks presence, not shape or place.
        Assert.True(near >= 20, $"{what}: only {near} pixels near #{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>One run of the battle window for all the checks: its exit, its output and its screenshot.</summary>
    public sealed class Window : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-battle-window-").FullName;
        /// <summary>
        /// Stays null until a run has returned. If starting the display or the program throws,
        /// nothing is stored and the next read tries again.
        /// </summary>
        private (int, string)? result;

        /// <summary>
        /// Only a path: the file exists once a run has saved its screenshot.
        /// </summary>
        public string Shot => Path.Combine(folder, "battle.png");

        public (int ExitCode, string Output) Result
        {
            get
            {
                if (result == null)
                {
                    using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
                    result = WindowSmokeTests.Run(WindowApp.BattleSmoke, display, ["--screenshot", Shot]);
                }
                return result.Value;
            }
        }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }

    [XvfbFact]
    public void TheSampleArtFightsThroughToTheLastAnswer()
    {
        // Used only for its temporary folder and screenshot path. Result is not read, so the
        // fixture's own run does not start.
        using var folder = new Window();
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
        var (exitCode, output) = WindowSmokeTests.Run(WindowApp.BattleSmoke, display, ["--screenshot", folder.Shot, "--sample-art"]);

        Assert.True(exitCode == 0, $"the battle window with the sample art exited with {exitCode}:\n{output}");
        Assert.Contains("every answer came once", output);
        // The enemy's bar and the damage number are not looked for with this art.
        Assert.True(CountNear(folder.Shot, 0x3D, 0xDC, 0x4A, 30) >= 20, "the hero's health bar is not in the picture");
    }

    /// <summary>
    /// Counts pixels whose red, green and blue differences add up to no more than the tolerance.
    /// With a tolerance of 30, a pixel off by 10 in each channel counts (30), and one off by 11 in
    /// each does not (33).
    /// </summary>
    private static unsafe int CountNear(string png, byte r, byte g, byte b, int tolerance)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // A picture that cannot be loaded has no data; failing here gives a clear message
            // instead of a count of zero.
            Assert.True(image.Data != null, $"{png} is not a readable PNG.");
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                int count = 0;
                for (int i = 0; i < image.Width * image.Height; i++)
                {
                    var p = pixels[i];
                    if (Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) <= tolerance)
                        count++;
                }
                return count;
            }
            finally
            {
                // The colours are a separate unmanaged copy, so they are released on their own,
                // before the image.
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
