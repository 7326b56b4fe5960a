using System.Diagnostics;
using System.Text;

namespace Zanvoria.Desktop.Tests.Release;

/// <summary>
/// Runs a program in a private mount namespace where the .NET SDK, the system's Lua libraries and modules and the
/// fonts a release ships cannot be found: empty tmpfs over their folders, an empty file bound over each Lua library
/// in the system's library folders, and an environment of only HOME, XDG_DATA_HOME and a PATH without dotnet.
/// </summary>
internal static class HiddenSystem
{
    private static readonly string[] HiddenFolders =
    [
        "/usr/lib/x86_64-linux-gnu/lua", "/usr/lib/lua", "/usr/local/lib/lua", "/usr/share/lua", "/usr/local/share/lua",
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype/droid",
    ];

    private static readonly string[] LibraryFolders = ["/usr/lib/x86_64-linux-gnu", "/usr/local/lib", "/usr/lib64", "/usr/lib"];

    /// <summary>Null when this machine can make a private mount namespace, else why not.</summary>
    public static readonly string? Unavailable = Probe();

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>The start of <paramref name="program"/> inside the hidden system; <paramref name="scratch"/> gets the set-up script.</summary>
    public static ProcessStartInfo Start(string scratch, string home, string dataHome, string program, IEnumerable<string> arguments)
    {
        string empty = Path.Combine(scratch, "empty");
        File.WriteAllBytes(empty, []);
        var script = new StringBuilder("set -e\n");
        foreach (string folder in HiddenFolders.Concat(SdkFolders()).Where(Directory.Exists).Distinct())
        {
            script.Append($"mount -t tmpfs -o size=64k,mode=755 zanvoria-hidden {Quote(folder)}\n");
        }
        foreach (string library in SystemLuaLibraries())
        {
            script.Append($"mount --bind {Quote(empty)} {Quote(library)}\n");
        }
        // What the program must not find, checked inside before it starts.
        script.Append("if command -v dotnet >/dev/null 2>&1; then echo 'hidden system: dotnet is still on PATH' >&2; exit 97; fi\n");
        script.Append("for f in /usr/lib/x86_64-linux-gnu/lua/5.1/lpeg.so /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf; do\n");
        script.Append("  if [ -e \"$f\" ]; then echo \"hidden system: $f is still there\" >&2; exit 97; fi\ndone\n");
        script.Append($"exec env -i HOME={Quote(home)} XDG_DATA_HOME={Quote(dataHome)} PATH=/usr/local/bin:/usr/bin:/bin \"$@\"\n");
        string scriptPath = Path.Combine(scratch, "hide-system.sh");
        File.WriteAllText(scriptPath, script.ToString());

        var start = new ProcessStartInfo("unshare")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = scratch,
        };
        foreach (string option in UnshareOptions())
        {
            start.ArgumentList.Add(option);
        }
        start.ArgumentList.Add("sh");
        start.ArgumentList.Add(scriptPath);
        start.ArgumentList.Add(program);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }

    /// <summary>The folders of the SDK that runs these tests: the one the dotnet on PATH lives in, and DOTNET_ROOT's.</summary>
    public static IEnumerable<string> SdkFolders()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string dotnet = Path.Combine(folder, "dotnet");
            if (File.Exists(dotnet))
            {
                string real = new FileInfo(dotnet).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dotnet;
                yield return Path.GetDirectoryName(real)!;
            }
        }
        if (Environment.GetEnvironmentVariable("DOTNET_ROOT") is { Length: > 0 } root)
        {
            yield return root;
        }
    }

    /// <summary>The Lua libraries (PUC Lua, LuaJIT and the modules' own names) among the system's library files.</summary>
    public static IEnumerable<string> SystemLuaLibraries() =>
        LibraryFolders.Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "liblua*"))
            .Where(path => new FileInfo(path).LinkTarget == null)
            .Distinct();

    private static IEnumerable<string> UnshareOptions() => IsRoot ? ["--mount"] : ["--mount", "--map-root-user"];

    private static string Quote(string text) => "'" + text.Replace("'", "'\\''") + "'";

    private static string? Probe()
    {
        string folder = Directory.CreateTempSubdirectory("zanvoria-unshare-probe-").FullName;
        try
        {
            var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string option in UnshareOptions())
            {
                start.ArgumentList.Add(option);
            }
            start.ArgumentList.Add("mount");
            start.ArgumentList.Add("-t");
            start.ArgumentList.Add("tmpfs");
            start.ArgumentList.Add("zanvoria-probe");
            start.ArgumentList.Add(folder);
            using var process = Process.Start(start)!;
            string errors = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                process.Kill();
                return "unshare did not answer within 10 s";
            }
            return process.ExitCode == 0 ? null : $"unshare {string.Join(' ', UnshareOptions())} cannot mount a tmpfs here ({errors.Trim()})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "unshare cannot be run (" + e.Message + ")";
        }
        finally
        {
            Directory.Delete(folder);
        }
    }
}
