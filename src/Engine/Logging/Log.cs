using System.Text;
using System.Text.RegularExpressions;

namespace Zanvoria.Engine;

/// <summary>
/// The engine log: plain, warning and error lines, coloured on the console when it is a terminal
/// (plain when redirected to a file or a pipe) and appended, timestamped and never coloured, to a log
/// file once <see cref="SetFileFolder"/> names its folder. Safe to call from any thread.
/// </summary>
public static class Log
{
    /// <summary>Name of the log file inside the folder given to <see cref="SetFileFolder"/>.</summary>
    public const string FileName = "log.txt";

    private static readonly object Gate = new();
    private static readonly Regex TerminalCodes = new("\u001b\\[[0-9;?]*[A-Za-z]", RegexOptions.Compiled);
    private static readonly List<LogCapture> Captures = new();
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
    /// A folder that cannot be written leaves the log on the console and says so.
    /// </summary>
    public static void SetFileFolder(string? folder)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            if (folder == null)
            {
                return;
            }
            string path = Path.Combine(folder, FileName);
            try
            {
                Directory.CreateDirectory(folder);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WriteConsole(LogLevel.Warning, $"Log file {path} cannot be opened: {e.Message}", null);
            }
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
            if (file != null)
            {
                try
                {
                    file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{LevelName(level)}] {WithoutTerminalCodes(text)}");
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it; the console still has the line.
                }
            }
        }
    }

    /// <summary>The text without terminal colour and cursor codes, which a file or a redirected console only shows as noise.</summary>
    internal static string WithoutTerminalCodes(string text) =>
        text.Contains('\u001b') ? TerminalCodes.Replace(text, "") : text;

    private static void WriteConsole(LogLevel level, string text, Color? color)
    {
        bool error = level == LogLevel.Error;
        TextWriter writer = error ? Console.Error : Console.Out;
        if (error ? Console.IsErrorRedirected : Console.IsOutputRedirected)
        {
            writer.WriteLine(WithoutTerminalCodes(text));
            return;
        }
        string prefix = color is Color c
            ? $"\u001b[38;2;{Channel(c.r)};{Channel(c.g)};{Channel(c.b)}m"
            : level switch
            {
                LogLevel.Warning => "\u001b[33m",
                LogLevel.Error => "\u001b[31m",
                _ => "",
            };
        writer.WriteLine(prefix.Length == 0 ? text : prefix + text + "\u001b[0m");
    }

    private static int Channel(float value) => Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Info",
    };
}
