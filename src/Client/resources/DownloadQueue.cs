using System.Collections.Concurrent;
using System.Security.Cryptography;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Web;

namespace ZanClient.Manager;

/// <summary>
/// One update pass's downloads, several at once on the thread pool, run from a temporary scene object
/// "DownloadObject". Side files that cannot be continued are swept first, one listing per folder. Each listed
/// file goes to its side file (continued when an earlier start left the beginning of the same content there), is
/// hashed as it streams, and replaces the local file only once its size and digest match the list. Workers go
/// from one file to the next without waiting for a frame; the frame thread reads the progress and the reports. Destroying the object (the game stopping) stops the downloads.
/// </summary>
internal sealed class DownloadQueue : GameBehaviour
{
    private readonly ConcurrentQueue<DownloadReport> reports = new();
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private IReadOnlyList<ResListLine> lines = [];
    private string baseUrl = string.Empty;
    private string stamp = string.Empty;
    private UpdateSettings settings = new();
    private string dataPath = string.Empty;
    private HashSet<string>? keptPaths;
    private FileDownload?[] running = [];
    private Task work = Task.CompletedTask;
    private int next;
    private long placedBytes;
    private long finishedReceivedBytes;

    /// <summary>Starts downloading <paramref name="outdated"/> from <paramref name="resUrl"/> with the given settings.</summary>
    public static DownloadQueue Start(IReadOnlyList<ResListLine> outdated, string resUrl, string stamp, UpdateSettings settings)
    {
        var queue = new GameObject("DownloadObject").AddComponent<DownloadQueue>();
        queue.lines = outdated;
        queue.baseUrl = resUrl;
        queue.stamp = stamp;
        queue.settings = settings;
        queue.dataPath = Util.DataPath;
        queue.keptPaths = VersionRollback.KeptPaths(queue.dataPath);
        int workers = Math.Clamp(settings.updateParallelDownloads, 1, Math.Max(1, outdated.Count));
        queue.running = new FileDownload?[workers];
        queue.work = Task.Run(() =>
        {
            DownloadSideFile.RemoveStale(outdated);
            return Task.WhenAll(Enumerable.Range(0, workers).Select(slot => Task.Run(() => queue.Worker(slot))));
        });
        return queue;
    }

    /// <summary>True once every file has ended and every report has been taken.</summary>
    public bool IsDone => work.IsCompleted && reports.IsEmpty;

    /// <summary>Bytes of the listed files done: those in place, and what the running downloads hold (kept bytes included).</summary>
    public long DoneBytes
    {
        get
        {
            long done = Interlocked.Read(ref placedBytes);
            for (int slot = 0; slot < running.Length; slot++)
            {
                if (Volatile.Read(ref running[slot]) is { } download)
                {
                    done += download.resumedBytes + download.receivedBytes;
                }
            }
            return done;
        }
    }

    /// <summary>Bytes that arrived over the network in this start, for the speed.</summary>
    public long ReceivedBytes
    {
        get
        {
            long received = Interlocked.Read(ref finishedReceivedBytes);
            for (int slot = 0; slot < running.Length; slot++)
            {
                received += Volatile.Read(ref running[slot])?.receivedBytes ?? 0;
            }
            return received;
        }
    }

    /// <summary>The next report, in the order the workers made them.</summary>
    public bool TryTakeReport(out DownloadReport report) => reports.TryDequeue(out report!);

    protected override void OnDestroyMe()
    {
        // A worker ends at its next read or write once cancelled; nothing waits for it here. A side file cut
        // short keeps what was written and is continued from there on the next start.
        stop.Cancel();
    }

    private async Task Worker(int slot)
    {
        while (!stop.IsCancellationRequested)
        {
            ResListLine line;
            string url;
            lock (gate)
            {
                if (next >= lines.Count)
                {
                    return;
                }
                line = lines[next++];
                url = baseUrl + line.Path + "?v=" + stamp;
                reports.Enqueue(new DownloadReport(line, url, false, null));
            }
            string? error;
            try
            {
                error = await Fetch(slot, line, url);
            }
            catch (Exception e)
            {
                // Nothing may escape a worker: a file that cannot be written or moved fails with its reason.
                error = $"{url}: {e.Message}";
            }
            reports.Enqueue(new DownloadReport(line, url, true, error));
        }
    }

    private async Task<string?> Fetch(int slot, ResListLine line, string url)
    {
        string side = DownloadSideFile.For(line);
        long kept = DownloadSideFile.Kept(line);
        if (kept > 0 && kept == line.Size && Util.md5file(side) == line.Digest)
        {
            // The whole file arrived before the last start ended; it only needs to be moved into place.
            return Place(line, side);
        }
        if (kept > 0 && kept == line.Size)
        {
            ResFiles.TryDelete(side);
            kept = 0;
        }
        var download = new FileDownload(url, side)
        {
            maxLength = line.Size,
            silenceTimeout = settings.updateRequestTimeout,
            deadline = Deadline(line.Size - kept),
            hashAlgorithm = HashAlgorithmName.MD5,
        };
        Volatile.Write(ref running[slot], download);
        FileDownloadResult result = await download.RunAsync(stop.Token);
        Interlocked.Add(ref finishedReceivedBytes, download.receivedBytes);
        Volatile.Write(ref running[slot], null);
        if (!result.isSuccess)
        {
            if (result.responseCode == 416)
            {
                // The server has no bytes past what is kept: what is kept is not the start of this file.
                ResFiles.TryDelete(side);
            }
            return result.result == WebRequestResult.ProtocolError ? $"{url}: {result.error}" : result.error;
        }
        long length = new FileInfo(side).Length;
        string digest = Convert.ToHexStringLower(result.hash!);
        if (length != line.Size || digest != line.Digest)
        {
            ResFiles.TryDelete(side);
            return length != line.Size
                ? $"{url}: received {length} bytes, the list says {line.Size}"
                : $"{url}: digest {digest} differs from the listed {line.Digest}";
        }
        return Place(line, side);
    }

    private string? Place(ResListLine line, string side)
    {
        // The kept version's bytes are kept for a return; a crash between the two moves leaves the file missing,
        // which the next start's check downloads again from the side file's complete copy.
        VersionRollback.SetAside(dataPath, keptPaths, line);
        File.Move(side, line.LocalFile, overwrite: true);
        Interlocked.Add(ref placedBytes, line.Size);
        return null;
    }

    /// <summary>The time-out's grace plus the remaining bytes at the slowest allowed rate; none when either setting is 0.</summary>
    private float Deadline(long remaining) =>
        settings.updateMinRate > 0 && settings.updateRequestTimeout > 0
            ? settings.updateRequestTimeout + (float)((double)remaining / settings.updateMinRate)
            : 0f;
}
