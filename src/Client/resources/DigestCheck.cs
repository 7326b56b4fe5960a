using System.Collections;
using ZanClient.Component;
using ZanClient.Utility;

namespace ZanClient.Manager;

/// <summary>
/// The update's comparison of every listed file with its local copy, run on a worker thread so the
/// loading screen keeps drawing while a large tree is hashed.
/// </summary>
internal sealed class DigestCheck
{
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

    /// <summary>A routine that waits, a frame at a time, for the worker's pass.</summary>
    public IEnumerator Run()
    {
        CTask.Queue(() =>
        {
            try
            {
                Check();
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

    private void Check()
    {
        foreach (ResListLine line in lines)
        {
            bool current = false;
            long kept = 0;
            try
            {
                current = File.Exists(line.LocalFile) && Util.md5file(line.LocalFile) == line.Digest;
                kept = current ? 0 : DownloadSideFile.Kept(line);
            }
            catch (Exception)
            {
                // On the worker nothing may escape; a copy that cannot be read is as good as missing and is
                // downloaded again, where a real fault shows with its reason.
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
}
