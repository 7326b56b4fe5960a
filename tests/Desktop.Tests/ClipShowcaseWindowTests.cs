using Raylib_cs;
using Zanvoria.Pack;

namespace Zanvoria.Desktop.Tests;

/// <summary>The clip showcase in a real window: every role's five clips and every effect reach the picture.</summary>
public sealed class ClipShowcaseWindowTests : IDisposable
{
    private static readonly string Assets = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../game/assets"));

    // Where the showcase puts things, in world units (the camera shows 10 units over 720 pixels, 72 pixels a unit).
    private const float FirstColumn = -6.2f, ColumnWidth = 2.15f, TopFloor = 2.0f, RowHeight = 1.72f;

    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-showcase-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Builds the battle art alone (the showcase needs no fonts, sounds or screens) into a content folder.</summary>
    private string BuildArt()
    {
        string source = Path.Combine(_folder, "assets");
        foreach (string folder in new[] { "Clips", "Sheets", "Textures", "Prefabs/Character", "Prefabs/Bullet", "Prefabs/Effect" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(Assets, folder), "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(source, Path.GetRelativePath(Assets, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        string[] art = ["\"Clips/", "\"Sheets\"", "\"Textures/", "\"Prefabs/Character\"", "\"Prefabs/Bullet\"", "\"Prefabs/Effect\""];
        var rules = File.ReadAllLines(Path.Combine(Assets, "pack.json"))
            .Where(l => art.Any(a => l.Contains("\"assetPath\": " + a)))
            .Select(l => l.Trim().TrimEnd(','));
        File.WriteAllText(Path.Combine(source, "pack.json"), "{ \"bundles\": [\n" + string.Join(",\n", rules) + "\n] }");
        string content = Path.Combine(_folder, "content");
        new ContentBuilder(new PackOptions { Source = source, Output = content }).Build();
        return content;
    }

    [XvfbTheory]
    [InlineData(40)]
    public void Every_role_and_effect_is_drawn_in_the_window(int frames)
    {
        string content = BuildArt();
        string shot = Path.Combine(_folder, "showcase.png");
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));

        var (exitCode, output) = WindowSmokeTests.Run(WindowApp.GameAlone, display, ["--scene", "ClipShowcase", "--content", content,
            "--data", Path.Combine(_folder, "data"), "--frames", frames.ToString(), "--screenshot", shot]);

        Assert.True(exitCode == 0, $"the showcase exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("rror", output);
        var (width, height, pixels) = Pixels(shot);
        Assert.Equal((1280, 720), (width, height));
        var background = pixels[5 * width + 5];
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                float x = FirstColumn + column * ColumnWidth, floor = TopFloor - row * RowHeight;
                double drawn = Covered(pixels, width, background, x - 0.7f, floor + 0.05f, x + 0.7f, floor + 1.35f);
                Assert.True(drawn > 0.08, $"role {row}, clip {column}: only {drawn:P0} of its cell is drawn");
            }
        }
        // The effects and bullets stand in two columns right of the roles. The flashes fade out at the end of each
        // play, so only the sprite effects (the ring never fades) and the bullets are sure to show at any moment.
        float effects = FirstColumn + 5 * ColumnWidth + 0.9f;
        foreach (var (x, y) in new[] { (effects + 1.9f, 0.2f), (effects, -2.6f), (effects + 1.9f, -2.6f) })
        {
            double drawn = Covered(pixels, width, background, x - 0.5f, y - 0.5f, x + 0.5f, y + 0.5f);
            Assert.True(drawn > 0.02, $"the effect at ({x}, {y}) covers only {drawn:P1} of its cell");
        }
    }

    /// <summary>The share of pixels in a world-space box that differ clearly from the background.</summary>
    private static double Covered(Color[] pixels, int width, Color background, float x0, float y0, float x1, float y1)
    {
        int px0 = (int)(640 + x0 * 72), px1 = (int)(640 + x1 * 72), py0 = (int)(360 - y1 * 72), py1 = (int)(360 - y0 * 72);
        int differ = 0, total = 0;
        for (int y = Math.Max(0, py0); y < Math.Min(720, py1); y++)
        {
            for (int x = Math.Max(0, px0); x < Math.Min(width, px1); x++)
            {
                Color c = pixels[y * width + x];
                total++;
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 60)
                    differ++;
            }
        }
        return total == 0 ? 0 : differ / (double)total;
    }

    internal static unsafe (int Width, int Height, Color[] Pixels) Pixels(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Data != null, $"{png} is not a readable PNG.");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new Color[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++)
                    pixels[i] = colors[i];
                return (image.Width, image.Height, pixels);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
