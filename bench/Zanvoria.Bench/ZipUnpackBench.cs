/*
 * Compares two ways of unpacking one archive, the external unzip program as the baseline and
 * ZipExtractor in this process. The global setup writes the archive once, the iteration setup
 * removes the earlier output, and the cleanup deletes the whole folder. WriteScriptArchive and
 * Files are public because the command-line zip checks build their archives with them too.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ZanClient.Component;
using Zanvoria.Engine;

namespace Zanvoria.Bench;

/// <summary>
/// Unpacking a 5,000-file script archive (about 2 KB of Lua text each, in 50 folders) with the zip worker's
/// extract step, against Debian's "unzip -q" of the same archive into an emptied folder.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class ZipUnpackBench
{
    public const int Files = 5000;

    private string folder = "";
    private string archive = "";
    private string target = "";

    [GlobalSetup]
    public void WriteArchive()
    {
        Log.ConsoleOutput = false;
        folder = Path.Combine(Path.GetTempPath(), $"zanvoria-bench-{Environment.ProcessId}-unzip");
        Directory.CreateDirectory(folder);
        archive = Path.Combine(folder, $"scripts_{Files}.zip");
        WriteScriptArchive(archive);
        target = Path.Combine(folder, "out");
    }

    /// <summary>A deterministic archive of <see cref="Files"/> Lua-like files.</summary>
    public static void WriteScriptArchive(string path)
    {
        // The fixed seed gives the same file texts on each run, so timings stay comparable.
        var rng = new Random(5);
        using var zip = new ZipArchive(File.Create(path), ZipArchiveMode.Create);
        for (int i = 0; i < Files; i++)
        {
            var text = new StringBuilder();
            text.Append("local M = {}\n");
            // The length is tested before a function is added, so a text ends slightly above 2,048
            // characters, which are all ASCII and thus one byte each.
            while (text.Length < 2048)
            {
                text.Append("function M.f").Append(rng.Next(100000)).Append("(a, b)\n  return a * ").Append(rng.Next(1000)).Append(" + b\nend\n");
            }
            text.Append("return M\n");
            // The remainder spreads the files evenly, 100 to a folder: file 123 becomes
            // module23/file123.lua.
            ZipArchiveEntry entry = zip.CreateEntry($"module{i % 50}/file{i}.lua", CompressionLevel.Optimal);
            using Stream s = entry.Open();
            s.Write(Encoding.UTF8.GetBytes(text.ToString()));
        }
    }

    /// <summary>
    /// Runs before each iteration, outside the timed part, so neither method meets files left by
    /// the one before.
    /// </summary>
    [IterationSetup]
    public void EmptyTarget()
    {
        if (Directory.Exists(target))
        {
            Directory.Delete(target, true);
        }
    }

    [GlobalCleanup]
    public void DeleteFiles() => Directory.Delete(folder, true);

    /// <summary>
    /// The time includes starting the process. A non-zero exit code throws, so a failed unpack does
    /// not pass as a fast one.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int UnzipQ()
    {
        using Process process = Process.Start(new ProcessStartInfo("unzip", ["-q", "-o", archive, "-d", target]) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode == 0 ? Files : throw new InvalidOperationException("unzip failed; install it with scripts/deps.sh test");
    }

    [Benchmark]
    public int ZipWorkerExtract()
    {
        int count = 0;
        ZipExtractor.Extract(archive, target, Files, _ => count++);
        return count;
    }
}
