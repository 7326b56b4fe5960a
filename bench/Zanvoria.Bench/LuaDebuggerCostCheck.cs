using System.Diagnostics;
using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: the Lua-heavy script work with no debugger, with an editor attached and no breakpoint, and
/// with one breakpoint in a function never called, each in a Lua state of its own, in alternated rounds in one
/// process (one runtime a process: ZANVORIA_LUA_RUNTIME, else PUC Lua); the minimum and the median per case and
/// their ratios to the first. Under LuaJIT also the work interpreted, the least any hook costs there.
/// </summary>
internal static class LuaDebuggerCostCheck
{
    public static int Run(int rounds = 15, int runsPerRound = 40)
    {
        LuaRuntime runtime = LuaBenchRuntimes.All().First();
        // A state each: a LuaJIT state that once had a hook keeps code the compiler gave up on meanwhile.
        var cases = new List<(string Name, LuaDebuggerWork Work)>
        {
            ("no debugger", new LuaDebuggerWork(runtime, attached: false)),
            ("attached, no breakpoints", new LuaDebuggerWork(runtime, attached: true)),
            ("one breakpoint, never hit", new LuaDebuggerWork(runtime, attached: true)),
        };
        cases[2].Work.NeverHitBreakpoint(true);
        if (runtime == LuaRuntime.LuaJit)
        {
            cases.Add(("(compiler off, no debugger)", new LuaDebuggerWork(runtime, attached: false)));
            cases[3].Work.Interpret();
        }
        var times = cases.Select(_ => new List<double>()).ToArray();
        for (int round = -2; round < rounds; round++)
        {
            for (int c = 0; c < cases.Count; c++)
            {
                LuaDebuggerWork work = cases[c].Work;
                for (int i = 0; i < 5; i++)
                {
                    work.Run();
                }
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < runsPerRound; i++)
                {
                    work.Run();
                }
                double microseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / runsPerRound;
                if (round >= 0)
                {
                    times[c].Add(microseconds);
                }
            }
        }
        double baseMin = times[0].Min(), baseMedian = RoundFigures.Median(times[0]);
        Console.WriteLine($"{runtime}: {rounds} alternated rounds of {runsPerRound} runs (µs a run)");
        for (int c = 0; c < cases.Count; c++)
        {
            double min = times[c].Min(), median = RoundFigures.Median(times[c]);
            Console.WriteLine($"  {cases[c].Name,-28} min {min,8:F0}  median {median,8:F0}   ratio min {min / baseMin:F2}x  median {median / baseMedian:F2}x");
        }
        foreach (var (_, work) in cases)
        {
            work.Dispose();
        }
        return 0;
    }
}
