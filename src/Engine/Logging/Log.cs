using System.Text;
using System.Text.RegularExpressions;

namespace Zanvoria.Engine;

/// <summary>
/// The engine log: plain, warning and error lines, coloured on the console when it is a terminal
/// (plain when redirected to a file or a pipe) and appended, timestamped and never coloured, to a log
/// file once <see cref="SetFileFolder"/> names its folder. Safe to call from any thread.
/// </summary>
public static partial class Log
{
    /// <summary>Name of the log file inside the folder given to <see cref="SetFileFolder"/>.</summary>
    public const string FileName = "log.txt";

    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static readonly LogSink StandardOutput = new("standard output");
    private static readonly LogSink StandardError = new("standard error");
    private static readonly LogSink FileSink = new("the log file");
    private static StreamWriter? file;
    private static volatile bool enabled = true;

    /// <summary>Switches the whole log on or off; while off nothing is written anywhere, captures included.</summary>
    public static bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Whether lines also go to standard output (tests and tools may turn this off).</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>The current log file path, or null while lines go to the console only.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string text) => Write(LogLevel.Info, text, null);

    public static void Warning(string text) => Write(LogLevel.Warning, text, null);

    public static void Error(string text) => Write(LogLevel.Error, text, null);

    /// <summary>
    /// Takes exceptions given to <see cref="Exception"/> (those the engine catches at a hook, a listener, a routine)
    /// before they are written; it answers true when it has reported the exception itself, false to leave it to the
    /// log. A host sets it to report its own kinds of failure (script errors) in its own way.
    /// </summary>
    public static Func<Exception, string?, bool>? ExceptionReporter { get; set; }

    /// <summary>Writes an error line with the exception's type, message and stack trace.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        Func<Exception, string?, bool>? reporter = ExceptionReporter;
        if (reporter != null)
        {
            try
            {
                if (reporter(exception, context))
                {
                    return;
                }
            }
            catch (Exception failure)
            {
                Write(LogLevel.Error, "The exception reporter failed on the exception below: " + failure, null);
            }
        }
        Write(LogLevel.Error, context == null ? exception.ToString() : context + ": " + exception, null);
    }

    /// <summary>A plain line drawn in a colour of its own, for traces that must stand out.</summary>
    public static void Colored(string text, Color color) => Write(LogLevel.Info, text, color);

    /// <summary>Starts capturing every line written from now on; dispose the capture to stop.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
        {
            Captures.Add(capture);
        }
        return capture;
    }

    /// <summary>
    /// Appends lines to <see cref="FileName"/> in the folder (created if needed); null closes the file.
    /// A folder that cannot be written leaves the log on the console and says so; a file that cannot be
    /// closed (its last lines do not fit on the disk) is let go all the same.
    /// </summary>
    public static void SetFileFolder(string? folder)
    {
        lock (Gate)
        {
            CloseFile();
            FilePath = null;
            if (folder == null)
            {
                return;
            }
            string path = Path.Combine(folder, FileName);
            try
            {
                Directory.CreateDirectory(folder);
                // Unbuffered: a line that cannot be written is dropped with its write, not kept to fail every later one.
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WriteConsole(LogLevel.Warning, $"Log file {path} cannot be opened: {e.Message}", null);
            }
        }
    }

    /// <summary>Lines dropped since each place last worked: standard output, standard error, the log file.</summary>
    public static (long Output, long Error, long File) DroppedLines
    {
        get
        {
            lock (Gate)
            {
                return (StandardOutput.Dropped, StandardError.Dropped, FileSink.Dropped);
            }
        }
    }

    private static void CloseFile()
    {
        StreamWriter? closing = file;
        file = null;
        FilePath = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception e) when (LogSink.IsWriteFailure(e))
        {
            // Nothing is buffered (every line is written at once), so there is nothing left to lose.
        }
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (Gate)
        {
            Captures.Remove(capture);
        }
    }

    private static void Write(LogLevel level, string text, Color? color)
    {
        if (!enabled)
        {
            return;
        }
        var line = new LogLine(level, text, color);
        lock (Gate)
        {
            foreach (LogCapture capture in Captures)
            {
                capture.Add(line);
            }
            if (ConsoleOutput)
            {
                WriteConsole(level, text, color);
            }
            WriteFile(level, text);
        }
    }

    private static void WriteFile(LogLevel level, string text)
    {
        StreamWriter? writer = file;
        if (writer == null)
        {
            return;
        }
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{LevelName(level)}] {WithoutTerminalCodes(text)}";
        if (FileSink.TryWrite(writer.WriteLine, line))
        {
            Lost(FileSink);
        }
    }

    // Said once per gap, on the places that still work, so whoever reads one of them knows the other has holes.
    private static void Lost(LogSink sink)
    {
        string text = $"Log lines cannot be written to {sink.Name} ({sink.Reason}); they are dropped and counted until it works again";
        var line = new LogLine(LogLevel.Warning, text, null);
        foreach (LogCapture capture in Captures)
        {
            capture.Add(line);
        }
        if (sink != FileSink)
        {
            WriteFile(LogLevel.Warning, text);
        }
        if (ConsoleOutput)
        {
            // Warnings go to standard output; when that is the place that failed, standard error hears of it.
            LogSink other = sink == StandardOutput ? StandardError : StandardOutput;
            TextWriter writer = other == StandardError ? Console.Error : Console.Out;
            other.TryWrite(writer.WriteLine, text);
        }
    }

    /// <summary>The text without terminal colour and cursor codes, which a file or a redirected console only shows as noise.</summary>
    internal static string WithoutTerminalCodes(string text) =>
        text.Contains('\u001b') ? TerminalCodes().Replace(text, "") : text;

    private static void WriteConsole(LogLevel level, string text, Color? color)
    {
        bool error = level == LogLevel.Error;
        LogSink sink = error ? StandardError : StandardOutput;
        TextWriter writer = error ? Console.Error : Console.Out;
        string line = (error ? Console.IsErrorRedirected : Console.IsOutputRedirected) ? WithoutTerminalCodes(text) : Coloured(level, text, color);
        if (sink.TryWrite(writer.WriteLine, line))
        {
            Lost(sink);
        }
    }

    private static string Coloured(LogLevel level, string text, Color? color)
    {
        string prefix = color is Color c
            ? $"\u001b[38;2;{Channel(c.r)};{Channel(c.g)};{Channel(c.b)}m"
            : level switch
            {
                LogLevel.Warning => "\u001b[33m",
                LogLevel.Error => "\u001b[31m",
                _ => "",
            };
        return prefix.Length == 0 ? text : prefix + text + "\u001b[0m";
    }

    private static int Channel(float value) => Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Info",
    };

    // Made at build time: a regular expression compiled at run time would cost the start the compiling of it.
    [GeneratedRegex("\u001b\\[[0-9;?]*[A-Za-z]")]
    private static partial Regex TerminalCodes();
}
