/*
 * Runs this test assembly again in a child process with the other Lua build selected through an
 * environment variable. A process can use one runtime only, so the second build cannot be tested
 * in place. The child's exit code and output decide the result.
 */
using System.Diagnostics;

namespace Zanvoria.Lua.Tests;

public class OtherRuntimeTests
{
    [Fact]
    public async Task The_other_Lua_build_passes_the_same_suite()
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
        // The filter leaves this class out of the child run, which together with the variable
        // check above stops the child from starting another child.
        foreach (string arg in new[] { "test", assembly, "--filter", "FullyQualifiedName!~OtherRuntimeTests", "--nologo" })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment[Runtimes.Variable] = other.ToString();
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using Process child = Process.Start(start)!;
        // Both pipes are read while the child runs; a full pipe that nobody drains would block it
        // until the deadline.
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await child.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            child.Kill(true);
            Assert.Fail($"the {other} run did not finish in three minutes");
        }
        string outputText = await output;
        string errorText = await errors;
        Assert.True(child.ExitCode == 0, $"the suite failed on {other}:\n{outputText}\n{errorText}");
        Assert.Contains("Passed!", outputText);
    }
}
