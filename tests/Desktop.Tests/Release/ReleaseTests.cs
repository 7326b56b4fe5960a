/*
 * Checks a packaged release from the outside, by starting its launcher and inspecting its output,
 * its mapped files and what it leaves on disk. The class fixture builds and unpacks the release
 * the first time a test asks for its folder, and the tests then share that copy, so a test that
 * alters files works on a copy of its own. Tests that need the game running go through
 * ReleaseRun.Until, which starts the launcher in the hidden system, waits for a given line and
 * stops the process. The menu and link tests start the launcher directly on the host and wait for
 * it to end by itself.
 */
namespace Zanvoria.Desktop.Tests.Release;

/// <summary>
/// The release a player installs: built by scripts/release.sh, unpacked into an empty folder and run where the SDK,
/// the system's Lua libraries and modules and the fonts cannot be found. It reaches the logged-in main panel on
/// what it ships alone, keeps its data in the player's data folder, and names a library it cannot load.
/// </summary>
public sealed class ReleaseTests : IClassFixture<BuiltRelease>, IDisposable
{
    /// <summary>
    /// Limits only the wait for the awaited line; the release build and the up to 30 seconds
    /// allowed for stopping come on top.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly BuiltRelease _release;
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each case starts with an empty
    /// folder.
    /// </summary>
    private readonly string _scratch;

    public ReleaseTests(BuiltRelease release)
    {
        _release = release;
        _scratch = Directory.CreateTempSubdirectory("zanvoria-release-run-").FullName;
    }

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [HiddenSystemFact]
    public void TheUnpackedReleaseReachesTheLoggedInMainPanelOnTheLibrariesItShips()
    {
        string release = _release.Unpacked;
        // The closing slash keeps the prefix checks below from accepting a sibling such as
        // "lib64/".
        string lib = Path.Combine(release, "lib") + "/";
        // Taken before the launcher starts, so that the comparison at the end shows what the run
        // changed.
        var before = Listing(release);

        var run = ReleaseRun.Until(_scratch, release, "登录成功 Logged in", Patience,
            "--headless", "--local", "--server", _release.ServerFolder, "--screenshot", Path.Combine(_scratch, "main.png"));

        Assert.True(run.Reached, "the release did not log in:\n" + run.Output);
        // ReleaseRun gives -1 when the process outlives SIGTERM by 30 seconds, so zero also proves
        // that the game shut down when asked.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode} after SIGTERM:\n{run.Output}");
        Assert.Contains("OnLoadLevel Main OK!!!", run.Output);
        Assert.DoesNotContain("脚本错误", run.Output);

        // Every Lua library and module, and the runtime, came from the release; nothing from the SDK.
        string[] luaMapped = run.Mapped.Where(path => Path.GetFileName(path).StartsWith("liblua", StringComparison.Ordinal) || path.Contains("/lua/5.1/", StringComparison.Ordinal)).ToArray();
        // Assert.All passes on an empty set, so the loop below separately demands that the main
        // libraries are mapped.
        Assert.All(luaMapped, path => Assert.StartsWith(lib, path));
        foreach (string shipped in new[] { "libluajit-5.1.so.2", "lua/5.1/lpeg.so", "lua/5.1/cjson.so", "lua/5.1/socket/core.so", "lua/5.1/mime/core.so", "libcoreclr.so", "System.Private.CoreLib.dll", "zanvoria.dll" })
        {
            // The map is read from the process ID that was started, so this holds only while each
            // step, from unshare through the launcher to the game, replaces itself with exec
            // instead of starting a child.
            Assert.Contains(lib + shipped, run.Mapped);
        }
        // The script debugger's native hook, which the client builds, ships beside the Lua libraries.
        Assert.True(File.Exists(lib + "libzandebughook.so"), "the release has no libzandebughook.so");
        string[] sdk = HiddenSystem.SdkFolders().Select(folder => folder.TrimEnd('/') + "/").ToArray();
        Assert.All(run.Mapped, path => Assert.False(sdk.Any(path.StartsWith), path + " is the SDK's"));
        // Mapped data files may lie anywhere; only code is held to these folders.
        // "/usr/lib/x86_64-linux-gnu/libc.so.6" passes, while a library under "/usr/local/lib"
        // fails.
        Assert.All(run.Mapped.Where(path => !path.StartsWith(lib, StringComparison.Ordinal) && IsCode(path)), path =>
            Assert.True(path.StartsWith("/usr/lib/", StringComparison.Ordinal) || path.StartsWith("/lib", StringComparison.Ordinal),
                path + " is code from neither the release nor the system's own libraries"));

        // The data and the log went to the player's data folder; the release folder is as it was unpacked.
        string data = Path.Combine(_scratch, "xdg", "zanvoria");
        // ReleaseRun.Until sets XDG_DATA_HOME to the scratch folder's "xdg", which is why the data
        // is expected below it.
        Assert.Contains("Log file: " + Path.Combine(data, "log.txt"), run.Output);
        Assert.Contains("登录成功 Logged in", File.ReadAllText(Path.Combine(data, "log.txt")));
        Assert.True(File.Exists(Path.Combine(data, "version.txt")), "the resources were not extracted into " + data);
        Assert.Equal(before, Listing(release));
        Assert.True(new FileInfo(Path.Combine(_scratch, "main.png")).Length > 0, "no picture of the main panel");
    }

    [Fact]
    public void TheLauncherPutsTheGameInThePlayersApplicationMenu()
    {
        string release = _release.Unpacked;
        string share = Path.Combine(_scratch, "share");
        var start = new System.Diagnostics.ProcessStartInfo("sh", [Path.Combine(release, "zanvoria"), "--add-to-menu"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Sends the menu entry and icon to the scratch folder, leaving the menu of whoever runs
        // the tests alone.
        start.Environment["XDG_DATA_HOME"] = share;
        using var process = System.Diagnostics.Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.True(process.ExitCode == 0, output);
        string[] entry = File.ReadAllLines(Path.Combine(share, "applications", "zanvoria.desktop"));
        Assert.Contains("[Desktop Entry]", entry);
        // Matches a whole line, including the quotes that keep a path with spaces in one piece.
        Assert.Contains($"Exec=\"{release}/zanvoria\"", entry);
        string icon = Path.Combine(share, "icons", "hicolor", "256x256", "apps", "zanvoria.png");
        Assert.Contains("Icon=" + icon, entry);
        Assert.Equal(File.ReadAllBytes(Path.Combine(release, "zanvoria.png")), File.ReadAllBytes(icon));
    }

    [Fact]
    public void TheLauncherStartsTheGameAlsoThroughALink()
    {
        string link = Path.Combine(_scratch, "bin", "zanvoria");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        // The link sits in a folder without a lib/ beside it, so the launcher has to follow it to
        // find the game.
        File.CreateSymbolicLink(link, Path.Combine(_release.Unpacked, "zanvoria"));

        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(link, ["--help"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.True(process.ExitCode == 0, output);
        Assert.Contains("Usage: zanvoria", output);
    }

    /// <summary>
    /// The {lib} mark is filled in by the test, because the folder differs per case. Messages
    /// ending in "(" stop before the loader's own reason, which is not compared.
    /// </summary>
    public static TheoryData<string, string, string> DamagedLibraries => new()
    {
        // The release's file, what is done to it, what the player's log says.
        { "libluajit-5.1.so.2", "garbage", "cannot load the Lua library {lib}libluajit-5.1.so.2 (" },
        { "libluajit-5.1.so.2", "remove", "cannot load the Lua library libluajit-5.1.so.2: it is not in the game's folder {lib}, and from the system's library folders: " },
        { "lua/5.1/cjson.so", "garbage", "cannot load the Lua module library {lib}lua/5.1/cjson.so (" },
    };

    [HiddenSystemTheory]
    [MemberData(nameof(DamagedLibraries))]
    public void ALibraryTheReleaseCannotLoadIsNamedWithWhereItWasLookedFor(string file, string damage, string message)
    {
        string release = Path.Combine(_scratch, "copy");
        CopyFolder(_release.Unpacked, release);
        string lib = Path.Combine(release, "lib") + "/";
        string path = Path.Combine(release, "lib", file);
        // The two kinds of damage take different paths: a removed file is also looked for in the
        // system's folders, while a garbage file is found and then fails to load.
        if (damage == "remove")
            File.Delete(path);
        else
            File.WriteAllText(path, "not a library");

        var run = ReleaseRun.Until(_scratch, release, "脚本错误", Patience, "--headless", "--local", "--server", _release.ServerFolder);

        Assert.True(run.Reached, "no script error was reported:\n" + run.Output);
        Assert.Contains(message.Replace("{lib}", lib), run.Output);
        Assert.DoesNotContain("登录成功", run.Output);
    }

    // A native library or an assembly, as opposed to data a process maps (a database's shared memory, the runtime's memfd files).
    private static bool IsCode(string path) =>
        path.EndsWith(".so", StringComparison.Ordinal) || path.Contains(".so.", StringComparison.Ordinal) || path.EndsWith(".dll", StringComparison.Ordinal);

    /// <summary>
    /// Yields sorted lines of relative path and size, with -1 for a folder, such as "lib -1".
    /// Sorting makes two listings comparable whatever order the file system returns; contents are
    /// not compared.
    /// </summary>
    private static string[] Listing(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(path => $"{Path.GetRelativePath(folder, path)} {(File.Exists(path) ? new FileInfo(path).Length : -1)}")
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// The target must not exist yet, or cp would put the folder inside it. The -a option keeps
    /// links and the launcher's execute permission.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        using var copy = System.Diagnostics.Process.Start("cp", ["-a", from, to]) ?? throw new InvalidOperationException("cp did not start");
        copy.WaitForExit();
        Assert.Equal(0, copy.ExitCode);
    }
}
