/*
 * Plays a whole battle through the built program twice and compares the printed turns. The test
 * builds the content and game folder, then Run starts each process, collects its output and
 * enforces a time limit. The checks work purely on exit code and console text, so rewording those
 * log lines in the game breaks the test.
 */
using System.Diagnostics;
using Zanvoria.Desktop.Tests.Play;

namespace Zanvoria.Battle.Tests;

/// <summary>
/// The real executable, headless, with its local servers and the sample game's built content: it logs in,
/// fights a dungeon on auto, the game server replays the report, and the game quits.
/// </summary>
[Collection("driver")]
public sealed class AutoBattleGameTests : IDisposable
{
    private readonly int ResPort = LoopbackPorts.FreeTcp();
    private readonly int ServerPort = LoopbackPorts.FreeUdp();
    /// <summary>
    /// Holds the built content and both runs' data; Dispose deletes it all, so each process must
    /// have ended by then.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-autobattle-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_auto_battle_ends_as_the_servers_replay_says_and_the_same_seed_gives_the_same_turns()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, ResPort, ServerPort);
        var turns = new List<string[]>();
        // Each run is a new player on a server of its own: the second client does not hold the first one's credential.
        for (int run = 0; run < 2; run++)
        {
            // Both runs share content, ports and seed 42, but take separate data and server
            // folders (data0 and run0, then data1 and run1). They run one after the other, since
            // the ports are the same.
            var (exitCode, output) = Run("dotnet", Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"),
                "--headless", "--local", "--game", game, "--content", content, "--data", Path.Combine(folder, "data" + run),
                "--server", Path.Combine(folder, "run" + run, "no-server"), "--auto-battle", "1", "--battle-seed", "42", "--frames", "40000");
            // A timeout comes back as -1 and fails here, with the captured output as the message.
            Assert.True(exitCode == 0, output);
            string[] expected =
            [
                "Battle tables: 5 roles and 3 dungeons ready", "Battle: dungeon 1 \"哥布林营地 Goblin Camp\", seed 42", "Battle turn 1 ",
                "Battle over: ", "Battle report accepted: the server's replay ends in", "Auto-battle finished; quitting",
            ];
            // Each search starts where the previous line was found, so the lines must appear in
            // this order, not merely be present.
            int at = 0;
            foreach (string line in expected)
            {
                int found = output.IndexOf(line, at, StringComparison.Ordinal);
                Assert.True(found >= 0, $"\"{line}\" missing after position {at} in:\n{output}");
                at = found;
            }
            // The replay line alone would also fit a differing result; this part shows the
            // server's outcome agreed with the client's.
            Assert.Contains(", as the client's;", output);
            Assert.DoesNotContain("within 8 s", output);
            turns.Add(output.Split('\n').Where(l => l.StartsWith("Battle turn ", StringComparison.Ordinal)).ToArray());
        }
        // Two empty arrays would be equal, so the comparison below needs at least one turn to mean
        // anything.
        Assert.NotEmpty(turns[0]);
        Assert.Equal(turns[0], turns[1]);
    }

    private static (int ExitCode, string Output) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start.");
        // Both pipes are drained while the process runs; otherwise a full pipe buffer could block
        // the child and WaitForExit would run into its limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            // The whole tree is killed because child processes could keep the pipes open, and the
            // Result reads below wait for them to close.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        // Standard error is appended after all of standard output, so the order of lines across
        // the two streams is lost.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
