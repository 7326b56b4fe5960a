using BenchmarkDotNet.Attributes;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Bench;

/// <summary>
/// One large bundle (an atlas or a table folder: 5,000 small assets): opening it and loading every asset by name,
/// against reading the same bundle file whole. Finding an asset by name must not cost a walk of the whole table.
/// </summary>
[MemoryDiagnoser]
public class BundleLookupBench
{
    private const int Assets = 5_000;

    private string folder = "";
    private string bundleFile = "";
    private string[] names = [];

    [GlobalSetup]
    public void WriteFile()
    {
        Log.ConsoleOutput = false;
        folder = Path.Combine(Path.GetTempPath(), $"zanvoria-bench-{Environment.ProcessId}-lookup");
        Directory.CreateDirectory(folder);
        var rng = new Random(11);
        var writer = new BundleWriter();
        names = new string[Assets];
        for (int a = 0; a < Assets; a++)
        {
            var payload = new byte[64 + rng.Next(64)];
            rng.NextBytes(payload);
            names[a] = $"atlas/icons/item_{a:D5}";
            writer.Add(names[a], AssetKind.Text, payload);
        }
        bundleFile = Path.Combine(folder, "icons.zv");
        File.WriteAllBytes(bundleFile, writer.ToArray());
    }

    [GlobalCleanup]
    public void DeleteFiles() => Directory.Delete(folder, true);

    [Benchmark(Baseline = true)]
    public long ReadAllBytesOfBundleFile() => File.ReadAllBytes(bundleFile).Length;

    [Benchmark]
    public long OpenAndLoadEveryAssetByName()
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(bundleFile)
            ?? throw new InvalidOperationException($"The benchmark's bundle {bundleFile} does not open.");
        long total = 0;
        foreach (string name in names)
        {
            total += bundle.LoadAsset<TextAsset>(name)!.name.Length;
        }
        bundle.Unload(true);
        return total;
    }
}
