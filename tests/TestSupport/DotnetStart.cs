using System.Diagnostics;

namespace Zanvoria.TestSupport;

/// <summary>How the tests start a built program under dotnet: output captured, from the test's own folder.</summary>
public static class DotnetStart
{
    public static ProcessStartInfo For(string assemblyPath, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(assemblyPath);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }
}
