using BenchmarkDotNet.Attributes;
using Zanvoria.Engine;

namespace Zanvoria.Bench.Engine;

/// <summary>One headless frame over 10,000 active behaviours with an empty Update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private EngineLoop loop = null!;

    [Params(10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup() => loop = FrameWorld.Create(Components);

    [GlobalCleanup]
    public void Cleanup() => loop.Shutdown();

    [Benchmark]
    public void Frame() => loop.RunFrame();
}
