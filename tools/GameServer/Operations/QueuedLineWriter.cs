using System.Collections.Concurrent;
using System.Text;

namespace Zanvoria.GameServer.Operations;

/// <summary>
/// The standalone server's log writer: a line is queued and the caller goes on, while one background thread writes
/// the queued lines in order to the stream in batches, flushing whenever the queue is empty. A thread that handles
/// players never waits for the terminal or a pipe, and a busy server makes one write for many lines. Dispose writes
/// what is still queued.
/// </summary>
public sealed class QueuedLineWriter : TextWriter
{
    private readonly BlockingCollection<string> lines = new();
    private readonly StreamWriter output;
    private readonly Thread writer;

    public QueuedLineWriter(Stream stream)
    {
        output = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16) { AutoFlush = false };
        writer = new Thread(WriteQueued) { IsBackground = true, Name = "log writer" };
        writer.Start();
    }

    public override Encoding Encoding => output.Encoding;

    public override void WriteLine(string? value) => Queue(value + NewLine);

    public override void Write(string? value) => Queue(value ?? "");

    public override void Write(char value) => Queue(value.ToString());

    protected override void Dispose(bool disposing)
    {
        if (disposing && !lines.IsAddingCompleted)
        {
            lines.CompleteAdding();
            writer.Join();
            try
            {
                output.Dispose();
            }
            catch (IOException)
            {
                // Nothing was left to write, or nobody is left to read it.
            }
            lines.Dispose();
        }
        base.Dispose(disposing);
    }

    private void Queue(string text)
    {
        try
        {
            lines.Add(text);
        }
        catch (InvalidOperationException)
        {
            // Closed during shutdown: nothing is written any more.
        }
    }

    private void WriteQueued()
    {
        bool broken = false;
        while (lines.TryTake(out string? line, Timeout.Infinite))
        {
            if (broken)
            {
                continue;
            }
            try
            {
                output.Write(line);
                while (lines.TryTake(out line))
                {
                    output.Write(line);
                }
                output.Flush();
            }
            catch (IOException)
            {
                // The reader of the log has gone (a closed pipe): the server goes on, and its lines are dropped.
                broken = true;
            }
        }
    }
}
