using System.Globalization;
using ZanClient.Component;
using ZanClient.UI;
using ZanClient.Utility;

namespace ZanClient.Manager;

public partial class ExtractManager
{
    // Suffix of the folder an archive is unpacked into before it is renamed into place; a start finds such a
    // folder left by a crash and removes it (InstallJournal.Recover).
    private const string UnpackSuffix = InstallJournal.StagedFolderSuffix;

    /// <summary>
    /// Unpacks the copied archives, each into a side folder that is renamed into place once every file is
    /// out, so a folder such as "scripts/" only exists complete and a crash leads to a new extraction.
    /// </summary>
    private void ProcZipFiles(List<string> zipFiles, Action? extractOK)
    {
        string dataPath = Util.DataPath;
        CZip zip = CZip.Create();
        var folders = new List<string>();
        foreach (string path in zipFiles)
        {
            string full = dataPath + path;
            if (!File.Exists(full))
            {
                continue;
            }
            ArchiveName? name = ArchiveName.Parse(path, out string? error);
            if (name == null || ResPath.Resolve(dataPath, name.Value.Folder + UnpackSuffix) == null)
            {
                zip.OnDispose();
                Fail(error ?? $"archive {path} names a folder outside the data folder");
                return;
            }
            string folder = name.Value.Folder;
            if (!folders.Contains(folder))
            {
                folders.Add(folder);
            }
            zip.AddUnzip(full, dataPath + folder + UnpackSuffix, name.Value.FileCount);
        }

        LoadingUI.Instance().UpdateLoadingText(PrepareText);
        zip.DoUnzip((current, total) =>
        {
            Util.UpdateLoadingProgress(PrepareText, current, total, UpdateProgress.Count((long)current, (long)total));
            if (current < total)
            {
                return;
            }
            string? error = MoveIntoPlace(dataPath, folders);
            if (error != null)
            {
                Fail(error);
                return;
            }
            foreach (string path in zipFiles)
            {
                ResFiles.TryDelete(dataPath + path);
            }
            extractOK?.Invoke();
        }, Fail);
    }

    private static string? MoveIntoPlace(string dataPath, List<string> folders)
    {
        foreach (string folder in folders)
        {
            string side = dataPath + folder + UnpackSuffix;
            string final = dataPath + folder;
            try
            {
                if (!Directory.Exists(side))
                {
                    Directory.CreateDirectory(side);
                }
                DeleteFolderIfPresent(final);
                Directory.Move(side, final);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"cannot move the unpacked folder {side} into place: {e.Message}";
            }
        }
        return null;
    }

    private static void DeleteFolderIfPresent(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }
}
