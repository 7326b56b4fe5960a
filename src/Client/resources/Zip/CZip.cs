using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>
/// Unpacks queued zip archives on a worker thread and reports each extracted file on the frame thread, in
/// order, as many per frame as fit in a few milliseconds, from a temporary scene object "ZipObject" that goes
/// away when all are done.
/// Use it in this order: <see cref="Create"/>, <see cref="AddUnzip"/> per archive, <see cref="DoUnzip"/>.
/// </summary>
public partial class CZip : GameBehaviour
{
    // Declared ahead of the budget it initialises: static fields are set in the order they are written.
    internal static readonly TimeSpan DefaultReportBudget = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// How long one frame may spend handing reports over (at least one report a frame). A count per frame would
    /// tie the unpack to the frame rate; a time budget lets it finish at disk speed and still keeps frames short.
    /// Tests set it to zero to see an unpack one report per frame.
    /// </summary>
    internal static TimeSpan ReportBudgetPerFrame { get; set; } = DefaultReportBudget;

    private uint zipFileCount;
    private static uint zipFileIndex;
    private Action<float, float>? mProgress;
    private Action<string>? mFailed;
    private readonly List<UnZipInfo> mZips = new();
    private static readonly Queue<UnzipEvent> zipEvents = new();
    private static CZip? uZip;
    private static readonly object mZiplock = new();

    // Written by the worker under mZiplock: whether it has finished, and why it stopped early.
    private bool workerDone;
    private string? workerError;

    /// <summary>A new "ZipObject" scene object carrying a fresh component, which becomes the current one.</summary>
    public static CZip Create()
    {
        var host = new GameObject("ZipObject");
        uZip = host.AddComponent<CZip>();
        return uZip;
    }

    /// <summary>Queues an archive; nothing is unpacked until <see cref="DoUnzip"/>.</summary>
    public void AddUnzip(string zipfile, string destDir, uint fileCount)
    {
        mZips.Add(new UnZipInfo { zipfile = zipfile, outPath = destDir, fileCount = fileCount });
    }

    /// <summary>
    /// Starts unpacking every queued archive and returns at once. <paramref name="onProgress"/> gets
    /// (files done, files expected) on the frame thread and reaches the total exactly once. When an
    /// archive cannot be unpacked, <paramref name="onFailed"/> gets the reason instead, also on the frame
    /// thread, and the error is logged.
    /// </summary>
    public void DoUnzip(Action<float, float>? onProgress, Action<string>? onFailed = null)
    {
        mProgress = onProgress;
        mFailed = onFailed;
        zipFileCount = 0;
        foreach (UnZipInfo zip in mZips)
        {
            zipFileCount += zip.fileCount;
        }
        lock (mZiplock)
        {
            zipFileIndex = 0;
            zipEvents.Clear();
            workerDone = false;
            workerError = null;
        }
        UnZipInfo[] work = mZips.ToArray();
        CTask.Queue(() => Unpack(work));
    }

    /// <summary>Forgets the queue and removes the current instance's scene object.</summary>
    public void OnDispose()
    {
        mZips.Clear();
        if (uZip != null)
        {
            Destroy(uZip.gameObject);
        }
        uZip = null;
    }

    /// <summary>
    /// Packs <paramref name="srcDir"/> into <paramref name="zipfile"/> recursively, with entries for empty
    /// folders; with <paramref name="fileType"/> (an alternation such as "lua|txt") only matching files.
    /// </summary>
    public static void ZipFile(string zipfile, string srcDir, string? fileType)
    {
        ZipPacker.Pack(zipfile, srcDir, fileType);
    }
}
