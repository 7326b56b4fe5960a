/*
 * Keeps running counts changed through Interlocked, so counting takes no lock. MessageRate does
 * lock, because its baseline, a count and the time it was read, must move as a pair. Each call
 * replaces that baseline, so all callers share one interval.
 */
namespace Zanvoria.GameServer.Operations;

/// <summary>Counters of one server process, read by the metrics endpoint.</summary>
public sealed class ServerMetrics
{
    private long messages;
    private long grainCalls;
    private long playersOnline;
    private long lastMessages;
    private DateTime lastRead = DateTime.UtcNow;

    public long Messages => Interlocked.Read(ref messages);

    public long GrainCalls => Interlocked.Read(ref grainCalls);

    public long PlayersOnline => Interlocked.Read(ref playersOnline);

    public void Message() => Interlocked.Increment(ref messages);

    public void GrainCall() => Interlocked.Increment(ref grainCalls);

    public void PlayerJoined() => Interlocked.Increment(ref playersOnline);

    public void PlayerLeft() => Interlocked.Decrement(ref playersOnline);

    /// <summary>Messages per second since the previous call.</summary>
    public double MessageRate()
    {
        lock (this)
        {
            DateTime now = DateTime.UtcNow;
            long count = Messages;
            // The floor keeps the divisor above zero when two calls read the same time. From 500
            // to 650 messages in 3 seconds gives 50.
            double seconds = Math.Max(0.001, (now - lastRead).TotalSeconds);
            double rate = (count - lastMessages) / seconds;
            (lastMessages, lastRead) = (count, now);
            return rate;
        }
    }
}
