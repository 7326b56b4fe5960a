using System.Diagnostics;

namespace Zanvoria.GameServer.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--help", 0, "Usage: Zanvoria.GameServer")]
    [InlineData("--port", 2, "Unknown or incomplete option \"--port\"")]
    [InlineData("--bogus", 2, "Unknown or incomplete option \"--bogus\"")]
    public async Task OptionsAreExplained(string option, int exitCode, string text)
    {
        var start = new ProcessStartInfo("dotnet", new[] { typeof(GameServerHost).Assembly.Location, option })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(limit.Token);

        Assert.Equal(exitCode, process.ExitCode);
        Assert.Contains(text, await output + await error);
    }

    [Fact]
    public async Task WritesTheDescriptorSetForTheScripts()
    {
        string file = Path.Combine(Path.GetTempPath(), "zanvoria-descriptors-" + Guid.NewGuid().ToString("N") + ".pb");
        try
        {
            var start = new ProcessStartInfo("dotnet", new[] { typeof(GameServerHost).Assembly.Location, "--write-descriptors", file });
            using var process = Process.Start(start)!;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(limit.Token);

            Assert.Equal(0, process.ExitCode);
            Assert.Equal(Zanvoria.Messages.GameDescriptorSet.Serialize(), File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
