using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using ZanClient.Define;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Web;

namespace ZanClient.Manager;

public partial class UpdateManager
{
    /// <summary>GETs a text of at most <paramref name="maxBytes"/>: a network error (a larger answer included) is logged and leaves it unset, an HTTP error gives the empty text.</summary>
    private IEnumerator GetDownloadText(string url, DownloadText retText, long maxBytes)
    {
        using WebRequest request = SendText(url, maxBytes);
        yield return request;
        ReadText(request, retText);
    }

    /// <summary>Starts the GET of a text of at most <paramref name="maxBytes"/>, for a routine to wait on.</summary>
    private static WebRequest SendText(string url, long maxBytes)
    {
        WebRequest request = WebRequest.Get(url);
        request.timeout = UpdateSettings.Current.updateRequestTimeout;
        request.maxBytes = maxBytes;
        return request.SendWebRequest();
    }

    /// <summary>What a finished text request gives: a network error is logged and leaves the text unset, an HTTP error gives the empty text.</summary>
    private void ReadText(WebRequest request, DownloadText retText)
    {
        if (request.isNetworkError)
        {
            OnUpdateFailed(request.error ?? request.url);
        }
        else if (request.isHttpError)
        {
            retText.text = string.Empty;
        }
        else
        {
            retText.text = request.downloadHandler.text;
        }
    }

    /// <summary>
    /// Downloads every outdated file, several at once, showing the bytes done, the speed and the time left; then
    /// records the version (after unpacking, when archives came) only if every file arrived.
    /// </summary>
    private IEnumerator DownloadAll(DigestCheck check, string verfile, string versionText, string stamp, Action? updateOK)
    {
        long totalBytes = check.Outdated.Sum(line => line.Size);
        Log.Info("当前更新大小:" + (totalBytes / 1024f / 1024f).ToString(CultureInfo.InvariantCulture) + "M");
        var zipFiles = new List<string>(check.Leftovers);
        zipFiles.AddRange(check.Outdated.Select(line => line.Path).Where(path => path.EndsWith(".zip", StringComparison.Ordinal)));

        DownloadQueue queue = DownloadQueue.Start(check.Outdated, AppConst.ResUrl, stamp, UpdateSettings.Current);
        var progress = new UpdateProgress(totalBytes);
        var clock = Stopwatch.StartNew();
        long shown = 0;
        int failed = 0;
        while (true)
        {
            // Read before taking the reports, so the last ones are taken before the loop ends.
            bool finished = queue.IsDone;
            while (queue.TryTakeReport(out DownloadReport report))
            {
                if (!report.Done)
                {
                    Log.Info("DownloadFile:>" + report.Line.LocalFile);
                }
                else if (report.Error == null)
                {
                    Log.Info(report.Url + " 100%");
                }
                else
                {
                    failed++;
                    OnUpdateFailed(report.Error);
                }
            }
            // A file moving from running to in place may be missed for a moment; the bar never goes back.
            shown = Math.Max(shown, queue.DoneBytes);
            Util.UpdateLoadingProgress(UpdateText(versionText), shown, totalBytes > 0 ? totalBytes : 1f,
                progress.Describe(shown, queue.ReceivedBytes, clock.Elapsed.TotalSeconds));
            if (finished)
            {
                break;
            }
            yield return null;
        }
        EngineObject.Destroy(queue.gameObject);
        yield return AppConst.WaitFrameEnd;

        if (failed > 0)
        {
            // The version stays as it was, so the next start fetches the list again and retries what failed,
            // continuing the side files that were cut.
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
}
