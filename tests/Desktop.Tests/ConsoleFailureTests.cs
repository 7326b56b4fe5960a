using System.Diagnostics;

namespace Zanvoria.Desktop.Tests;

/// <summary>
/// A console that cannot be written (standard output on a full disk, a reader that went away) costs its
/// lines, never the game: the run ends normally and the log file keeps every line and says what was lost.
/// </summary>
public sealed class ConsoleFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-console-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string?> Consoles => new()
    {
        // /dev/full answers every write as a disk with no room left.
        { "full disk", "No space left on device" },
        // The runtime itself lets writes to a pipe whose reader ended go, so nothing is lost that could be told.
        { "closed pipe", null },
    };

    [Theory]
    [MemberData(nameof(Consoles))]
    public async Task TheGameOutlivesAStandardOutputThatCannotBeWritten(string console, string? reason)
    {
        string data = Path.Combine(_folder, "data");
        string[] arguments = ["--headless", "--debug-mode", "--frames", "120", "--data", data];
        string game = Path.Combine(AppContext.BaseDirectory, "zanvoria.dll");
        ProcessStartInfo start = DotnetStart.For(game, arguments);
        if (console == "full disk")
        {
            // The shell hands the game a standard output on /dev/full, then becomes the game.
            string[] dotnetArguments = [.. start.ArgumentList];
            start.FileName = "/bin/sh";
            start.ArgumentList.Clear();
            foreach (string argument in (string[])["-c", "exec dotnet \"$@\" >/dev/full", "sh", .. dotnetArguments])
                start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start.");
        if (console == "closed pipe")
            process.StandardOutput.Close();
        else
            _ = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not end:\n" + await errors);
        }
        string errorText = await errors;

        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.True(process.ExitCode == 0, $"Exit code {process.ExitCode}:\n{errorText}\n{log}");
        Assert.DoesNotContain("The game stopped", log + errorText);
        Assert.Contains("Main.Initialize", log);
        Assert.Contains("~Main was destroyed", log);
        if (reason != null)
        {
            Assert.Contains($"Log lines cannot be written to standard output ({reason})", log);
            Assert.Contains($"Log lines cannot be written to standard output ({reason})", errorText);
        }
    }
}
