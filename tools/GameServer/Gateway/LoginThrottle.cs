using System.Collections.Concurrent;
using System.Net;

namespace Zanvoria.GameServer.Gateway;

/// <summary>Failed logins per address within a minute: an address over the limit is refused until its oldest failure is a minute old.</summary>
internal sealed class LoginThrottle(int maxFailures, TimeSpan window)
{
    private readonly ConcurrentDictionary<IPAddress, Queue<DateTime>> failures = new();

    /// <summary>Seconds the address must wait, or 0 when it may try.</summary>
    public int WaitSeconds(IPAddress address)
    {
        if (!failures.TryGetValue(address, out Queue<DateTime>? times))
        {
            return 0;
        }
        lock (times)
        {
            DateTime now = DateTime.UtcNow;
            while (times.Count > 0 && now - times.Peek() > window)
            {
                times.Dequeue();
            }
            return times.Count >= maxFailures ? Math.Max(1, (int)Math.Ceiling((window - (now - times.Peek())).TotalSeconds)) : 0;
        }
    }

    public void Failed(IPAddress address)
    {
        Queue<DateTime> times = failures.GetOrAdd(address, _ => new Queue<DateTime>());
        lock (times)
        {
            times.Enqueue(DateTime.UtcNow);
            while (times.Count > maxFailures)
            {
                times.Dequeue();
            }
        }
    }
}
