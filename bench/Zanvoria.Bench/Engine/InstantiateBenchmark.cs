/*
 * Times one copy of an inactive unit tree together with the copy's destruction. Setup builds the
 * template once, each benchmark call clones and removes it, and Cleanup shuts the loop down.
 */
using BenchmarkDotNet.Attributes;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Bench.Engine;

/// <summary>Copying a 21-object template with a behaviour and an inner reference per object, then destroying the copy.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmark
{
    private EngineLoop loop = null!;
    private GameObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        loop = new EngineLoop(new HeadlessPlatformBackend());
        template = new GameObject("Unit");
        var root = template.AddComponent<Linked>();
        for (int i = 0; i < 20; i++)
        {
            var child = new GameObject("Part" + i);
            child.transform.SetParent(template.transform);
            // Each child points at the root's component, giving the template 20 references that
            // stay inside its own tree.
            child.AddComponent<Linked>().other = root;
        }
        template.SetActive(false);
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Shutdown();

    [Benchmark]
    public void CopyAndDestroy()
    {
        GameObject copy = EngineObject.Instantiate(template);
        // No frame runs between calls, so the copy is destroyed at once; copies left alive would
        // pile up.
        EngineObject.DestroyImmediate(copy);
    }

    public sealed class Linked : Behaviour
    {
        public Linked? other;
        public float speed = 1f;
        public List<int> values = new() { 1, 2, 3 };
    }
}
