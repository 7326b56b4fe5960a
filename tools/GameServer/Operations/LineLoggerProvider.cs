using Microsoft.Extensions.Logging;

namespace Zanvoria.GameServer.Operations;

/// <summary>
/// Writes log entries as lines of the server's log: "[GameServer] " and the message, with the exception's message
/// after it. The writer is shared by every thread, so it must be thread-safe.
/// </summary>
public sealed class LineLoggerProvider(TextWriter output) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(output, categoryName.StartsWith("Zanvoria", StringComparison.Ordinal) ? "" : ShortName(categoryName) + ": ");

    public void Dispose()
    {
    }

    private static string ShortName(string category) => category[(category.LastIndexOf('.') + 1)..];

    private sealed class LineLogger(TextWriter output, string prefix) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            string level = logLevel >= LogLevel.Error ? "error: " : logLevel == LogLevel.Warning ? "warning: " : "";
            string line = "[GameServer] " + level + prefix + formatter(state, exception) + (exception == null ? "" : " (" + exception.Message + ")");
            try
            {
                output.WriteLine(line);
            }
            catch (ObjectDisposedException)
            {
                // The log's owner has closed it during shutdown; nothing is left to write to.
            }
        }
    }
}
