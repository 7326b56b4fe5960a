/*
 * Reruns this test assembly in a child process on the other Lua runtime, chosen through an
 * environment variable, and fails if that run fails or hangs.
 */
using System.Diagnostics;

namespace Zanvoria.Lua.Tests;

public class OtherRuntimeTests
{
    [Fact]
    public void The_other_Lua_build_passes_the_same_suite()
    {
        if (Environment.GetEnvironmentVariable(Runtimes.Variable) != null)
        {
            return; // This is the child run.
        }
        LuaRuntime other = Runtimes.Current == LuaRuntime.LuaJit ? LuaRuntime.Puc : LuaRuntime.LuaJit;
        string assembly = typeof(OtherRuntimeTests).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The filter leaves this class out of the child run, which together with the check above
        // stops runs from starting further runs.
        foreach (string arg in new[] { "test", assembly, "--filter", "FullyQualifiedName!~OtherRuntimeTests", "--nologo" })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment[Runtimes.Variable] = other.ToString();
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using Process child = Process.Start(start)!;
        // Both pipes are drained while the child runs, since a full pipe would block it until the
        // timeout.
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Passing true also kills processes that the child started.
            child.Kill(true);
            Assert.Fail($"the {other} run did not finish in three minutes");
        }
        Assert.True(child.ExitCode == 0, $"the suite failed on {other}:\n{output.Result}\n{errors.Result}");
        Assert.Contains("Passed!", output.Result);
    }
}
