/*
 * Compares loading many small assets through bundles with plain file reads of the same data.
 * WriteFiles puts each random payload both into a bundle and into a loose file, and records the
 * paths in two arrays. The three benchmarks only read those files, and DeleteFiles removes the
 * folder after them.
 */
using BenchmarkDotNet.Attributes;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Bench;

/// <summary>
/// Opening 50 bundles and loading 1,000 small assets (20 of about 1 KB from each), against reading the same 50
/// bundle files whole with File.ReadAllBytes, and the same payload bytes from 1,000 loose files.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBench
{
    private const int Bundles = 50;
    private const int AssetsPerBundle = 20;

    private string folder = "";
    private string[] bundleFiles = [];
    private string[] looseFiles = [];

    [GlobalSetup]
    public void WriteFiles()
    {
        Log.ConsoleOutput = false;
        // The process id keeps benchmark processes that run at the same time out of each other's
        // folders.
        folder = Path.Combine(Path.GetTempPath(), $"zanvoria-bench-{Environment.ProcessId}-bundles");
        Directory.CreateDirectory(folder);
        // A fixed seed gives the same sizes and bytes in every run, which keeps results
        // comparable.
        var rng = new Random(7);
        var bundles = new List<string>();
        var loose = new List<string>();
        for (int b = 0; b < Bundles; b++)
        {
            var writer = new BundleWriter();
            for (int a = 0; a < AssetsPerBundle; a++)
            {
                // Sizes run from 768 to 1,279 bytes, since Next leaves out its upper bound; that
                // averages about 1 KB.
                var payload = new byte[768 + rng.Next(512)];
                rng.NextBytes(payload);
                writer.Add($"asset{a}", AssetKind.Text, payload);
                string loosePath = Path.Combine(folder, $"b{b}_asset{a}.bytes");
                File.WriteAllBytes(loosePath, payload);
                loose.Add(loosePath);
            }
            string path = Path.Combine(folder, $"b{b}.zv");
            File.WriteAllBytes(path, writer.ToArray());
            bundles.Add(path);
        }
        bundleFiles = bundles.ToArray();
        looseFiles = loose.ToArray();
    }

    [GlobalCleanup]
    public void DeleteFiles() => Directory.Delete(folder, true);

    [Benchmark(Baseline = true)]
    public long ReadAllBytesOfBundleFiles()
    {
        long total = 0;
        foreach (string file in bundleFiles)
        {
            total += File.ReadAllBytes(file).Length;
        }
        return total;
    }

    [Benchmark]
    public long ReadAllBytesOfLooseFiles()
    {
        long total = 0;
        foreach (string file in looseFiles)
        {
            total += File.ReadAllBytes(file).Length;
        }
        return total;
    }

    [Benchmark]
    public long OpenBundlesAndLoadAssets()
    {
        long total = 0;
        foreach (string file in bundleFiles)
        {
            AssetBundle bundle = AssetBundle.LoadFromFile(file)
                ?? throw new InvalidOperationException($"The benchmark's bundle {file} does not open.");
            for (int a = 0; a < AssetsPerBundle; a++)
            {
                // The name must match the one given to the writer in WriteFiles. The sum of name
                // lengths only gives the benchmark a result to return, so it is not comparable
                // with the byte totals of the other two.
                total += bundle.LoadAsset<TextAsset>($"asset{a}")!.name.Length;
            }
            // Unloads each bundle before the next is opened, so the cost of closing is part of the
            // measurement.
            bundle.Unload(true);
        }
        return total;
    }
}
