/*
 * Checks what a Lua state offers around the class binding: globals, print and logging, preloaded
 * modules, script loading, registration errors and the limit of one runtime per process. The
 * script tests create a state, run a short script and look at its results or at the captured log
 * lines. The loader test needs no state and calls LuaFileLoader directly. The chosen runtime is a
 * process-wide setting, so the test of a second runtime first makes sure that one is in use.
 */
namespace Zanvoria.Lua.Tests;

public class StateTests
{
    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_native_object_held_only_by_a_script_stays_alive(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.DoString("kept = Test.Animal.Make('only in lua')");
        // No native variable refers to the animal, so only the binding can keep it alive. The
        // second collection takes whatever the finalizers of the first one released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal([(object)"only in lua speaks"], lua.DoString("return kept:Speak()"));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Globals_read_and_write_native_values(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.SetGlobal("answer", 42);
        lua.SetGlobal("bytes", new byte[] { 0, 1, 2 });
        lua.SetGlobal("id", 1234567890123L);
        // The long global arrives as an int64 value and not as a Lua number, so adding
        // int64.new(1) stays exact and the result is compared as text. The byte array arrives as a
        // string of length 3.
        Assert.Equal(new object[] { 43.0, 3.0, "1234567890124" }, lua.DoString("return answer + 1, #bytes, tostring(id + int64.new(1))"));
        Assert.Equal(42.0, lua.GetGlobal("answer"));
        Assert.Null(lua.GetGlobal("nothing"));
        // An int64 global returns as a long, whereas the int 42 above returns as the double 42.0.
        Assert.Equal(1234567890123L, lua.GetGlobal("id"));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Print_writes_a_plain_log_line(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        using var capture = Zanvoria.Engine.Log.Capture();
        lua.DoString("print('frame', 3, nil, true, int64.new(9), Test.Animal.The())");
        // Arguments are joined by tabs and turned to text as tostring would do, so the int64
        // prints as 9 and the animal through its ToString.
        Assert.Contains(capture.Lines, line => line.Text == "frame\t3\tnil\ttrue\t9\tAnimal single");
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_preloaded_opener_is_found_by_require(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        // The name given here is the one require looks up; it need not match the module's own
        // name.
        lua.Preload("peg", Native.LuaCModules.Opener(lua.Api, LuaCModule.Lpeg));
        // The pattern captures one or more digits, so matching "2026x" stops before the x and
        // returns "2026".
        Assert.Equal([(object)"2026"], lua.DoString("local p = require 'peg' return p.match(p.C(p.R'09' ^ 1), '2026x')"));
    }

    [Fact]
    public void A_second_runtime_in_the_same_process_is_refused_clearly()
    {
        LuaRuntime other = Runtimes.Current == LuaRuntime.LuaJit ? LuaRuntime.Puc : LuaRuntime.LuaJit;
        // Creating and disposing a state fixes the runtime of the process, so the test does not
        // depend on others having run before it. Disposing the state does not lift that choice.
        using (Runtimes.WithSamples(Runtimes.Current))
        {
        }
        var e = Assert.Throws<LuaException>(() => new LuaState(other));
        Assert.Contains("use one Lua runtime per process", e.Message);
        // The refused attempt must leave the recorded runtime as it was.
        Assert.Equal(Runtimes.Current, LuaState.ProcessRuntime);
    }

    [Fact]
    public void The_loader_can_read_scripts_from_bundles_first()
    {
        var loader = new LuaFileLoader
        {
            ReadFromBundles = true,
            BundleReader = name => name == "packed/mod.lua" ? "return 'from bundle'"u8.ToArray() : null,
        };
        // The name is given without an extension, and the reader is asked for it with ".lua"
        // added.
        Assert.Equal("packed/mod.lua", loader.FindFile("packed/mod"));
        Assert.Equal("return 'from bundle'"u8.ToArray(), loader.ReadFile("packed/mod"));
        // With bundles off the same loader no longer asks the reader, and no such script is found
        // elsewhere, so the result is null.
        loader.ReadFromBundles = false;
        Assert.Null(loader.ReadFile("packed/mod"));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void The_log_facility_writes_each_level(LuaRuntime runtime)
    {
        using LuaState lua = Runtimes.WithSamples(runtime);
        lua.RegisterClass(typeof(LuaLog), "LuaLog").DeclaredMembers();
        using var capture = Zanvoria.Engine.Log.Capture();
        lua.DoString("LuaLog.Info('plain') LuaLog.Warning('careful') LuaLog.Error('broken')");
        // Other lines may be captured too, so only the three texts are picked out. Their order and
        // levels must match the calls.
        Assert.Equal(
            new[] { (Zanvoria.Engine.LogLevel.Info, "plain"), (Zanvoria.Engine.LogLevel.Warning, "careful"), (Zanvoria.Engine.LogLevel.Error, "broken") },
            capture.Lines.Where(line => line.Text is "plain" or "careful" or "broken").Select(line => (line.Level, line.Text)));
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void A_method_scripts_cannot_call_is_refused_when_registered_though_compiled_only_when_called(LuaRuntime runtime)
    {
        using var lua = new LuaState(runtime, new LuaFileLoader());
        LuaClass refs = lua.RegisterClass(typeof(ByReference), "Test.ByReference");

        // The error must come from registering Bump, before a script calls it, because its ref
        // parameter cannot be passed from Lua.
        var refused = Assert.Throws<NotSupportedException>(() => refs.Function(nameof(ByReference.Bump)));
        Assert.Contains("by reference", refused.Message, StringComparison.Ordinal);
        // The refusal leaves the class usable: members registered afterwards on the same object
        // still work.
        refs.Function(nameof(ByReference.Twice)).Property(nameof(ByReference.Label)).Field(nameof(ByReference.Count));
        // Expects the initial values of the two statics. The writes below change them for the rest
        // of the process, so this holds for one run per process, which is what Runtimes.All gives.
        Assert.Equal(new object[] { 6.0, "x", 0.0 }, lua.DoString("return Test.ByReference.Twice(3), Test.ByReference.Label, Test.ByReference.Count"));
        lua.DoString("Test.ByReference.Label = 'y'; Test.ByReference.Count = 4");
        Assert.Equal(("y", 4), (ByReference.Label, ByReference.Count));
    }

    public static class ByReference
    {
        public static string Label { get; set; } = "x";

#pragma warning disable CA2211 // a field as scripts see one
        public static int Count;
#pragma warning restore CA2211

        public static void Bump(ref int value) => value++;

        public static int Twice(int value) => value * 2;
    }
}
