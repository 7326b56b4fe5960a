using System.Text;
using ZanClient.Component;
using ZanClient.UI;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Manager;

public partial class UpdateManager
{
    private const string UnzipText = "正在解压资源，请稍等...(此过程不消耗流量)";
    private const string UnzipFailedText = "资源解压失败，请重新启动游戏";

    /// <summary>
    /// Unpacks the archives into their folders, deletes them and calls <paramref name="updateOK"/>. A failed
    /// unpack ends the stage with an error on the loading screen; the archives stay for the next start.
    /// </summary>
    private void ProcZipFiles(List<string> zipFiles, Action? updateOK)
    {
        if (zipFiles.Count == 0)
        {
            updateOK?.Invoke();
            return;
        }
        string dataPath = Util.DataPath;
        CZip zip = CZip.Create();
        foreach (string path in zipFiles)
        {
            if (!File.Exists(dataPath + path))
            {
                continue;
            }
            ArchiveName? name = ArchiveName.Parse(path, out string? error);
            if (name == null || ResPath.Resolve(dataPath, name.Value.Folder) == null)
            {
                zip.OnDispose();
                UnzipFailed(error ?? $"archive {path} names a folder outside the data folder");
                return;
            }
            zip.AddUnzip(dataPath + path, dataPath + name.Value.Folder, name.Value.FileCount);
        }
        LoadingUI.Instance().UpdateLoadingText(UnzipText);
        zip.DoUnzip((current, total) =>
        {
            Util.UpdateLoadingProgress(UnzipText, current, total, string.Empty);
            if (current < total)
            {
                return;
            }
            foreach (string path in zipFiles)
            {
                ResFiles.TryDelete(dataPath + path);
            }
            updateOK?.Invoke();
        }, UnzipFailed);
    }

    private void OnUpdateOK(string verfile, string remoteVerStr, Action? updateOK)
    {
        if (string.IsNullOrEmpty(remoteVerStr))
        {
            Log.Warning("没有发现可更新资源，更新完成！");
        }
        else
        {
            string? error = WriteAtomically(verfile, Encoding.UTF8.GetBytes(remoteVerStr));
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

    private void UnzipFailed(string reason)
    {
        OnUpdateFailed(reason);
        Util.UpdateLoadingProgress(UnzipFailedText, 0, 1, reason);
    }
}
