/*
 * Checks the static Log through its outputs: lines held by a LogCapture, the file in a temporary
 * folder, and the exception reporter hook. It also tests LogSink alone with a writer that fails on
 * demand. A capture has to be open before the lines it should hold are logged. The Log settings
 * are static, so tests that change them put them back, partly through Dispose.
 */
using Zanvoria.Engine.Tests.Serialization;

namespace Zanvoria.Engine.Tests.Logging;

public class LogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public LogTests() => Log.ConsoleOutput = false;

    public void Dispose()
    {
        // The log lets go of its file before the folder holding it is disposed. Enabled is set
        // again in case a test stopped while logging was off.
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
        // Colored logs at Info level; the colour travels on the captured line.
        Log.Colored("attackid:>", Color.red);

        Assert.Equal(
            new[] { (LogLevel.Info, "~Main was destroyed"), (LogLevel.Warning, "Connect Server Address:127.0.0.1 Port:1"), (LogLevel.Error, "Client start failed"), (LogLevel.Info, "attackid:>") },
            capture.Lines.Select(l => (l.Level, l.Text)));
        Assert.Equal(Color.red, capture.Lines[3].Color);
        // The file is read while the log is still attached to it, so lines have to reach the disk
        // as they are logged, not when the file is closed.
        string text = File.ReadAllText(Path.Combine(folder.Path, Log.FileName));
        Assert.Contains("[Warning] Connect Server Address", text);
        Assert.Contains("[Error] Client start failed", text);
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("\u001b[31mred\u001b[0m text", "red text")]
    [InlineData("\u001b[1;32mbold green\u001b[m and \u001b[?25hcursor", "bold green and cursor")]
    [InlineData("a lone \u001b escape stays", "a lone \u001b escape stays")]
    public void The_log_file_gets_lines_without_terminal_codes(string line, string written)
    {
        // Whole escape sequences are removed, including those with parameters or a question mark.
        // An escape character that starts no such sequence is kept.
        Log.SetFileFolder(folder.Path);
        Log.Info(line);
        Log.SetFileFolder(null);

        string text = File.ReadAllText(Path.Combine(folder.Path, Log.FileName));
        // Only the end is compared, because other text may precede the level on the line.
        Assert.EndsWith("[Info] " + written, text.TrimEnd('\n', '\r'));
    }

    [Theory]
    [InlineData("reports", new[] { "reported: boom (a hook)" })]
    [InlineData("declines", new[] { "a hook: System.InvalidOperationException: boom" })]
    [InlineData("throws", new[] { "The exception reporter failed on the exception below: System.IO.IOException: reporter broke", "a hook: System.InvalidOperationException: boom" })]
    public void An_exception_reporter_takes_the_exceptions_it_reports_and_leaves_the_rest_to_the_log(string reporter, string[] starts)
    {
        using LogCapture capture = Log.Capture();
        // Returning true claims the exception and the log adds nothing. After false, the log
        // writes the context and exception itself. If the reporter throws, its own failure is
        // logged first and the first exception still follows.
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
            Log.ExceptionReporter = null;
        }
        // The exact count catches an exception logged twice; the prefix check leaves room for a
        // stack trace.
        Assert.Equal(starts.Length, capture.Errors.Count);
        for (int i = 0; i < starts.Length; i++)
        {
            Assert.StartsWith(starts[i], capture.Errors[i]);
        }
    }

    /// <summary>
    /// Stands for a reporter that handles the exception: its own error line is the single entry
    /// expected in that row.
    /// </summary>
    private static bool Report(Exception e, string? context)
    {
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
        // Single also proves that the hidden line was discarded, not held back until logging was
        // switched on again.
        Assert.Equal("shown", Assert.Single(capture.Lines).Text);
    }

    [Fact]
    public void Workers_can_log_at_the_same_time()
    {
        using LogCapture capture = Log.Capture();
        // 8 workers times 100 lines makes 800. Only the total is checked, since the order between
        // workers is not fixed.
        Parallel.For(0, 8, i =>
        {
            for (int j = 0; j < 100; j++)
            {
                Log.Info($"w{i}-{j}");
            }
        });
        Assert.Equal(800, capture.Lines.Count);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_drops_its_lines_says_so_once_and_counts_them()
    {
        // /dev/full takes the file's place: every write to it fails as on a disk with no room left.
        File.CreateSymbolicLink(Path.Combine(folder.Path, Log.FileName), "/dev/full");
        // The link has to exist before this call, so that the log's file name already leads to the
        // device.
        Log.SetFileFolder(folder.Path);
        using LogCapture capture = Log.Capture();
        for (int i = 0; i < 3; i++)
        {
            Log.Info("line " + i);
        }
        // The warning about the failure is not counted as a dropped line, so the figure stays at
        // 3.
        Assert.Equal(3, Log.DroppedLines.File);
        // Captures still receive every line when the file fails. The lowercase prefix leaves out
        // the warning, which starts with "Log lines".
        Assert.Equal(new[] { "line 0", "line 1", "line 2" }, capture.Lines.Where(l => l.Text.StartsWith("line ", StringComparison.Ordinal)).Select(l => l.Text));
        LogLine warning = Assert.Single(capture.Lines, l => l.Text.StartsWith("Log lines cannot be written to the log file", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("No space left on device", warning.Text);
        Log.SetFileFolder(null);
    }

    [Theory]
    [InlineData("ok", "ok", new string[0])]
    [InlineData("fail ok", "ok", new[] { "1 log line(s) could not be written to the sink (disk full); writing works again" })]
    [InlineData("fail fail fail ok ok", "ok ok", new[] { "3 log line(s) could not be written to the sink (disk full); writing works again" })]
    [InlineData("fail ok fail ok", "ok ok", new[] { "1 log line(s) could not be written to the sink (disk full); writing works again", "1 log line(s) could not be written to the sink (disk full); writing works again" })]
    public void A_sink_that_works_again_first_says_how_many_lines_it_lost(string writes, string kept, string[] notes)
    {
        var sink = new LogSink("the sink");
        var written = new List<string>();
        var firstFailures = 0;
        // Each word is one write: it decides whether the writer fails and is also the line's text.
        // In "fail fail fail ok ok" the first ok brings the note counting 3 lost lines, and the
        // second is written alone.
        foreach (string outcome in writes.Split(' '))
        {
            if (sink.TryWrite(line => Write(written, line, outcome == "fail"), outcome))
            {
                firstFailures++;
            }
        }
        Assert.Equal(kept.Split(' '), written.Where(l => l == "ok"));
        Assert.Equal(notes, written.Where(l => l != "ok"));
        // TryWrite returns true only for the failure that starts a run, so a caller can warn once
        // per outage: once for three failures in a row, twice for "fail ok fail ok".
        Assert.Equal(notes.Length, firstFailures);
        // Every row ends in a successful write, and recovery sets the count back to zero.
        Assert.Equal(0, sink.Dropped);
    }

    private static void Write(List<string> written, string line, bool diskFull)
    {
        // The exception's message is what the sink quotes in brackets in its note.
        if (diskFull)
        {
            throw new IOException("disk full");
        }
        written.Add(line);
    }
}
