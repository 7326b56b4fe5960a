using BenchmarkDotNet.Attributes;
using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>
/// Lua-heavy script work with no script debugger, with the debugger's agent loaded and an editor attached but no
/// breakpoint, and with one breakpoint in a function that is never called. The first is the baseline.
/// </summary>
[MemoryDiagnoser]
public class LuaDebuggerBenchmarks
{
    private LuaDebuggerWork work = null!;

    public enum Debugging
    {
        None,
        Attached,
        BreakpointNeverHit,
    }

    [ParamsSource(typeof(LuaBenchRuntimes), nameof(LuaBenchRuntimes.All))]
    public LuaRuntime Runtime { get; set; }

    [Params(Debugging.None, Debugging.Attached, Debugging.BreakpointNeverHit)]
    public Debugging Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        work = new LuaDebuggerWork(Runtime, attached: Mode != Debugging.None);
        if (Mode == Debugging.BreakpointNeverHit)
        {
            work.NeverHitBreakpoint(true);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => work.Dispose();

    [Benchmark]
    public double Work() => work.Run();
}
