using System.Collections;
using System.Globalization;
using System.Text;
using ZanClient.Define;
using ZanClient.UI;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Web;

namespace ZanClient.Manager;

/// <summary>
/// Brings the data folder up to date with the resource server: compares versions, fetches the resource list
/// and the signature over it and the version, checks there is room on the disk, downloads what is missing or
/// changed (several at once, continuing what an earlier start left, each file checked against its listed
/// digest before it replaces the local one), unpacks downloaded archives and records the server's version
/// only when the whole pass succeeded.
/// </summary>
public partial class UpdateManager : BaseManager
{
    // The loading panel says each step in Chinese, then on a line of its own in English, with the version it fetches.
    private const string CheckText = "正在检查更新...\nChecking for updates…";

    // Caps on the control files, enforced while they stream in. A version is one short line; a signature is
    // 88 characters of base64; a list of 200,000 files stays well below 16 MiB.
    internal const long MaxVersionBytes = 256;
    internal const long MaxSignatureBytes = 1024;
    internal const long MaxListBytes = 16L << 20;

    public override void Initialize() => throw new NotImplementedException("UpdateManager has no initialisation; start-up runs OnResUpdateAll instead.");

    public override void OnUpdate(float deltaTime) => throw new NotImplementedException("UpdateManager has no per-frame step.");

    /// <summary>
    /// Runs one update pass, then calls <paramref name="updateOK"/> once (at once with the update mode off).
    /// It is not called when the local version file is missing, the disk has no room for the update, or an
    /// archive cannot be unpacked.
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
        yield return GetDownloadText(versionUrl, versionText, MaxVersionBytes);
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
        // The version text is not trusted yet: a lower or equal one ends the pass here, and a higher one counts
        // only once the signature below shows it was published with the list.
        if (!IsNewer(remote, local))
        {
            updateOK?.Invoke();
            yield break;
        }
        if (VersionRollback.IsRefused(dataPath, remote, out string givenUp))
        {
            Log.Warning($"Version {remote} is not installed: version {givenUp} failed to start and was given up, so only a newer one is");
            updateOK?.Invoke();
            yield break;
        }

        string stamp = Util.RandomTime();
        string listUrl = AppConst.ResUrl + "files.txt?v=" + stamp;
        Log.Warning("downloadFileText ---->>>>" + listUrl);
        var listText = new DownloadText();
        var signature = new DownloadText();
        // The list and its signature are fetched side by side; a signature that arrived with the list is read in
        // the same frame.
        using (WebRequest listRequest = SendText(listUrl, MaxListBytes))
        using (WebRequest signatureRequest = SendText(AppConst.ResUrl + ResListSignature.FileName + "?v=" + stamp, MaxSignatureBytes))
        {
            yield return listRequest;
            if (!signatureRequest.isDone)
            {
                yield return signatureRequest;
            }
            ReadText(listRequest, listText);
            if (!string.IsNullOrEmpty(listText.text))
            {
                ReadText(signatureRequest, signature);
            }
        }
        if (string.IsNullOrEmpty(listText.text))
        {
            updateOK?.Invoke();
            yield break;
        }
        byte[] listBytes = Encoding.UTF8.GetBytes(listText.text);
        string? refused = ResListSignature.Verify(versionText.text!, listBytes, signature.text, UpdateSettings.Current.updatePublicKey);
        List<ResListLine>? lines = refused == null ? ResListLine.ParseAll(listText.text, dataPath, out refused) : null;
        if (lines == null)
        {
            // An untrusted or broken list, or a version it was not published with, changes nothing: start-up
            // goes on with the local resources.
            OnUpdateFailed(refused!);
            updateOK?.Invoke();
            yield break;
        }

        LoadingUI.Instance().UpdateLoadingText(UpdateText(versionText.text!));
        var check = new DigestCheck(lines);
        yield return check.Run();
        if (!HasRoomFor(check, dataPath))
        {
            yield break;
        }
        string? writeError = WriteAtomically(dataPath + "files.txt", listBytes);
        if (writeError != null)
        {
            OnUpdateFailed(writeError);
            updateOK?.Invoke();
            yield break;
        }
        if (check.Outdated.Count == 0 && check.Leftovers.Count == 0)
        {
            updateOK?.Invoke();
            yield break;
        }
        yield return DownloadAll(check, verfile, versionText.text!, stamp, updateOK);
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
