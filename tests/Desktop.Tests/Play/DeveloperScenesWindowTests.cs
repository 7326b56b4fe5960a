/*
 * Each row of Scenes runs the game executable once on its own virtual display, asking for a
 * screenshot, then checks the exit code, the variety of colours and the number of pixels near one
 * expected colour. Pictures, data and built content go into a temporary folder that Dispose
 * deletes.
 */
using Zanvoria.Pack;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The developer scenes in a real window: each draws what it is about, in the colours it says it uses.</summary>
public sealed class DeveloperScenesWindowTests : IDisposable
{
    /// <summary>
    /// Climbs five levels from the test's output folder, so it finds the assets only while that
    /// folder lies five below the repository root.
    /// </summary>
    private static readonly string Assets = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../game/assets"));

    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-scenes-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Scene, frames, a colour the scene must show (its meaning), and the least number of pixels of it.
    public static TheoryData<string, int, string, int> Scenes => new()
    {
        { "PathFinding", 150, "open tiles 41,122,128", 2_000 },
        { "PathFinding", 150, "closed tiles 66,77,143", 2_000 },
        { "PathFinding", 150, "the start tile 61,163,82", 2_000 },
        { "StateMachine", 60, "the current state's box 56,133,92", 25_000 },
        { "AsyncLoading", 60, "the progress bars 77,158,230", 5_000 },
    };

    [XvfbTheory]
    [MemberData(nameof(Scenes))]
    public void The_scene_draws_what_it_shows(string scene, int frames, string colour, int least)
    {
        string shot = Path.Combine(_folder, scene + ".png");
        string[] arguments = ["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
            "--data", Path.Combine(_folder, "data")];
        // Only this scene is given packaged content, built here from the game's assets before the
        // launch.
        if (scene == "AsyncLoading")
        {
            string content = Path.Combine(_folder, "content");
            new ContentBuilder(new PackOptions { Source = Assets, Output = content }).Build();
            arguments = [.. arguments, "--content", content];
        }
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));

        var (exitCode, output) = WindowSmokeTests.Run(WindowApp.GameAlone, display, arguments);

        Assert.True(exitCode == 0, $"{scene} exited with {exitCode}:\n{output}");
        Screenshot picture = Screenshot.Load(shot);
        Assert.True(picture.DistinctColours(0, 0, picture.Width, picture.Height) >= 32, $"{scene}: the picture is nearly uniform");
        // The text after the last space is the colour: "open tiles 41,122,128" gives 41, 122 and
        // 128. A row must therefore have no space inside its numbers, and each must fit a byte.
        byte[] rgb = colour[(colour.LastIndexOf(' ') + 1)..].Split(',').Select(byte.Parse).ToArray();
        int pixels = picture.Count(rgb[0], rgb[1], rgb[2], tolerance: 6);
        Assert.True(pixels >= least, $"{scene}: {colour} covers {pixels} pixels, fewer than {least}");
    }
}
