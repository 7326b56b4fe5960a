using System.Text;
using Zanvoria.Engine;

namespace Zanvoria.Desktop;

/// <summary>
/// A text writer whose lines go into the client's log, so servers running in the client's process
/// share its console and log file. Lines may be written from any thread.
/// </summary>
internal sealed class LogLineWriter : TextWriter
{
    private readonly object gate = new();
    private readonly StringBuilder pending = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (gate)
        {
            if (value == '\n')
            {
                Flush();
            }
            else if (value != '\r')
            {
                pending.Append(value);
            }
        }
    }

    public override void WriteLine(string? value)
    {
        lock (gate)
        {
            pending.Append(value);
            Flush();
        }
    }

    public override void Flush()
    {
        lock (gate)
        {
            if (pending.Length > 0)
            {
                Log.Info(pending.ToString());
                pending.Clear();
            }
        }
    }
}
