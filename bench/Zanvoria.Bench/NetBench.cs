using System.Diagnostics;

namespace Zanvoria.Bench;

/// <summary>Shared pieces of the network benchmarks.</summary>
internal static class NetBench
{
    /// <summary>Messages per benchmark operation batch: enough to keep the reliable window full.</summary>
    public const int Batch = 1000;

    /// <summary>
    /// The network library's loop interval on both sides of every benchmark: 1 ms rather than the game's 15, so
    /// that the figures show the cost of the message path and not the wait for the next tick.
    /// </summary>
    public const int UpdateTimeMs = 1;

    /// <summary>Bytes of every benchmark payload: a small game message.</summary>
    public const int PayloadBytes = 32;

    /// <summary>Pumps until the condition holds; a benchmark that stalls fails instead of hanging.</summary>
    public static void Until(Func<bool> condition, Action pump, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("Timed out waiting for " + what);
            }
            pump();
            Thread.Yield();
        }
    }
}
