using Raylib_cs;

namespace Zanvoria.Desktop.Tests;

/// <summary>
/// The renderer's check pattern (WindowSmoke --pattern) in a real window, read back pixel by pixel: every cell shows
/// the colour its sequence of draws should leave, and a quad drawn by the renderer matches Raylib's own.
/// </summary>
public sealed class RendererPatternWindowTests
{
    // Where the pattern puts its cells: cell i's top-left corner at (20 + 120 i, row), 100 pixels square.
    private const int FirstRow = 20, SecondRow = 200, CellSize = 100;

    private static int CellX(int i) => 20 + 120 * i;

    public static TheoryData<string, int, int, int, (byte R, byte G, byte B)> Cells => new()
    {
        { "a quad", 0, 50, 50, (255, 0, 0) },
        { "a textured list after a quad", 1, 50, 50, (0, 255, 0) },
        { "a textured list after a list of another texture", 2, 50, 50, (0, 0, 255) },
        { "a textured list after a filled rectangle", 3, 50, 50, (255, 0, 0) },
        { "a quad after a list of its own texture", 4, 50, 50, (0, 255, 0) },
        { "an untextured list in its vertex colour", 5, 50, 50, (255, 0, 255) },
        { "a quad under a filled rectangle", 6, 10, 10, (255, 0, 0) },
        { "a filled rectangle between two quads", 6, 30, 30, (0, 255, 0) },
        { "a quad over a filled rectangle", 6, 50, 50, (0, 0, 255) },
        { "a clipped quad inside its clip", 7, 25, 50, (0, 0, 255) },
        { "a clipped quad outside its clip", 7, 75, 50, (0, 0, 0) },
    };

    // The window is opened and the pattern drawn once for all the cases.
    private static readonly Lazy<(int Width, Color[] Pixels, string Output)> Frame = new(DrawOnce);

    private static (int Width, Color[] Pixels, string Output) DrawOnce()
    {
        string folder = Directory.CreateTempSubdirectory("zanvoria-pattern-shot-").FullName;
        try
        {
            string shot = Path.Combine(folder, "pattern.png");
            using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
            var (exitCode, output) = WindowSmokeTests.Run(WindowApp.Smoke, display, ["--pattern", "--screenshot", shot]);
            Assert.True(exitCode == 0, $"the pattern exited with {exitCode}:\n{output}");
            var (width, height, pixels) = ClipShowcaseWindowTests.Pixels(shot);
            Assert.Equal((1280, 720), (width, height));
            return (width, pixels, output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [XvfbTheory]
    [MemberData(nameof(Cells))]
    public void Each_cell_shows_the_colour_its_draws_leave(string what, int cell, int x, int y, (byte R, byte G, byte B) expected)
    {
        var (width, pixels, _) = Frame.Value;
        var c = pixels[(FirstRow + y) * width + CellX(cell) + x];
        Assert.True(Math.Abs(c.R - expected.R) <= 2 && Math.Abs(c.G - expected.G) <= 2 && Math.Abs(c.B - expected.B) <= 2,
            $"{what}: ({c.R}, {c.G}, {c.B}) where ({expected.R}, {expected.G}, {expected.B}) was drawn");
    }

    // A turned, mirrored, tinted quad of a gradient: the renderer's own drawing of quads must cover the same pixels
    // in the same colours as Raylib's DrawTexturePro, two cells to the right.
    [XvfbFact]
    public void A_quad_drawn_by_the_renderer_matches_raylibs_own()
    {
        var (width, pixels, _) = Frame.Value;
        int drawn = 0, worst = 0;
        for (int y = SecondRow; y < SecondRow + CellSize; y++)
        {
            for (int x = CellX(0); x < CellX(0) + CellSize; x++)
            {
                var ours = pixels[y * width + x];
                var theirs = pixels[y * width + x + CellX(2) - CellX(0)];
                if (ours.R + ours.G + ours.B > 0)
                    drawn++;
                worst = Math.Max(worst, Math.Max(Math.Abs(ours.R - theirs.R), Math.Max(Math.Abs(ours.G - theirs.G), Math.Abs(ours.B - theirs.B))));
            }
        }
        Assert.True(drawn > 2000, $"only {drawn} pixels of the renderer's quad are drawn");
        Assert.True(worst <= 2, $"the renderer's quad differs from Raylib's by up to {worst} in a channel");
    }
}
