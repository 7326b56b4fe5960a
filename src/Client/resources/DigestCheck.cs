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
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(line.LocalFile)!);
                current = File.Exists(line.LocalFile) && Util.md5file(line.LocalFile) == line.Digest;
            }
            catch (Exception)
            {
                // On the worker nothing may escape; a copy that cannot be read is as good as missing and is
                // downloaded again, where a real fault shows with its reason.
            }
            if (!current)
            {
                Outdated.Add(line);
            }
            else if (line.Path.EndsWith(".zip", StringComparison.Ordinal))
            {
                Leftovers.Add(line.Path);
            }
        }
    }
}
