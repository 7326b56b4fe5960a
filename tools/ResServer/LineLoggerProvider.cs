using Microsoft.Extensions.Logging;

namespace Zanvoria.ResServer;

/// <summary>
/// Hands the server's log entries, one line each with "[ResServer]" in front, to the host's own log.
/// An exception adds its message, not its stack: the entry says what failed, the host's log stays readable.
/// </summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        string text = formatter(state, exception);
        if (exception != null && !text.Contains(exception.Message, StringComparison.Ordinal))
        {
            text += ": " + exception.Message;
        }
        write($"[ResServer] {logLevel}: {text}");
    }

    public void Dispose()
    {
    }
}
