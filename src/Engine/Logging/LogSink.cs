namespace Zanvoria.Engine;

/// <summary>
/// One place the log writes to (standard output, standard error, the log file). A write that fails (a full
/// disk, a closed pipe) drops its line and is counted; the next write that works is preceded by one line
/// saying how many were lost and why, so the log never ends the game and never hides a gap.
/// </summary>
internal sealed class LogSink
{
    private string? reason;

    public LogSink(string name)
    {
        Name = name;
    }

    /// <summary>What the sink is called in the lines about it ("standard output", "the log file").</summary>
    public string Name { get; }

    /// <summary>Lines dropped since the last write that worked.</summary>
    public long Dropped { get; private set; }

    /// <summary>
    /// Writes the line through <paramref name="write"/>, first the note about lines dropped before it; answers
    /// true when this write is the first to fail since the sink last worked, so the caller can say so elsewhere.
    /// </summary>
    public bool TryWrite(Action<string> write, string line)
    {
        try
        {
            if (Dropped > 0)
            {
                write($"{Dropped} log line(s) could not be written to {Name} ({reason}); writing works again");
                Dropped = 0;
                reason = null;
            }
            write(line);
            return false;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Dropped++;
            reason ??= e.Message;
            return Dropped == 1;
        }
    }

    /// <summary>The failures a console or file write can meet and the game should outlive.</summary>
    public static bool IsWriteFailure(Exception e) =>
        e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException;

    /// <summary>The reason of the failure that started the current gap, if any.</summary>
    public string? Reason => reason;
}
