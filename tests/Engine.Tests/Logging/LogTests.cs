/*
 * Checks what the static Log passes on to captures, to its file and to an exception reporter,
 * including when it is switched off or used from several threads. Each test opens a capture, logs,
 * and compares the captured lines. The log's settings are process-wide, so the tests put back the
 * file folder, the switch and the reporter once they are done.
 */
using Zanvoria.Engine.Tests.Serialization;

namespace Zanvoria.Engine.Tests.Logging;

public class LogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public LogTests() => Log.ConsoleOutput = false;

    public void Dispose()
    {
        // Detaches the log from the folder before the folder is disposed, so that no later line is
        // written there.
        Log.SetFileFolder(null);
        Log.Enabled = true;
        folder.Dispose();
    }

    [Fact]
    public void Lines_are_captured_with_their_levels_and_colours_and_written_to_the_file()
    {
        Log.SetFileFolder(folder.Path);
        using LogCapture capture = Log.Capture();
        Log.Info("~Main was destroyed");
        Log.Warning("Connect Server Address:127.0.0.1 Port:1");
        Log.Error("Client start failed");
        Log.Colored("attackid:>", Color.red);

        Assert.Equal(
            new[] { (LogLevel.Info, "~Main was destroyed"), (LogLevel.Warning, "Connect Server Address:127.0.0.1 Port:1"), (LogLevel.Error, "Client start failed"), (LogLevel.Info, "attackid:>") },
            capture.Lines.Select(l => (l.Level, l.Text)));
        // The colour travels beside the text, and a coloured line has the level Info.
        Assert.Equal(Color.red, capture.Lines[3].Color);
        // Read while the log still uses the folder, so the lines must already be on disk and the
        // file open to other readers.
        string text = File.ReadAllText(Path.Combine(folder.Path, Log.FileName));
        Assert.Contains("[Warning] Connect Server Address", text);
        Assert.Contains("[Error] Client start failed", text);
    }

    [Theory]
    [InlineData("reports", new[] { "reported: boom (a hook)" })]
    [InlineData("declines", new[] { "a hook: System.InvalidOperationException: boom" })]
    [InlineData("throws", new[] { "The exception reporter failed on the exception below: System.IO.IOException: reporter broke", "a hook: System.InvalidOperationException: boom" })]
    public void An_exception_reporter_takes_the_exceptions_it_reports_and_leaves_the_rest_to_the_log(string reporter, string[] starts)
    {
        using LogCapture capture = Log.Capture();
        // True means the reporter has dealt with the exception and the log adds nothing. False
        // leaves it to the log. If the reporter throws, the log writes that failure first and then
        // the exception itself, so neither is lost.
        Log.ExceptionReporter = (e, context) => reporter switch
        {
            "reports" => Report(e, context),
            "declines" => false,
            _ => throw new IOException("reporter broke"),
        };
        try
        {
            Log.Exception(new InvalidOperationException("boom"), "a hook");
        }
        finally
        {
            // Cleared even when the call throws, since the reporter would otherwise stay in place
            // for other tests.
            Log.ExceptionReporter = null;
        }
        Assert.Equal(starts.Length, capture.Errors.Count);
        for (int i = 0; i < starts.Length; i++)
        {
            Assert.StartsWith(starts[i], capture.Errors[i]);
        }
    }

    private static bool Report(Exception e, string? context)
    {
        // Writes its own error line, so a count of one proves that the log did not write the
        // exception again.
        Log.Error($"reported: {e.Message} ({context})");
        return true;
    }

    [Fact]
    public void Switched_off_the_log_writes_nothing()
    {
        using LogCapture capture = Log.Capture();
        Log.Enabled = false;
        Log.Error("hidden");
        Log.Enabled = true;
        Log.Info("shown");
        // The hidden line is dropped for good and does not appear once the log is back on.
        Assert.Equal("shown", Assert.Single(capture.Lines).Text);
    }

    [Fact]
    public void Workers_can_log_at_the_same_time()
    {
        using LogCapture capture = Log.Capture();
        Parallel.For(0, 8, i =>
        {
            for (int j = 0; j < 100; j++)
            {
                Log.Info($"w{i}-{j}");
            }
        });
        // 8 workers with 100 lines each; a line lost to a race would lower the count.
        Assert.Equal(800, capture.Lines.Count);
    }
}
