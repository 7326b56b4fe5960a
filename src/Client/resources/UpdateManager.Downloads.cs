using System.Collections;
using System.Diagnostics;
using ZanClient.Define;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Web;

namespace ZanClient.Manager;

public partial class UpdateManager
{
    // Suffix of the side file a download is written to before its digest is checked.
    private const string DownloadSuffix = ".download";

    /// <summary>GETs a text: a network error is logged and leaves it unset, an HTTP error gives the empty text.</summary>
    private IEnumerator GetDownloadText(string url, DownloadText retText)
    {
        using WebRequest request = WebRequest.Get(url);
        request.timeout = UpdateSettings.Current.updateRequestTimeout;
        yield return request.SendWebRequest();
        if (request.isNetworkError)
        {
            OnUpdateFailed(request.error ?? url);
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
    /// Downloads one listed file to a side file, checks it against the line's size and digest, and only then
    /// moves it over the local file. Any failure is logged and leaves the local file as it was.
    /// </summary>
    private IEnumerator DownloadFile(string url, ResListLine line, DownloadOutcome outcome)
    {
        string file = line.LocalFile;
        Log.Info("DownloadFile:>" + file);
        string side = file + DownloadSuffix;
        float stallLimit = UpdateSettings.Current.updateRequestTimeout;
        using (WebRequest request = WebRequest.GetToFile(url, side))
        {
            request.SendWebRequest();
            // A large file may take long, so the limit is on silence, not on the whole transfer; it is measured
            // in real time because it is about the network, not the game clock.
            var silence = Stopwatch.StartNew();
            ulong seen = 0;
            bool stalled = false;
            while (!request.isDone)
            {
                ulong got = request.downloadedBytes;
                if (got > (ulong)line.Size)
                {
                    // A body beyond the listed size cannot be the listed file; stop it before it fills the disk.
                    request.Abort();
                }
                else if (got != seen)
                {
                    seen = got;
                    silence.Restart();
                }
                else if (stallLimit > 0 && silence.Elapsed.TotalSeconds > stallLimit && !stalled)
                {
                    stalled = true;
                    request.Abort();
                }
                yield return null;
            }
            if (request.downloadedBytes > (ulong)line.Size)
            {
                ResFiles.TryDelete(side);
                OnUpdateFailed($"{url}: the server sent more than the listed {line.Size} bytes");
                yield break;
            }
            if (request.result != WebRequestResult.Success)
            {
                OnUpdateFailed(stalled ? $"{url}: no data for {stallLimit} s" : $"{url}: {request.error}");
                yield break;
            }
        }
        string? error = Verify(side, line);
        if (error == null)
        {
            try
            {
                File.Move(side, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"cannot replace {file}: {e.Message}";
            }
        }
        if (error != null)
        {
            ResFiles.TryDelete(side);
            OnUpdateFailed($"{url}: {error}");
            yield break;
        }
        outcome.ok = true;
        Log.Info(url + " 100%");
    }

    private static string? Verify(string side, ResListLine line)
    {
        long length = new FileInfo(side).Length;
        if (length != line.Size)
        {
            return $"received {length} bytes, the list says {line.Size}";
        }
        string digest;
        try
        {
            digest = Util.md5file(side);
        }
        catch (IOException e)
        {
            return e.Message;
        }
        return digest == line.Digest ? null : $"digest {digest} differs from the listed {line.Digest}";
    }

    /// <summary>Whether one download ended with the file in place.</summary>
    private sealed class DownloadOutcome
    {
        public bool ok;
    }
}
