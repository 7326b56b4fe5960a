using System.Diagnostics;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: the update's digest pass over the 200 MB tree of <see cref="UpdateDigestBench"/> against one
/// md5sum process hashing the same files, alternated over several rounds after a warm-up of each (the tree then
/// sits in the page cache for both). Prints every round and the speed-up's min and median.
/// </summary>
internal static class UpdateDigestCheck
{
    private const int Rounds = 9;

    public static int Run()
    {
        var bench = new UpdateDigestBench();
        bench.WriteTree();
        try
        {
            bench.Md5sum();
            bench.DigestPass();
            var speedups = new List<double>();
            Console.WriteLine($"digests of {UpdateDigestBench.Files} files of {UpdateDigestBench.FileSize / 1024} KB, md5sum and the digest pass alternated");
            for (int round = 0; round < Rounds; round++)
            {
                double md5sum = Time(() => bench.Md5sum());
                double pass = Time(() => bench.DigestPass());
                speedups.Add(md5sum / pass);
                Console.WriteLine($"  md5sum {md5sum,6:F0} ms   digest pass {pass,6:F0} ms   md5sum / pass {md5sum / pass:F2}x");
            }
            speedups.Sort();
            Console.WriteLine($"  digest pass speed against md5sum: min {speedups[0]:F2}x, median {speedups[speedups.Count / 2]:F2}x");
            return 0;
        }
        finally
        {
            bench.DeleteTree();
        }
    }

    private static double Time(Func<int> run)
    {
        long start = Stopwatch.GetTimestamp();
        run();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
