using System.Text;
using ZanClient.Component;
using ZanClient.UI;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Manager;

public partial class UpdateManager
{
    private const string UnzipFailedText = "资源解压失败，请重新启动游戏\nThe resources could not be unpacked; please restart the game";

    /// <summary>
    /// Unpacks the archives, each into a side folder beside the one it replaces; once every file is out and
    /// checked, the folders, <paramref name="versionText"/> and the archives' removal go into place as one install
    /// (<see cref="InstallJournal"/>), then <paramref name="updateOK"/> runs. A failed unpack ends the stage with
    /// an error on the loading screen and leaves the installed scripts as they were; the archives stay for the
    /// next start.
    /// </summary>
    private void ProcZipFiles(List<string> zipFiles, string versionText, Action? updateOK)
    {
        if (zipFiles.Count == 0)
        {
            updateOK?.Invoke();
            return;
        }
        string dataPath = Util.DataPath;
        if (!HasRoomToUnpack(zipFiles.Where(path => File.Exists(dataPath + path)), dataPath))
        {
            return;
        }
        CZip zip = CZip.Create();
        var folders = new List<string>();
        foreach (string path in zipFiles)
        {
            if (!File.Exists(dataPath + path))
            {
                continue;
            }
            ArchiveName? name = ArchiveName.Parse(path, out string? error);
            if (name == null || ResPath.Resolve(dataPath, name.Value.Folder + InstallJournal.StagedFolderSuffix) == null)
            {
                zip.OnDispose();
                UnzipFailed(error ?? $"archive {path} names a folder outside the data folder");
                return;
            }
            string folder = name.Value.Folder;
            if (!folders.Contains(folder))
            {
                folders.Add(folder);
                error = ClearSideFolder(dataPath + folder + InstallJournal.StagedFolderSuffix);
                if (error != null)
                {
                    zip.OnDispose();
                    UnzipFailed(error);
                    return;
                }
            }
            zip.AddUnzip(dataPath + path, dataPath + folder + InstallJournal.StagedFolderSuffix, name.Value.FileCount);
        }
        string unzipText = UnzipText(versionText);
        LoadingUI.Instance().UpdateLoadingText(unzipText);
        zip.DoUnzip((current, total) =>
        {
            Util.UpdateLoadingProgress(unzipText, current, total, string.Empty);
            if (current < total)
            {
                return;
            }
            string? error = Install(dataPath, folders, zipFiles, versionText);
            if (error != null)
            {
                UnzipFailed(error);
                return;
            }
            updateOK?.Invoke();
        }, reason =>
        {
            foreach (string folder in folders)
            {
                ClearSideFolder(dataPath + folder + InstallJournal.StagedFolderSuffix);
            }
            UnzipFailed(reason);
        });
    }

    // The unpacked folders replace the live ones, the version is recorded and the archives go, all in one install.
    private static string? Install(string dataPath, List<string> folders, List<string> zipFiles, string versionText)
    {
        try
        {
            var journal = new InstallJournal();
            foreach (string folder in folders)
            {
                journal.ReplaceFolder(folder + InstallJournal.StagedFolderSuffix, folder, VersionRollback.KeepReplacedFolderAt(dataPath, folder));
            }
            journal.WriteFile(dataPath, "version.txt", Encoding.UTF8.GetBytes(versionText));
            foreach (string path in zipFiles)
            {
                journal.Delete(path);
            }
            return journal.Commit(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot stage the update: {e.Message}";
        }
    }

    private static string? ClearSideFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot clear {folder}: {e.Message}";
        }
    }

    /// <summary>
    /// At start, before extraction and the update: finishes an install an earlier run was stopped in (or drops
    /// what it had only staged), then returns to the kept version when the installed one has failed to start
    /// twice in a row. Gives the notice to show when it returned, else null.
    /// </summary>
    internal string? PrepareDataFolder()
    {
        string dataPath = Util.DataPath;
        string? error = InstallJournal.Recover(dataPath);
        if (error != null)
        {
            OnUpdateFailed(error);
        }
        return VersionRollback.CheckAtStart(dataPath);
    }

    private void OnUpdateOK(string verfile, string remoteVerStr, Action? updateOK)
    {
        if (string.IsNullOrEmpty(remoteVerStr))
        {
            Log.Warning("没有发现可更新资源，更新完成！");
        }
        else
        {
            // The version file normally went into place with the unpacked scripts already.
            string? error = File.Exists(verfile) && File.ReadAllText(verfile) == remoteVerStr
                ? null
                : WriteAtomically(verfile, Encoding.UTF8.GetBytes(remoteVerStr));
            if (error != null)
            {
                OnUpdateFailed(error);
            }
            else
            {
                Log.Warning("更新完成！更新版本号：" + remoteVerStr);
            }
        }
        updateOK?.Invoke();
    }

    private void OnUpdateFailed(string file) => Log.Error("更新失败!>" + file);

    private static string UpdateText(string versionText)
    {
        string version = versionText.Trim();
        return $"正在更新资源，请稍等... {version}\nUpdating the resources to {version}…";
    }

    private static string UnzipText(string versionText)
    {
        string version = versionText.Trim();
        return $"正在解压资源，请稍等...(此过程不消耗流量) {version}\nUnpacking {version} (no data used)…";
    }

    private void UnzipFailed(string reason)
    {
        OnUpdateFailed(reason);
        Util.UpdateLoadingProgress(UnzipFailedText, 0, 1, reason);
    }
}
