namespace Zanvoria.Engine;

/// <summary>One written log line: its level, text and, for coloured trace lines, its colour.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, Color? Color = null);
