using System.Collections;
using System.Diagnostics;
using ZanClient.Component;
using ZanClient.Utility;

namespace ZanClient.Manager;

/// <summary>
/// The update's comparison of every listed file with its local copy. Files that are missing need no hashing and
/// are sorted out on the frame thread for a few milliseconds, so a first install goes on in the same frame; the
/// rest (from the first file present on) is hashed on a worker thread, so the loading screen keeps drawing while
/// a large tree is hashed.
/// </summary>
internal sealed class DigestCheck
{
    // How long the frame thread may look for missing files before it hands the rest to the worker.
    private static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(4);

    private readonly List<ResListLine> lines;
    private volatile bool done;

    public DigestCheck(List<ResListLine> lines) => this.lines = lines;

    /// <summary>Lines whose file is missing or differs, in list order.</summary>
    public List<ResListLine> Outdated { get; } = new();

    /// <summary>Listed archives already on disk and up to date: left by an unpack that did not finish.</summary>
    public List<string> Leftovers { get; } = new();

    /// <summary>
    /// Bytes the pass will write: what is still to download (less what side files already hold), plus every
    /// archive's size again as the estimate of its unpacked files.
    /// </summary>
    public long NeededBytes { get; private set; }

    /// <summary>A routine that ends at once when every file was missing, else waits a frame at a time for the worker's pass.</summary>
    public IEnumerator Run()
    {
        int first = CheckMissing();
        if (first == lines.Count)
        {
            yield break;
        }
        CTask.Queue(() =>
        {
            try
            {
                for (int i = first; i < lines.Count; i++)
                {
                    Check(lines[i], File.Exists(lines[i].LocalFile));
                }
            }
            finally
            {
                done = true;
            }
        });
        while (!done)
        {
            yield return null;
        }
    }

    /// <summary>Checks lines from the start while their files are missing and the budget lasts; gives the first line left.</summary>
    private int CheckMissing()
    {
        long start = Stopwatch.GetTimestamp();
        int i = 0;
        while (i < lines.Count && !File.Exists(lines[i].LocalFile) && Stopwatch.GetElapsedTime(start) < FrameBudget)
        {
            Check(lines[i], false);
            i++;
        }
        return i;
    }

    private void Check(ResListLine line, bool present)
    {
        bool current = false;
        long kept = 0;
        try
        {
            current = present && Util.md5file(line.LocalFile) == line.Digest;
            kept = current ? 0 : DownloadSideFile.Kept(line);
        }
        catch (Exception)
        {
            // Nothing may escape, on the worker or in the frame; a copy that cannot be read is as good as missing
            // and is downloaded again, where a real fault shows with its reason.
        }
        bool archive = line.Path.EndsWith(".zip", StringComparison.Ordinal);
        if (!current)
        {
            Outdated.Add(line);
            NeededBytes += line.Size - kept;
        }
        else if (archive)
        {
            Leftovers.Add(line.Path);
        }
        if (archive)
        {
            NeededBytes += line.Size;
        }
    }
}
