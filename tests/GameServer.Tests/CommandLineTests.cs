/*
 * Runs the server's own assembly as a child process with one option, and checks its exit code and
 * that its output mentions the expected text.
 */
using System.Diagnostics;

namespace Zanvoria.GameServer.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--help", 0, "--game-port")]
    [InlineData("--port", 2, "--port")]
    [InlineData("--bogus", 2, "--bogus")]
    public async Task OptionsAreExplained(string option, int exitCode, string text)
    {
        var start = new ProcessStartInfo("dotnet", new[] { typeof(GameServerHost).Assembly.Location, option })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both streams are read from before the wait, since a child that fills an unread pipe
        // would block and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(limit.Token);

        Assert.Equal(exitCode, process.ExitCode);
        Assert.Contains(text, await output + await error);
    }
}
