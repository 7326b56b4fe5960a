using System.Diagnostics;
using Zanvoria.Engine;

namespace ZanClient.Component;

public partial class CZip
{
    /// <summary>Whether the worker of the last <see cref="DoUnzip"/> has stopped, whatever is still queued for the frame thread.</summary>
    internal bool WorkerFinished
    {
        get
        {
            lock (mZiplock)
            {
                return workerDone;
            }
        }
    }

    // Worker thread: the archives in queue order, one after another; the first failure ends the run.
    private void Unpack(UnZipInfo[] work)
    {
        string? error = null;
        foreach (UnZipInfo zip in work)
        {
            try
            {
                ZipExtractor.Extract(zip.zipfile, zip.outPath, zip.fileCount, ProcessFileMethod);
            }
            catch (Exception e)
            {
                // Nothing may escape the worker; the frame thread reports the reason.
                error = e is ZipRefusedException ? $"{zip.zipfile}: {e.Message}" : $"{zip.zipfile}: cannot unpack: {e.Message}";
                break;
            }
        }
        lock (mZiplock)
        {
            workerError = error;
            workerDone = true;
        }
    }

    // Worker thread, once per extracted file.
    private void ProcessFileMethod(string name)
    {
        lock (mZiplock)
        {
            zipFileIndex++;
            zipEvents.Enqueue(new UnzipEvent(name, zipFileIndex));
        }
    }

    protected override void OnUpdate()
    {
        lock (mZiplock)
        {
            long start = Stopwatch.GetTimestamp();
            while (zipEvents.Count > 0 && uZip == this)
            {
                OnUpdateUnzipProgress(zipEvents.Dequeue());
                if (Stopwatch.GetElapsedTime(start) >= ReportBudgetPerFrame)
                {
                    break;
                }
            }
            if (uZip == this && zipEvents.Count == 0 && workerDone)
            {
                OnWorkerDone();
            }
        }
    }

    private void OnUpdateUnzipProgress(UnzipEvent ev)
    {
        Log.Warning("unzip:>>" + ev.name + " curr:" + ev.currValue + " count:" + zipFileCount);
        mProgress?.Invoke(ev.currValue, zipFileCount);
        if (ev.currValue >= zipFileCount)
        {
            OnDispose();
        }
    }

    // Every report has been delivered and the worker has stopped, yet the total was not reached: either an
    // archive failed, or nothing was expected at all (no archive on disk, or empty ones).
    private void OnWorkerDone()
    {
        if (workerError == null && zipFileCount == 0)
        {
            mProgress?.Invoke(0, 0);
            OnDispose();
            return;
        }
        string reason = workerError ?? $"only {zipFileIndex} of {zipFileCount} files were unpacked";
        Log.Error("unzip failed:>" + reason);
        Action<string>? failed = mFailed;
        OnDispose();
        failed?.Invoke(reason);
    }
}
