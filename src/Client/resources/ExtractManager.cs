using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using ZanClient.UI;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>
/// First-run extraction: copies every file of the packaged resource list into an emptied data folder,
/// then unpacks the script archives among them. A failure ends the stage with an error on the loading
/// screen and in the log instead of leaving start-up waiting.
/// </summary>
public partial class ExtractManager : BaseManager
{
    // The loading panel says each step in Chinese, then on a line of its own in English.
    private const string ExtractText = "首次进入游戏加载资源，请稍等...(此过程不消耗流量)\nFirst start: loading the resources (no data used)…";
    private const string PrepareText = "正在准备资源，请稍等...(此过程不消耗流量)\nPreparing the resources (no data used)…";
    private const int FrameSliceMs = 25;
    private const string FailedText = "资源解压失败，请重新启动游戏\nThe resources could not be unpacked; please restart the game";

    // Folders of this process's own that may lie inside the data folder, such as the players of a local game server
    // whose database is open: emptying the data folder must not pull them from under it.
    private static readonly ConcurrentDictionary<string, byte> KeptFolders = new(StringComparer.Ordinal);

    /// <summary>Keeps <paramref name="folder"/> (and the data folder's entry that holds it) when the first start empties the data folder.</summary>
    public static void Keep(string folder) => KeptFolders[Path.GetFullPath(folder).TrimEnd('/')] = 0;

    /// <summary>Undoes <see cref="Keep"/>.</summary>
    public static void Release(string folder) => KeptFolders.TryRemove(Path.GetFullPath(folder).TrimEnd('/'), out _);

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>True unless the data folder, its "scripts/" folder and its "files.txt" all exist.</summary>
    public bool IsResNeedExtract()
    {
        string dataPath = Util.DataPath;
        return !(Directory.Exists(dataPath) && Directory.Exists(dataPath + "scripts/") && File.Exists(dataPath + "files.txt"));
    }

    /// <summary>Extracts the packaged resources into the data folder, then calls <paramref name="extractOK"/> once.</summary>
    public IEnumerator OnResExtract(Action? extractOK)
    {
        string dataPath = Util.DataPath;
        string packagedList = Util.AppContentPath() + "files.txt";
        if (!File.Exists(packagedList))
        {
            // Checked before the data folder is emptied: a game without its packaged resources loses nothing.
            Fail($"the packaged resources are missing ({packagedList} does not exist); build the content into the game's StreamingAssets (./run.sh does) or point --content at it");
            yield break;
        }
        string? error = ResetFolder(dataPath);
        if (error != null)
        {
            Fail(error);
            yield break;
        }
        foreach (string control in new[] { "files.txt", "version.txt" })
        {
            error = ExtractFile(control);
            if (error != null)
            {
                Fail(error);
                yield break;
            }
            yield return null;
        }

        string[] lines = File.ReadAllLines(dataPath + "files.txt");
        int n = lines.Length;
        int i = 0;
        var slice = System.Diagnostics.Stopwatch.StartNew();
        var zipFiles = new List<string>();
        LoadingUI.Instance().UpdateLoadingText(ExtractText);
        // Each stage's text gets at least one drawn frame, however quickly a small package is copied.
        yield return null;
        foreach (string line in lines)
        {
            if (line.Length == 0 || !line.Contains('|'))
            {
                continue;
            }
            string[] fields = line.Split('|');
            string path = fields[0];
            if (fields.Length < 3 || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                Fail($"files.txt: malformed line \"{line}\"");
                yield break;
            }
            string? target = ResPath.Resolve(dataPath, path);
            if (target == null || ResPath.Resolve(Util.AppContentPath(), path) == null)
            {
                Fail($"files.txt: path \"{path}\" would land outside the data folder");
                yield break;
            }
            foreach (string prefix in AppConst.DataPrefixs)
            {
                if (ArchiveName.IsArchive(path, prefix))
                {
                    zipFiles.Add(path);
                }
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            error = ExtractFile(path);
            if (error != null)
            {
                Fail(error);
                yield break;
            }
            i++;
            Util.UpdateLoadingProgress(ExtractText, i, n, UpdateProgress.Count(i, n));
            // Copies finish at once here; handing the frame back every slice keeps the loading screen drawing.
            if (slice.ElapsedMilliseconds >= FrameSliceMs)
            {
                yield return null;
                slice.Restart();
            }
        }
        yield return null;
        if (zipFiles.Count > 0)
        {
            ProcZipFiles(zipFiles, extractOK);
        }
        else
        {
            extractOK?.Invoke();
        }
    }

    // On this platform the packaged content is a plain folder, so a copy finishes at once; the result is
    // null, or what went wrong.
    private static string? ExtractFile(string fileName)
    {
        string source = Util.AppContentPath() + fileName;
        string target = Util.DataPath + fileName;
        Log.Info("正在解包文件:>" + source);
        try
        {
            if (File.Exists(target))
            {
                File.Delete(target);
            }
            File.Copy(source, target, true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot copy {source}: {e.Message}";
        }
    }

    private static string? ResetFolder(string dataPath)
    {
        try
        {
            Directory.CreateDirectory(dataPath);
            // Everything goes but the log file this run is writing, so its earlier lines stay on disk, and the device's
            // account credentials, which no resource brings back: without them its accounts could not log in again.
            string? logFile = Log.FilePath == null ? null : Path.GetFullPath(Log.FilePath);
            foreach (string file in Directory.GetFiles(dataPath))
            {
                if (Path.GetFullPath(file) != logFile && Path.GetFileName(file) != ZanClient.Network.AccountStore.FileName)
                {
                    File.Delete(file);
                }
            }
            foreach (string folder in Directory.GetDirectories(dataPath))
            {
                if (!HoldsKeptFolder(folder))
                {
                    Directory.Delete(folder, true);
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot empty the data folder {dataPath}: {e.Message}";
        }
    }

    private static bool HoldsKeptFolder(string folder)
    {
        string full = Path.GetFullPath(folder).TrimEnd('/');
        return KeptFolders.Keys.Any(kept => kept == full || kept.StartsWith(full + "/", StringComparison.Ordinal));
    }

    // The stage ends here: start-up cannot go on without the packaged resources, so the player sees why.
    private static void Fail(string reason)
    {
        Log.Error("解包失败!>" + reason);
        Util.UpdateLoadingProgress(FailedText, 0, 1, reason);
    }
}
