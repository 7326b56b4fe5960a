/*
 * Times two Lua functions called from C# on the runtimes that LuaBenchRuntimes.All yields. Setup
 * compiles both chunks once and keeps the functions they return, so the benchmark methods measure
 * only the call and the script's own work, not parsing. Cleanup then disposes the state that both
 * functions came from.
 */
using BenchmarkDotNet.Attributes;
using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>Pure script work on each Lua build: recursive fib(27) and a table-heavy loop.</summary>
[MemoryDiagnoser]
public class LuaScriptBenchmarks
{
    private LuaState lua = null!;
    private LuaFunction fib = null!;
    private LuaFunction tables = null!;

    [ParamsSource(typeof(LuaBenchRuntimes), nameof(LuaBenchRuntimes.All))]
    public LuaRuntime Runtime { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        lua = new LuaState(Runtime, new LuaFileLoader());
        fib = (LuaFunction)lua.DoString("""
            local function fib(n) if n < 2 then return n end return fib(n - 1) + fib(n - 2) end
            return fib
            """).Single()!;
        // With n = 20000 the names "unit0" to "unit99" gather 200 entries each, and the total is 3
        // * (1 + ... + 20000) = 600,030,000.
        tables = (LuaFunction)lua.DoString("""
            return function(n)
              local list = {}
              for i = 1, n do list[i] = { id = i, name = "unit" .. (i % 100), hp = i * 3 } end
              local byName, total = {}, 0
              for _, u in ipairs(list) do
                local bucket = byName[u.name]
                if not bucket then bucket = {} byName[u.name] = bucket end
                bucket[#bucket + 1] = u
                total = total + u.hp
              end
              return total
            end
            """).Single()!;
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [Benchmark]
    public double Fib27() => fib.Call<double, double>(27);

    [Benchmark]
    public double TableLoop() => tables.Call<double, double>(20000);
}
