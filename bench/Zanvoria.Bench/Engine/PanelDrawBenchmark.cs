using BenchmarkDotNet.Attributes;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Bench.Engine;

/// <summary>The loading panel drawn into the recording renderer: the draw pass alone, and a whole headless frame.</summary>
[MemoryDiagnoser]
public class PanelDrawBenchmark
{
    private EngineLoop loop = null!;
    private SceneRenderPass pass = null!;

    [Params(0, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup() => (loop, pass) = PanelWorld.Create(Components);

    [GlobalCleanup]
    public void Cleanup() => loop.Shutdown();

    [Benchmark]
    public void Draw() => pass.Render();

    [Benchmark]
    public void Frame() => loop.RunFrame();
}
