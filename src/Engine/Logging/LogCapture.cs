namespace Zanvoria.Engine;

/// <summary>Collects every line written to <see cref="Log"/> while it is open; dispose to stop.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();

    internal LogCapture()
    {
    }

    /// <summary>A snapshot of the lines captured so far, in writing order.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>The captured lines of one level.</summary>
    public IReadOnlyList<LogLine> OfLevel(LogLevel level)
    {
        var result = new List<LogLine>();
        lock (lines)
        {
            foreach (LogLine line in lines)
            {
                if (line.Level == level)
                {
                    result.Add(line);
                }
            }
        }
        return result;
    }

    /// <summary>The texts of the captured error lines.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            var result = new List<string>();
            foreach (LogLine line in OfLevel(LogLevel.Error))
            {
                result.Add(line.Text);
            }
            return result;
        }
    }

    /// <summary>Whether a captured line contains the text.</summary>
    public bool Contains(string text)
    {
        lock (lines)
        {
            foreach (LogLine line in lines)
            {
                if (line.Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        return false;
    }

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }

    internal void Add(LogLine line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }

    public void Dispose() => Log.EndCapture(this);
}
