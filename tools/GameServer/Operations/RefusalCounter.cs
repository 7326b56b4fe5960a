using System.Text;

namespace Zanvoria.GameServer.Operations;

/// <summary>
/// Counts refused and malformed traffic by kind, with the latest example's text. Counting is a few lock-free
/// writes, cheap enough for the network thread; a timer writes at most one summary line per kind per second.
/// </summary>
public sealed class RefusalCounter : IDisposable
{
    private static readonly RefusalKind[] Kinds = Enum.GetValues<RefusalKind>();

    private readonly long[] pending = new long[Kinds.Length];
    private readonly long[] totals = new long[Kinds.Length];
    private readonly string?[] examples = new string?[Kinds.Length];
    private readonly Action<string> write;
    private readonly Timer timer;

    public RefusalCounter(Action<string> write, TimeSpan period)
    {
        this.write = write;
        timer = new Timer(_ => Flush(), null, period, period);
    }

    public static string Describe(RefusalKind kind) => kind switch
    {
        RefusalKind.WrongKey => "connections rejected for a wrong connection key",
        RefusalKind.Malformed => "malformed messages dropped",
        RefusalKind.NativeMessage => "native messages ignored",
        RefusalKind.UnknownMessage => "unknown script messages ignored",
        _ => "clients disconnected over a cap",
    };

    /// <summary>Counts one refusal; <paramref name="example"/> is built only when asked for, at most once per summary.</summary>
    public void Count<TArg>(RefusalKind kind, TArg arg, Func<TArg, string> example)
    {
        int k = (int)kind;
        Interlocked.Increment(ref totals[k]);
        if (Interlocked.Increment(ref pending[k]) == 1)
        {
            Volatile.Write(ref examples[k], example(arg));
        }
    }

    public long Total(RefusalKind kind) => Interlocked.Read(ref totals[(int)kind]);

    /// <summary>Writes what was counted since the last summary, one line per kind.</summary>
    public void Flush()
    {
        foreach (RefusalKind kind in Kinds)
        {
            int k = (int)kind;
            string? example = Volatile.Read(ref examples[k]);
            long count = Interlocked.Exchange(ref pending[k], 0);
            if (count == 0)
            {
                continue;
            }
            var line = new StringBuilder();
            line.Append(count).Append(' ').Append(Describe(kind));
            if (example != null)
            {
                line.Append(count == 1 ? ": " : ", the first: ").Append(example);
            }
            write(line.ToString());
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        Flush();
    }
}
