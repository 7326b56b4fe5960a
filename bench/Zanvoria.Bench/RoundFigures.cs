namespace Zanvoria.Bench;

/// <summary>The figures the checks report over their rounds.</summary>
public static class RoundFigures
{
    /// <summary>The middle value of <paramref name="values"/> (of an even count, the upper of the two middle ones).</summary>
    public static T Median<T>(IEnumerable<T> values)
    {
        T[] sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
