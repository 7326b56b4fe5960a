using System.Diagnostics;

namespace Zanvoria.Bench;

/// <summary>Shared pieces of the network benchmarks.</summary>
internal static class NetBench
{
    /// <summary>Messages per benchmark operation batch: enough to keep the reliable window full.</summary>
    public const int Batch = 1000;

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
