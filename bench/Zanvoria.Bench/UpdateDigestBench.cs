/*
 * Builds a tree of pseudo-random files and a list of their digests, then times two ways of hashing
 * it: one md5sum process given every path, and DigestCheck stepped by hand until its routine ends.
 * Both timed methods only read the fields WriteTree fills, so it has to run first; DeleteTree then
 * removes the folder. UpdateDigestCheck calls the same methods directly, in that order.
 */
using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace Zanvoria.Bench;

/// <summary>
/// The update's digest pass (every listed file hashed on the worker and compared with its list line) over a
/// 200 MB resource tree of 400 files, against md5sum of the same files run in the same process's turn.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class UpdateDigestBench
{
    public const int Files = 400;
    public const int FileSize = 512 * 1024;

    private string folder = "";
    private string[] paths = [];
    private List<ResListLine> lines = new();

    [GlobalSetup]
    public void WriteTree()
    {
        Log.ConsoleOutput = false;
        // The closing slash matters: paths are made by joining this string and a relative name
        // directly. The process id keeps two running benchmarks in separate folders.
        folder = Path.Combine(Path.GetTempPath(), $"zanvoria-bench-{Environment.ProcessId}-digests") + "/";
        // A fixed seed gives the same file contents in every run.
        var rng = new Random(11);
        var list = new StringBuilder();
        var buffer = new byte[FileSize];
        var all = new List<string>();
        for (int i = 0; i < Files; i++)
        {
            // The files spread evenly over 20 folders, so number 37 becomes
            // res/group17/bundle37.zab.
            string relative = $"res/group{i % 20}/bundle{i}.zab";
            string path = folder + relative;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            rng.NextBytes(buffer);
            File.WriteAllBytes(path, buffer);
            all.Add(path);
            // The digest is taken from the file just written, so an untouched tree has nothing
            // outdated.
            list.Append(relative).Append('|').Append(Util.md5file(path)).Append("|0|").Append(FileSize).Append("\r\n");
        }
        paths = all.ToArray();
        lines = ResListLine.ParseAll(list.ToString(), folder, out string? error) ?? throw new InvalidOperationException(error);
    }

    [GlobalCleanup]
    public void DeleteTree() => Directory.Delete(folder, true);

    [Benchmark(Baseline = true)]
    public int Md5sum()
    {
        var start = new ProcessStartInfo("md5sum") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string path in paths)
        {
            start.ArgumentList.Add(path);
        }
        using Process process = Process.Start(start)!;
        int lineCount = 0;
        // Output is drained before waiting for the exit, because md5sum would block once the pipe
        // filled up.
        while (process.StandardOutput.ReadLine() != null)
        {
            lineCount++;
        }
        process.WaitForExit();
        return lineCount;
    }

    [Benchmark]
    public int DigestPass()
    {
        var check = new DigestCheck(lines);
        var routine = check.Run();
        while (routine.MoveNext())
        {
            // Yielding gives the worker a turn without adding a fixed sleep to the measured time.
            Thread.Yield();
        }
        if (check.Outdated.Count != 0)
        {
            throw new InvalidOperationException("the tree changed under the benchmark");
        }
        return lines.Count;
    }
}
