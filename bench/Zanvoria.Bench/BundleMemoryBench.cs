using BenchmarkDotNet.Attributes;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Bench;

/// <summary>
/// Memory while a 100 MB bundle is open and one small asset is loaded from it: the allocations per operation
/// show that opening reads the table only and a load reads its own payload only, never the bundle.
/// </summary>
[MemoryDiagnoser]
public class BundleMemoryBench
{
    private const int BigPayload = 100 * 1024 * 1024;

    private string file = "";

    [GlobalSetup]
    public void WriteBigBundle()
    {
        Log.ConsoleOutput = false;
        file = Path.Combine(Path.GetTempPath(), $"zanvoria-bench-{Environment.ProcessId}-big.zv");
        var writer = new BundleWriter();
        writer.Add("movie", AssetKind.Text, new byte[BigPayload]);
        writer.Add("small", AssetKind.Text, new byte[1024]);
        using var stream = File.Create(file);
        writer.WriteTo(stream);
    }

    [GlobalCleanup]
    public void DeleteBigBundle() => File.Delete(file);

    [Benchmark(Baseline = true)]
    public int ReadWholeBundle() => File.ReadAllBytes(file).Length;

    [Benchmark]
    public int OpenAndLoadOneSmallAsset()
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(file)
            ?? throw new InvalidOperationException($"The benchmark's bundle {file} does not open.");
        int length = bundle.LoadAsset<TextAsset>("small")!.name.Length;
        bundle.Unload(true);
        return length;
    }
}
