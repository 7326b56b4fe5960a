using System.Diagnostics;
using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: the calls of <see cref="LuaCallBenchmarks"/>, each beside its raw C API form, alternated
/// over many short rounds in one process, for the runtime named by ZANVORIA_LUA_RUNTIME (PUC Lua without it; a
/// process loads one runtime). Prints the time per call of each round's best pass and the binding / raw ratios'
/// min and median, with the bytes allocated over all the binding's calls.
/// </summary>
internal static class LuaCallCheck
{
    private const int Rounds = 41;
    private const int Passes = 5;
    private const int LoopsPerPass = 100;

    public static int Run()
    {
        LuaRuntime runtime = LuaBenchRuntimes.All().First();
        var bench = new LuaCallBenchmarks { Runtime = runtime };
        bench.Setup();
        try
        {
            Console.WriteLine($"Lua calls on {runtime}: binding against the raw C API, {Rounds} rounds alternated");
            Compare("Lua -> C#", () => bench.LuaToNativeBinding(), () => bench.LuaToNativeRawApi(), 1000);
            Compare("C# -> Lua", () => bench.NativeToLuaBinding(), () => bench.NativeToLuaRawApi(), 1);
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Compare(string name, Func<double> binding, Func<double> raw, int callsPerInvoke)
    {
        int invokes = LoopsPerPass * (1000 / callsPerInvoke);
        Time(binding, invokes);
        Time(raw, invokes);
        var ratios = new List<double>();
        double bestBinding = double.MaxValue, bestRaw = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double b = Best(binding, invokes);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            double r = Best(raw, invokes);
            bestBinding = Math.Min(bestBinding, b);
            bestRaw = Math.Min(bestRaw, r);
            ratios.Add(b / r);
        }
        ratios.Sort();
        double perCall = 1e9 / Stopwatch.Frequency / ((double)invokes * callsPerInvoke);
        Console.WriteLine($"  {name}: binding {bestBinding * perCall:F2} ns, raw {bestRaw * perCall:F2} ns (best rounds); "
            + $"binding / raw min {ratios[0]:F3}x, median {ratios[ratios.Count / 2]:F3}x; {allocated} B allocated by the binding's calls");
    }

    private static double Best(Func<double> call, int invokes)
    {
        double best = double.MaxValue;
        for (int pass = 0; pass < Passes; pass++)
        {
            best = Math.Min(best, Time(call, invokes));
        }
        return best;
    }

    private static double Time(Func<double> call, int invokes)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < invokes; i++)
        {
            call();
        }
        return Stopwatch.GetTimestamp() - start;
    }
}
