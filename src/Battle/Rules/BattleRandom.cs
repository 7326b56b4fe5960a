namespace Zanvoria.Battle.Rules;

/// <summary>
/// The battle's own random numbers (SplitMix64): the same seed gives the same numbers on every machine and
/// runtime, which the server's replay depends on.
/// </summary>
public sealed class BattleRandom(ulong seed)
{
    private ulong state = seed;

    public ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max) => min + (int)(NextUInt64() % (ulong)(max - min + 1));
}
