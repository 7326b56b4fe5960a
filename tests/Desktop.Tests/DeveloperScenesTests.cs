/*
 * Launches the built game as a child process, headless, with one developer scene per test, and
 * judges it by its exit code and by the text it prints. Run adds the shared arguments, collects
 * both output streams and returns them with the exit code. Two tests first pack the real assets
 * into a content folder, so their expected counts come from the build result. The files a run
 * needs or leaves behind go under a temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using Zanvoria.Pack;

namespace Zanvoria.Desktop.Tests;

/// <summary>The developer scenes through the executable, headless: each runs, shows what it is for, and says so in the log.</summary>
public sealed class DeveloperScenesTests : IDisposable
{
    /// <summary>
    /// Five levels up from a bin/configuration/framework output folder is the repository root, so a
    /// different output layout breaks this path.
    /// </summary>
    private static readonly string Assets = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../game/assets"));

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests share neither data nor
    /// content.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-scenes-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_path_finding_view_steps_its_search_to_the_goal_of_each_sample_map()
    {
        // 0.12 s a step at 0.05 s a frame: enough frames for both maps' searches and the pause between them.
        var (exitCode, output) = Run("--scene", "PathFinding", "--frames", "900");

        Assert.True(exitCode == 0, output);
        Assert.Matches(@"PathFinding: map 1: a path of \d+ moves, cost \d+, found in \d+ steps", output);
        Assert.Matches(@"PathFinding: map 2: a path of \d+ moves, cost \d+, found in \d+ steps", output);
        // Leaving out the first letter catches both "Error" and "error".
        Assert.DoesNotContain("rror", output);
    }

    [Fact]
    public void The_state_machine_scene_changes_states_exit_then_enter_and_restarts_when_spent()
    {
        var (exitCode, output) = Run("--scene", "StateMachine", "--frames", "800");

        Assert.True(exitCode == 0, output);
        string[] expected =
        [
            "StateMachine: 0.0 s  Initialize", "Watch.Enter", "Watch.Exit (NextState Patrol)", "Patrol.Enter (PreviousState Watch)",
            "Patrol.Exit (NextState Strike)", "Strike.Enter (PreviousState Patrol)", "Strike.Exit (NextState Watch)",
            "Watch.Enter (PreviousState Strike)", "RemoveAllStates: no state is exited", "Initialize", "Watch.Enter",
        ];
        int at = 0;
        foreach (string line in expected)
        {
            int found = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" missing after position {at} in:\n{output}");
            // Moving past the match makes repeated entries count separately: the closing
            // "Watch.Enter" has to be a new line after the restart, not the one already found.
            at = found + line.Length;
        }
    }

    [Fact]
    public void The_loading_scene_opens_and_reads_every_bundle_and_names_one_it_cannot_open()
    {
        string content = Path.Combine(_folder, "content");
        BuildResult built = new ContentBuilder(new PackOptions { Source = Assets, Output = content }).Build();
        // Written after the build, so the build result does not count it. That is why the log must
        // report one bundle more than was built, with exactly one not opened.
        File.WriteAllText(Path.Combine(content, "res", "broken.zv"), "not a bundle");

        var (exitCode, output) = Run("--scene", "AsyncLoading", "--content", content, "--frames", "400");

        Assert.True(exitCode == 0, output);
        Assert.Matches($@"AsyncLoading: \d+ assets \(0 unreadable\) from {built.Bundles.Count + 1} bundles \(1 not opened\) in [\d.]+ s over \d+ frames", output);
        Assert.Contains("broken.zv", output);
    }

    [Fact]
    public void The_clip_showcase_says_how_much_of_the_battle_art_it_shows()
    {
        string content = Path.Combine(_folder, "content");
        BuildResult built = new ContentBuilder(new PackOptions { Source = Assets, Output = content }).Build();

        var (exitCode, output) = Run("--scene", "ClipShowcase", "--content", content, "--frames", "5");

        Assert.True(exitCode == 0, output);
        Assert.Contains($"ClipShowcase: 25 of 25 role clips (5 roles, 5 clips each), 4 of 4 effects and 2 of 2 bullets from {built.Bundles.Count} bundles", output);
    }

    [Fact]
    public void The_loading_scene_without_content_says_where_it_looked()
    {
        var (exitCode, output) = Run("--scene", "AsyncLoading", "--content", Path.Combine(_folder, "nothing"), "--frames", "5");

        Assert.Equal(1, exitCode);
        Assert.Contains("AsyncLoading: no bundles in " + Path.Combine(_folder, "nothing", "res"), output);
    }

    private (int ExitCode, string Output) Run(params string[] arguments)
    {
        var start = DotnetStart.For(Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"), arguments.Concat(["--headless", "--fixed-dt", "0.05", "--data", Path.Combine(_folder, "data")]));
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        // Both reads start before the wait; otherwise a child that fills one pipe would block on
        // writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // The results can be read here because killing the whole tree closes the pipes and
            // lets both reads finish. No test expects -1, so a timeout fails with the output as
            // its message.
            return (-1, "Timed out.\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
