using System.Diagnostics;

namespace Zanvoria.Client.Tests.Network;

/// <summary>Bounded waits for network events: pump, test, repeat until the condition holds or the deadline passes.</summary>
internal static class Poll
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>Pumps until <paramref name="condition"/> holds; fails the test with <paramref name="what"/> at the deadline.</summary>
    public static void Until(Func<bool> condition, Action pump, string what, TimeSpan? deadline = null)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan limit = deadline ?? Deadline;
        while (true)
        {
            pump();
            if (condition())
            {
                return;
            }
            if (clock.Elapsed > limit)
            {
                Assert.Fail($"Timed out after {limit.TotalSeconds:0.#} s waiting for {what}");
            }
            // Yield the core to the library's threads between pumps.
            Thread.Sleep(1);
        }
    }
}
