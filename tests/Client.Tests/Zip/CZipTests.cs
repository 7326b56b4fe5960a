/*
 * Exercises CZip, which unpacks queued archives on a worker and hands its progress reports over
 * during frames, and which can also pack folders. A test calls Create, queues archives with
 * AddUnzip, then starts them with DoUnzip and steps the world's loop, since callbacks arrive only
 * while frames run. Success ends with the last progress report, failure with a single reason. Each
 * test works in a "zips" folder under its own world's folder, and the captured log is checked
 * alongside the callbacks.
 */
using ZanClient.Component;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Zip;

public sealed class CZipTests : IDisposable
{
    private readonly ClientWorld world = new();
    private readonly LogCapture log = Log.Capture();
    private readonly string folder;

    public CZipTests()
    {
        folder = Path.Combine(world.Folder, "zips");
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Releases in reverse order of creation: the log capture was opened after the world.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void TwoArchivesReportOneToFiveAndTheObjectGoesAfterTheLast()
    {
        // "sub/" is a folder entry and does not count as a file, so the stated count is 3 for four
        // entries.
        string a = ZipTestFiles.Archive(Path.Combine(folder, "a.zip"), "x.lua", "sub/", "sub/y.lua", "sub/z.lua");
        string b = ZipTestFiles.Archive(Path.Combine(folder, "b.zip"), "p.lua", "q.lua");
        var calls = new List<(float, float)>();
        CZip zip = CZip.Create();
        zip.AddUnzip(a, Path.Combine(folder, "out"), 3);
        zip.AddUnzip(b, Path.Combine(folder, "out"), 2);
        Assert.NotNull(GameObject.Find("ZipObject"));

        zip.DoUnzip((c, t) => calls.Add((c, t)));
        // Waits for both conditions, as the object is removed only after the last report.
        RunUntil(() => calls.Count == 5 && GameObject.Find("ZipObject") == null);

        // Counting runs on across archives, and the total is 3 + 2 = 5 from the very first report.
        Assert.Equal(new[] { (1f, 5f), (2f, 5f), (3f, 5f), (4f, 5f), (5f, 5f) }, calls);
        Assert.Null(GameObject.Find("ZipObject"));
        Assert.True(File.Exists(Path.Combine(folder, "out", "sub", "z.lua")));
        Assert.Equal(5, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("unzip:>>", StringComparison.Ordinal)));
        Assert.Contains("unzip:>>q.lua curr:5 count:5", log.Lines.Select(l => l.Text));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void WithTheDefaultBudgetFilesOutInOneGoAreAllReportedInTheNextFrameInOrder()
    {
        string a = ZipTestFiles.Archive(Path.Combine(folder, "a.zip"), Enumerable.Range(1, 12).Select(i => $"f{i}.lua").ToArray());
        var calls = new List<float>();
        CZip zip = CZip.Create();
        zip.AddUnzip(a, Path.Combine(folder, "out"), 12);
        zip.DoUnzip((c, _) => calls.Add(c));
        // Waits without running a frame, so that all 12 reports are queued before the first one
        // can be handed over.
        Assert.True(SpinWait.SpinUntil(() => zip.WorkerFinished, TimeSpan.FromSeconds(10)));

        // No count caps a frame: with the default budget, one frame hands every waiting report over.
        world.RunFrames(1);

        Assert.Equal(Enumerable.Range(1, 12).Select(i => (float)i), calls);
        Assert.Null(GameObject.Find("ZipObject"));
    }

    [Fact]
    public void SlowProgressCallbacksAreSpreadOverFramesWithoutLosingOrReorderingAny()
    {
        string a = ZipTestFiles.Archive(Path.Combine(folder, "a.zip"), Enumerable.Range(1, 12).Select(i => $"f{i}.lua").ToArray());
        var calls = new List<float>();
        CZip zip = CZip.Create();
        zip.AddUnzip(a, Path.Combine(folder, "out"), 12);
        // Each report takes at least 3 ms: a frame hands over at most three before its few milliseconds are spent.
        zip.DoUnzip((c, _) =>
        {
            // Recorded before the sleep, so the list holds the report even while its callback is
            // still spending the frame's time.
            calls.Add(c);
            Thread.Sleep(3);
        });
        Assert.True(SpinWait.SpinUntil(() => zip.WorkerFinished, TimeSpan.FromSeconds(10)));

        var perFrame = new List<int>();
        // At one report per frame, the slowest pace allowed below, 12 frames are enough. The cap
        // of 20 stops the loop if reports go missing.
        for (int frame = 0; frame < 20 && calls.Count < 12; frame++)
        {
            int before = calls.Count;
            world.RunFrames(1);
            perFrame.Add(calls.Count - before);
        }

        // The lower bound matters too: each frame must hand over at least one report, however slow
        // the callback, or unpacking would stall.
        Assert.All(perFrame, n => Assert.InRange(n, 1, 3));
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (float)i), calls);
    }

    /// <summary>
    /// Each row gives a label, the entries, the stated file count and a part of the expected
    /// reason. The escaping rows state the correct count, so only the path check can refuse them.
    /// "a/b/../../../evil.lua" goes down two levels and up three, ending one above the output
    /// folder.
    /// </summary>
    public static TheoryData<string, string[], uint, string> Refused => new()
    {
        { "climbing entry", new[] { "ok.lua", "../evil.lua" }, 2, "would land outside" },
        { "absolute entry", new[] { "/tmp/evil.lua" }, 1, "would land outside" },
        { "deep climb", new[] { "a/b/../../../evil.lua" }, 1, "would land outside" },
        { "fewer than named", new[] { "a.lua", "b.lua" }, 3, "holds 2 files but its name states 3" },
        { "more than named", new[] { "a.lua", "b.lua" }, 1, "holds 2 files but its name states 1" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnArchiveThatWouldEscapeOrMiscountIsRefusedBeforeAnythingIsWritten(string what, string[] entries, uint count, string reason)
    {
        string archive = ZipTestFiles.Archive(Path.Combine(folder, "bad.zip"), entries);
        // The output folder lies one level down in a "deep" folder that does not exist yet, so an
        // entry climbing one level would land at deep/evil.lua, which is checked below.
        string outPath = Path.Combine(folder, "deep", "out");
        string? failed = null;
        var calls = new List<float>();
        CZip zip = CZip.Create();
        zip.AddUnzip(archive, outPath, count);
        zip.DoUnzip((c, _) => calls.Add(c), r => failed = r);
        RunUntil(() => failed != null);

        Assert.True(failed != null, what);
        Assert.Contains(reason, failed);
        Assert.Empty(calls);
        // Even the harmless "ok.lua", listed first, must not be written: all entries are checked
        // before the output folder is created.
        Assert.False(Directory.Exists(outPath));
        Assert.False(File.Exists(Path.Combine(folder, "deep", "evil.lua")));
        Assert.Contains(log.Errors, e => e.StartsWith("unzip failed:>", StringComparison.Ordinal) && e.Contains(reason));
        // The carrier object goes away after a failure as well as after success.
        Assert.Null(GameObject.Find("ZipObject"));
    }

    [Fact]
    public void ADamagedArchiveEndsWithAnErrorInsteadOfWaitingForever()
    {
        string archive = Path.Combine(folder, "broken.zip");
        // Seven bytes cannot form an archive, as a ZIP's closing record alone takes 22.
        File.WriteAllBytes(archive, new byte[] { 0x50, 0x4B, 3, 4, 1, 2, 3 });
        string? failed = null;
        CZip zip = CZip.Create();
        zip.AddUnzip(archive, Path.Combine(folder, "out"), 1);
        // The progress callback may be null; the failure is still reported.
        zip.DoUnzip(null, r => failed = r);
        RunUntil(() => failed != null);

        Assert.NotNull(failed);
        Assert.Contains("cannot unpack", failed);
    }

    [Fact]
    public void AStoredEntryWhoseBytesDoNotGiveItsCrcIsRefusedAndNeverReported()
    {
        // The file count is right and the paths are harmless, so the damage to b.lua comes to
        // light only when its data is unpacked.
        string archive = ZipTestFiles.StoredWithDamage(Path.Combine(folder, "damaged.zip"), "b.lua", "a.lua", "b.lua", "c.lua");
        string? failed = null;
        var reported = new List<float>();
        CZip zip = CZip.Create();
        zip.AddUnzip(archive, Path.Combine(folder, "out"), 3);
        zip.DoUnzip((c, _) => reported.Add(c), r => failed = r);
        RunUntil(() => failed != null);

        Assert.NotNull(failed);
        Assert.Contains("entry \"b.lua\" is damaged (CRC-32 ", failed);
        Assert.Contains("the archive is refused", failed);
        // Unlike the refusals above, this failure comes midway: a.lua has been reported as 1,
        // while b.lua is neither reported nor logged and c.lua is never reached.
        Assert.Equal(new[] { 1f }, reported);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("unzip:>>b.lua", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("ZipObject"));
    }

    [Fact]
    public void NothingQueuedCompletesAtOnceWithZeroOfZero()
    {
        var calls = new List<(float, float)>();
        CZip zip = CZip.Create();
        zip.DoUnzip((c, t) => calls.Add((c, t)));
        // An empty queue still gives one report, 0 of 0, so a caller waiting for completion is not
        // left hanging.
        RunUntil(() => calls.Count > 0);

        Assert.Equal(new[] { (0f, 0f) }, calls);
    }

    [Fact]
    public void ZipFilePacksMatchingFilesAndEmptyFolders()
    {
        string src = Path.Combine(folder, "src");
        foreach (string file in new[] { "a.lua", "b.txt", "c.luac", "sub/d.lua", "sub/e.png" })
        {
            string path = Path.Combine(src, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }
        // An empty folder has no file to imply its path, so it needs an entry of its own.
        Directory.CreateDirectory(Path.Combine(src, "empty"));

        // The filter lists extensions separated by "|", and null takes every file. Extensions must
        // match whole: "lua" leaves out c.luac.
        CZip.ZipFile(Path.Combine(folder, "lua.zip"), src, "lua");
        CZip.ZipFile(Path.Combine(folder, "two.zip"), src, "lua|txt");
        CZip.ZipFile(Path.Combine(folder, "all.zip"), src, null);

        // "empty/" is packed whatever the filter, while "sub" gets no entry because its files
        // already carry the path.
        Assert.Equal(new[] { "a.lua", "empty/", "sub/d.lua" }, ZipTestFiles.EntryNames(Path.Combine(folder, "lua.zip")));
        Assert.Equal(new[] { "a.lua", "b.txt", "empty/", "sub/d.lua" }, ZipTestFiles.EntryNames(Path.Combine(folder, "two.zip")));
        Assert.Equal(new[] { "a.lua", "b.txt", "c.luac", "empty/", "sub/d.lua", "sub/e.png" }, ZipTestFiles.EntryNames(Path.Combine(folder, "all.zip")));
    }

    /// <summary>
    /// Steps frames until the condition holds, yielding so that the worker can get on. After 20
    /// seconds it returns without throwing, so a stuck unpack shows up in the caller's assertions
    /// instead of hanging the run.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            world.RunFrames(1);
            Thread.Yield();
        }
    }
}
