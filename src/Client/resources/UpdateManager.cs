using System.Collections;
using System.Globalization;
using System.Text;
using ZanClient.Define;
using ZanClient.UI;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>
/// Brings the data folder up to date with the resource server: compares versions, fetches the signed
/// resource list, downloads what is missing or changed (each file checked against its listed digest
/// before it replaces the local one), unpacks downloaded archives and records the server's version only
/// when the whole pass succeeded.
/// </summary>
public partial class UpdateManager : BaseManager
{
    private const string CheckText = "正在检查更新...";
    private const string UpdateText = "正在更新资源，请稍等...";

    public override void Initialize() => throw new NotImplementedException("UpdateManager has no initialisation; start-up runs OnResUpdateAll instead.");

    public override void OnUpdate(float deltaTime) => throw new NotImplementedException("UpdateManager has no per-frame step.");

    /// <summary>
    /// Runs one update pass, then calls <paramref name="updateOK"/> once (at once with the update mode off).
    /// It is not called when the local version file is missing or an archive cannot be unpacked.
    /// </summary>
    public IEnumerator OnResUpdateAll(Action? updateOK)
    {
        if (!AppConst.UpdateMode)
        {
            updateOK?.Invoke();
            yield break;
        }
        LoadingUI.Instance().UpdateLoadingText(CheckText);
        string dataPath = Util.DataPath;
        string verfile = dataPath + "version.txt";
        VersionInfo? local = Util.GetVersionInfo(verfile);
        if (local == null)
        {
            OnUpdateFailed("localVerInfo was null!!!");
            yield break;
        }
        if (!IsWellFormed(local))
        {
            OnUpdateFailed($"local version \"{local}\" in {verfile} is not of the form main.primary.patch");
            yield break;
        }
        Log.Warning("localversion---->>>" + local);

        string versionUrl = AppConst.ResUrl + "version.txt?v=" + Util.RandomTime();
        Log.Warning("LoadVersionUrl---->>>" + versionUrl);
        var versionText = new DownloadText();
        yield return GetDownloadText(versionUrl, versionText);
        VersionInfo? remote = Util.InitVersionInfo(versionText.text);
        if (remote == null)
        {
            updateOK?.Invoke();
            yield break;
        }
        Log.Warning("remoteVersion------>>>" + remote);
        if (!IsWellFormed(remote))
        {
            OnUpdateFailed($"server version \"{remote}\" is not of the form main.primary.patch");
            updateOK?.Invoke();
            yield break;
        }
        if (!IsNewer(remote, local))
        {
            updateOK?.Invoke();
            yield break;
        }
        if (VersionRollback.IsRefused(dataPath, remote, out string givenUp))
        {
            Log.Warning($"Version {remote} is not installed: the client returned from version {givenUp} and waits for a newer one");
            updateOK?.Invoke();
            yield break;
        }

        string stamp = Util.RandomTime();
        string listUrl = AppConst.ResUrl + "files.txt?v=" + stamp;
        Log.Warning("downloadFileText ---->>>>" + listUrl);
        var listText = new DownloadText();
        yield return GetDownloadText(listUrl, listText);
        if (string.IsNullOrEmpty(listText.text))
        {
            updateOK?.Invoke();
            yield break;
        }
        var signature = new DownloadText();
        yield return GetDownloadText(AppConst.ResUrl + ResListSignature.FileName + "?v=" + stamp, signature);
        byte[] listBytes = Encoding.UTF8.GetBytes(listText.text);
        string? refused = ResListSignature.Verify(listBytes, signature.text, UpdateSettings.Current.updatePublicKey);
        List<ResListLine>? lines = refused == null ? ResListLine.ParseAll(listText.text, dataPath, out refused) : null;
        if (lines == null)
        {
            // An untrusted or broken list changes nothing: start-up goes on with the local resources.
            OnUpdateFailed(refused!);
            updateOK?.Invoke();
            yield break;
        }
        string? writeError = WriteAtomically(dataPath + "files.txt", listBytes);
        if (writeError != null)
        {
            OnUpdateFailed(writeError);
            updateOK?.Invoke();
            yield break;
        }

        LoadingUI.Instance().UpdateLoadingText(UpdateText);
        var check = new DigestCheck(lines);
        yield return check.Run();
        if (check.Outdated.Count == 0 && check.Leftovers.Count == 0)
        {
            updateOK?.Invoke();
            yield break;
        }
        yield return DownloadAll(check, verfile, versionText.text, stamp, updateOK);
    }

    /// <summary>
    /// The loading panel's size line: "1.25/3.50M" for updates of a megabyte or more; smaller ones in KB with one
    /// decimal ("2.4 KB / 2.4 KB"), which two decimals of a megabyte would show as nothing done of nothing.
    /// </summary>
    internal static string ProgressText(float downloadedMB, float totalMB)
    {
        if (totalMB >= 1f)
            return downloadedMB.ToString("F2", CultureInfo.InvariantCulture) + "/" + totalMB.ToString("F2", CultureInfo.InvariantCulture) + "M";
        return (downloadedMB * 1024f).ToString("0.0", CultureInfo.InvariantCulture) + " KB / "
            + (totalMB * 1024f).ToString("0.0", CultureInfo.InvariantCulture) + " KB";
    }

    private IEnumerator DownloadAll(DigestCheck check, string verfile, string versionText, string stamp, Action? updateOK)
    {
        long totalBytes = 0;
        foreach (ResListLine line in check.Outdated)
        {
            totalBytes += line.Size;
        }
        float totalMB = totalBytes / 1024f / 1024f;
        Log.Info("当前更新大小:" + totalMB.ToString(CultureInfo.InvariantCulture) + "M");
        float downloadedMB = 0f;
        var zipFiles = new List<string>(check.Leftovers);
        int failed = 0;
        foreach (ResListLine line in check.Outdated)
        {
            string url = AppConst.ResUrl + line.Path + "?v=" + stamp;
            if (line.Path.EndsWith(".zip", StringComparison.Ordinal))
            {
                zipFiles.Add(line.Path);
            }
            downloadedMB += line.Size / 1024f / 1024f;
            var outcome = new DownloadOutcome();
            yield return DownloadFile(url, line, outcome);
            if (!outcome.ok)
            {
                failed++;
            }
            string desc = ProgressText(downloadedMB, totalMB);
            Util.UpdateLoadingProgress(UpdateText, downloadedMB, totalMB > 0 ? totalMB : 1f, desc);
        }
        yield return AppConst.WaitFrameEnd;

        if (failed > 0)
        {
            // The version stays as it was, so the next start fetches the list again and retries what failed.
            OnUpdateFailed($"{failed} of {check.Outdated.Count} downloads failed; the local version is kept so the next start tries again");
            updateOK?.Invoke();
            yield break;
        }
        if (zipFiles.Count == 0)
        {
            string? error = WriteAtomically(verfile, Encoding.UTF8.GetBytes(versionText));
            if (error != null)
            {
                OnUpdateFailed(error);
            }
            OnUpdateOK(verfile, string.Empty, updateOK);
            yield break;
        }
        // With archives the version is recorded only with the unpacked folders: an interrupted unpack is redone
        // on the next start, from the archive that is still on disk.
        ProcZipFiles(zipFiles, versionText, () => OnUpdateOK(verfile, versionText, updateOK));
    }

    private static bool IsWellFormed(VersionInfo version) =>
        int.TryParse(version.mainVersion, NumberStyles.None, CultureInfo.InvariantCulture, out _)
        && int.TryParse(version.primaryVersion, NumberStyles.None, CultureInfo.InvariantCulture, out _)
        && long.TryParse(version.patchVersion, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    /// <summary>Only the main and primary numbers decide; the patch number takes no part.</summary>
    internal static bool IsNewer(VersionInfo remote, VersionInfo local)
    {
        int remoteMain = int.Parse(remote.mainVersion, CultureInfo.InvariantCulture);
        int localMain = int.Parse(local.mainVersion, CultureInfo.InvariantCulture);
        return remoteMain > localMain
            || (remoteMain == localMain && int.Parse(remote.primaryVersion, CultureInfo.InvariantCulture) > int.Parse(local.primaryVersion, CultureInfo.InvariantCulture));
    }

    /// <summary>Replaces a file through a side file, so a crash leaves the old or the new content, never a mix.</summary>
    private static string? WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write {path}: {e.Message}";
        }
    }
}
