using System.Collections;
using System.Diagnostics;
using ZanClient.Component;
using ZanClient.Utility;

namespace ZanClient.Manager;

/// <summary>
/// The update's comparison of every listed file with its local copy. Files that are missing need no hashing and
/// are sorted out on the frame thread for a few milliseconds, so a first install goes on in the same frame; the
/// rest (from the first file present on) is hashed off the frame thread, several files at once (one worker per
/// core), so the loading screen keeps drawing while a large tree is hashed and the disk and cores are kept busy.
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
    /// Bytes the pass will write: what is still to download (less what side files already hold), plus what every
    /// archive unpacks to (an archive still to download counted at its own size until it is in).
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
                CheckPresent(first);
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

    // Workers hash the files from first on in parallel, each noting only its own line's outcome; the lists and the
    // byte count are then made in list order on one thread, as if the lines had been checked one after another.
    private void CheckPresent(int first)
    {
        var outcomes = new LineOutcome[lines.Count - first];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.For(first, lines.Count, options, i => outcomes[i - first] = Examine(lines[i], File.Exists(lines[i].LocalFile)));
        for (int i = first; i < lines.Count; i++)
        {
            Record(lines[i], outcomes[i - first]);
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

    private void Check(ResListLine line, bool present) => Record(line, Examine(line, present));

    private static LineOutcome Examine(ResListLine line, bool present)
    {
        try
        {
            bool current = present && Util.Md5FileEquals(line.LocalFile, line.Digest);
            return new LineOutcome(current, current ? 0 : DownloadSideFile.Kept(line));
        }
        catch (Exception)
        {
            // Nothing may escape, on a worker or in the frame; a copy that cannot be read is as good as missing
            // and is downloaded again, where a real fault shows with its reason.
            return new LineOutcome(false, 0);
        }
    }

    private void Record(ResListLine line, LineOutcome outcome)
    {
        bool archive = line.Path.EndsWith(".zip", StringComparison.Ordinal);
        if (!outcome.Current)
        {
            Outdated.Add(line);
            NeededBytes += line.Size - outcome.Kept;
        }
        else if (archive)
        {
            Leftovers.Add(line.Path);
        }
        if (archive)
        {
            // An archive on disk tells what it unpacks to; one still to come is counted at its own size for now,
            // and checked again from its directory once it is in, before anything is unpacked.
            NeededBytes += (outcome.Current ? ZipExtractor.UnpackedBytes(line.LocalFile) : null) ?? line.Size;
        }
    }

    // What one line's check found: whether the local copy is current, and the bytes a side file already holds.
    private readonly record struct LineOutcome(bool Current, long Kept);
}
