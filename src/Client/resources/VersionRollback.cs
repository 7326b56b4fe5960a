using System.Globalization;
using ZanClient.Define;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>
/// Keeps the scripts and control files of the last version that started successfully (reached Main.OnInitOK)
/// in "rollback/", counts the starts of a newer installed version that fail, and after two in a row puts the
/// kept version back and refuses the failed one (and any older) until a newer one is published.
/// The kept folder holds "version.txt" and "files.txt" of that version, "scripts/" once an update has
/// replaced its scripts (without it the live scripts folder is still that version's), and under "files/" every
/// other listed file of that version an update has replaced (tables, bundles), moved there as the new one comes
/// in. A return puts all of them back and removes the files only the given-up version listed, so the files on
/// disk are again those the kept list records.
/// </summary>
internal static class VersionRollback
{
    public const string KeptFolder = "rollback/";

    /// <summary>Failed starts in a row after which a version is given up.</summary>
    public const int FailuresBeforeRollback = 2;

    private const string KeptVersion = KeptFolder + "version.txt";
    private const string KeptList = KeptFolder + "files.txt";
    private const string KeptScripts = KeptFolder + "scripts";
    private const string KeptFiles = KeptFolder + "files";
    private const string LogPrefix = "版本回退!>";

    /// <summary>
    /// Where an install that replaces the live folder <paramref name="folder"/> moves the old one: the kept
    /// folder when those are the kept version's scripts, else null (the old folder is deleted).
    /// </summary>
    public static string? KeepReplacedFolderAt(string dataPath, string folder) =>
        folder == "scripts" && File.Exists(dataPath + KeptVersion) && !Directory.Exists(dataPath + KeptScripts) ? KeptScripts : null;

    /// <summary>
    /// The paths the kept version's list names (archives aside: they are unpacked and removed), whose files an
    /// update must set aside before replacing; null when no version is kept.
    /// </summary>
    public static HashSet<string>? KeptPaths(string dataPath)
    {
        try
        {
            if (Kept(dataPath) == null || !File.Exists(dataPath + KeptList))
            {
                return null;
            }
            List<ResListLine>? lines = ResListLine.ParseAll(File.ReadAllText(dataPath + KeptList), dataPath, out _);
            return lines?.Where(l => !IsArchive(l.Path)).Select(l => l.Path).ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The kept version's list cannot be read ({e.Message}); files the update replaces cannot be returned to");
            return null;
        }
    }

    /// <summary>
    /// Before a download replaces <paramref name="line"/>'s file: when it is a file of the kept version not yet
    /// set aside, it moves into the kept folder (a rename, no copy), so a return can put its bytes back.
    /// Called from the download workers, each with its own file.
    /// </summary>
    public static void SetAside(string dataPath, HashSet<string>? keptPaths, ResListLine line)
    {
        if (keptPaths == null || !keptPaths.Contains(line.Path) || !File.Exists(line.LocalFile))
        {
            return;
        }
        string saved = dataPath + KeptFiles + "/" + line.Path;
        if (File.Exists(saved))
        {
            // Set aside by an earlier update that has not started yet: that copy is the kept version's.
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.Move(line.LocalFile, saved);
    }

    /// <summary>Whether the update must not install <paramref name="remote"/>: it is the refused version or older.</summary>
    public static bool IsRefused(string dataPath, VersionInfo remote, out string refused)
    {
        refused = StartRecord.Load(dataPath).refused;
        return refused.Length > 0 && Compare(remote, Util.InitVersionInfo(refused)) is <= 0;
    }

    /// <summary>Before the scripts run: a start of a version not yet known good counts as failed until it succeeds.</summary>
    public static void ScriptsStarting(string dataPath)
    {
        string? installed = Installed(dataPath);
        if (installed == null || installed == Kept(dataPath))
        {
            return;
        }
        StartRecord record = StartRecord.Load(dataPath);
        if (record.trying != installed)
        {
            record.trying = installed;
            record.failures = 0;
        }
        record.failures++;
        try
        {
            record.Save(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot record the start of version {installed}: {e.Message}");
        }
    }

    /// <summary>Main.OnInitOK has run: the installed version becomes the kept one.</summary>
    public static void ScriptsStarted(string dataPath)
    {
        string? installed = Installed(dataPath);
        if (installed == null || installed == Kept(dataPath))
        {
            return;
        }
        StartRecord record = StartRecord.Load(dataPath);
        string? error;
        try
        {
            Directory.CreateDirectory(dataPath + KeptFolder);
            var journal = new InstallJournal();
            if (Directory.Exists(dataPath + KeptScripts))
            {
                // The live scripts are this version's now; those of the version before are no longer needed.
                journal.Delete(KeptScripts);
            }
            if (Directory.Exists(dataPath + KeptFiles))
            {
                // So are the other files: the set-aside ones belong to a version nobody returns to now.
                journal.Delete(KeptFiles);
            }
            journal.CopyFile(dataPath, "files.txt", KeptList)
                .CopyFile(dataPath, "version.txt", KeptVersion)
                .WriteFile(dataPath, StartRecord.FileName, new StartRecord { refused = record.refused }.ToBytes());
            error = journal.Commit(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (error != null)
        {
            Log.Warning($"Version {installed} started, but cannot be kept for a return: {error}");
            return;
        }
        Log.Info($"Version {installed} started successfully; it is kept to return to");
    }

    /// <summary>
    /// After the scripts failed to start (Main.Initialize raised): the notice to show when this was the failure
    /// that gave the version up and the kept one is back, else null.
    /// </summary>
    public static string? ScriptsFailed(string dataPath, string reason) =>
        GivenUp(dataPath) ? RollBack(dataPath, reason, "，请重新启动游戏") : null;

    /// <summary>
    /// At start, before the update: returns to the kept version when the installed one has failed twice in a row
    /// without this process seeing it (it died before Main.OnInitOK). The notice to show, or null.
    /// </summary>
    public static string? CheckAtStart(string dataPath) =>
        GivenUp(dataPath) ? RollBack(dataPath, "the process ended before Main.OnInitOK", string.Empty) : null;

    private static bool GivenUp(string dataPath)
    {
        string? installed = Installed(dataPath);
        if (installed == null || installed == Kept(dataPath))
        {
            return false;
        }
        StartRecord record = StartRecord.Load(dataPath);
        return record.trying == installed && record.failures >= FailuresBeforeRollback;
    }

    private static string RollBack(string dataPath, string reason, string restartHint)
    {
        string installed = Installed(dataPath)!;
        string? kept = Kept(dataPath);
        int failures = StartRecord.Load(dataPath).failures;
        if (kept == null || !File.Exists(dataPath + KeptList))
        {
            string none = $"新版本 {installed} 连续 {failures} 次启动失败，没有可恢复的版本";
            Log.Error(LogPrefix + none + ": no version has started successfully in this data folder yet (" + reason + ")");
            return none;
        }
        string? error;
        try
        {
            var journal = new InstallJournal();
            if (Directory.Exists(dataPath + KeptScripts))
            {
                journal.ReplaceFolder(KeptScripts, "scripts");
            }
            ReturnFiles(dataPath, journal);
            journal.CopyFile(dataPath, KeptList, "files.txt")
                .CopyFile(dataPath, KeptVersion, "version.txt")
                .WriteFile(dataPath, StartRecord.FileName, new StartRecord { refused = installed }.ToBytes());
            error = journal.Commit(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (error != null)
        {
            Log.Error($"{LogPrefix}cannot return from version {installed} to {kept}: {error}");
            return $"新版本 {installed} 启动失败，恢复到版本 {kept} 失败: {error}";
        }
        string notice = $"新版本 {installed} 连续 {failures} 次启动失败，已恢复到版本 {kept}";
        Log.Error($"{LogPrefix}{notice}; {installed} is not installed again until a newer version is published ({reason})");
        return notice + restartHint;
    }

    // The kept version's set-aside files go back in place; the files only the given-up version listed go.
    private static void ReturnFiles(string dataPath, InstallJournal journal)
    {
        string aside = dataPath + KeptFiles;
        if (Directory.Exists(aside))
        {
            foreach (string file in Directory.EnumerateFiles(aside, "*", SearchOption.AllDirectories))
            {
                string path = Path.GetRelativePath(aside, file).Replace('\\', '/');
                Directory.CreateDirectory(Path.GetDirectoryName(dataPath + path)!);
                journal.ReplaceFile(KeptFiles + "/" + path, path);
            }
            journal.Delete(KeptFiles);
        }
        HashSet<string> kept = KeptPaths(dataPath) ?? [];
        List<ResListLine>? failed = File.Exists(dataPath + "files.txt")
            ? ResListLine.ParseAll(File.ReadAllText(dataPath + "files.txt"), dataPath, out _)
            : null;
        foreach (ResListLine line in failed ?? [])
        {
            if (!kept.Contains(line.Path) && !IsArchive(line.Path) && File.Exists(line.LocalFile))
            {
                journal.Delete(line.Path);
            }
        }
    }

    private static bool IsArchive(string path) => path.EndsWith(".zip", StringComparison.Ordinal);

    private static string? Installed(string dataPath) => ReadVersion(dataPath + "version.txt");

    private static string? Kept(string dataPath) => ReadVersion(dataPath + KeptVersion);

    private static string? ReadVersion(string path)
    {
        try
        {
            string? text = File.Exists(path) ? File.ReadAllText(path).Trim() : null;
            return string.IsNullOrEmpty(text) ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // All three numbers count here: a fix published as a patch of the refused version is newer.
    private static int? Compare(VersionInfo a, VersionInfo? b)
    {
        if (b == null || !TryNumbers(a, out long[] x) || !TryNumbers(b, out long[] y))
        {
            return null;
        }
        for (int i = 0; i < 3; i++)
        {
            if (x[i] != y[i])
            {
                return x[i].CompareTo(y[i]);
            }
        }
        return 0;
    }

    private static bool TryNumbers(VersionInfo v, out long[] numbers)
    {
        numbers = new long[3];
        return long.TryParse(v.mainVersion, NumberStyles.None, CultureInfo.InvariantCulture, out numbers[0])
            && long.TryParse(v.primaryVersion, NumberStyles.None, CultureInfo.InvariantCulture, out numbers[1])
            && long.TryParse(v.patchVersion, NumberStyles.None, CultureInfo.InvariantCulture, out numbers[2]);
    }
}
