/*
 * Covers the download part of an update, using the release and the fault-injecting server that the
 * base class provides. A test publishes a newer version, sets server.Rule to choose a fault per
 * path, and runs one or more starts on the same data folder, so that what one start leaves is what
 * the next one finds. Results are read from the data folder, the server's record of requests and
 * the texts shown. The disk tests replace FreeSpace.Source, which is static and is put back in
 * Dispose.
 */
using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

/// <summary>How the files of an update arrive: continued after a cut, several at once, only with room on the disk.</summary>
public sealed class UpdateDownloadTests : UpdateTestBase
{
    /// <summary>
    /// A free-space function left behind by one test would decide the outcome of the next, so it is
    /// replaced before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        FreeSpace.Source = DefaultFreeSpace;
        base.Dispose();
    }

    private static readonly Func<string, long> DefaultFreeSpace = FreeSpace.Source;

    /// <summary>
    /// Finds the partial download of b by prefix, because the digest of the expected content is
    /// part of the name. Assert.Single fails on none or several. The result is relative to the data
    /// folder.
    /// </summary>
    private string SideFileOfB() => Assert.Single(release.DataSnapshot().Keys, k => k.StartsWith("res/b.zab.", StringComparison.Ordinal) && IsSideFile(k));

    [Fact]
    public void ADownloadCutAtHalfIsContinuedWithARangeRequestAndEndsWithTheRightDigest()
    {
        PublishV2();
        server.Rule = (path, _) => path == "res/b.zab" ? Fault.Truncate : Fault.None;
        // A failed download does not hold up the start: it still gets done, but on the old
        // version.
        Start(w => Assert.True(w.Done));
        Assert.Equal("1.0.0", release.LocalVersion);
        // b is 2,500 bytes long in 1.1.0, so the cut leaves 1,250 of them in the side file.
        Assert.Equal(1250, new FileInfo(release.DataFolder + SideFileOfB()).Length);

        server.Rule = (_, _) => Fault.None;
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Empty(w.Log.Errors);
        });
        AssertAtV2();
        // Bytes 0 to 1249 are already there, so the request asks for everything from offset 1250
        // on.
        Assert.Equal("bytes=1250-", server.Ranges.Last(r => r.Path == "res/b.zab").Range);
    }

    [Fact]
    public void AServerWithoutRangesSendsTheWholeFileAgain()
    {
        PublishV2();
        server.Rule = (path, _) => path == "res/b.zab" ? Fault.Truncate : Fault.None;
        Start(w => Assert.True(w.Done));
        server.Rule = (_, _) => Fault.None;
        // The client still asks for the rest, but the server answers with the whole file. The kept
        // half must then be dropped: appending to it would give 3,750 bytes where 2,500 are
        // listed.
        server.SupportsRanges = false;
        Start(w => Assert.True(w.Done));
        AssertAtV2();
        Assert.Equal("bytes=1250-", server.Ranges.Last(r => r.Path == "res/b.zab").Range);
    }

    [Fact]
    public void ASideFileForOtherContentIsNotContinued()
    {
        PublishV2();
        server.Rule = (path, _) => path == "res/b.zab" ? Fault.Truncate : Fault.None;
        Start(w => Assert.True(w.Done));
        // The name is taken now because it contains the digest of the 1.1.0 content. The side file
        // for 1.2.0 would have another name.
        string stale = SideFileOfB();

        // 1.2.0 changes b again before the next start: the half of the 1.1.0 b is of no use for it.
        var files = FilesV1();
        files["res/b.zab"] = ReleaseFixture.Bytes(2600, 30);
        files["res/d.zab"] = ReleaseFixture.Bytes(400, 4);
        release.Publish(release.Content("v3", "1.2.0", files, ScriptsV2));
        server.Rule = (_, _) => Fault.None;
        Start(w => Assert.True(w.Done));

        Assert.Equal("1.2.0", release.LocalVersion);
        // No Range header: the new b is fetched from its first byte, and the old half is removed.
        Assert.Null(server.Ranges.Last(r => r.Path == "res/b.zab").Range);
        Assert.False(File.Exists(release.DataFolder + stale));
        Assert.Equal(files["res/b.zab"], File.ReadAllBytes(release.DataFolder + "res/b.zab"));
    }

    [Fact]
    public void AWholeSideFileLeftByAnEndedStartIsMovedIntoPlaceWithoutARequest()
    {
        PublishV2();
        server.Rule = (path, _) => path == "res/b.zab" ? Fault.Truncate : Fault.None;
        Start(w => Assert.True(w.Done));
        string side = release.DataFolder + SideFileOfB();
        // As if the process had ended between the last byte and the move.
        File.Copy(Path.Combine(release.ServerFolder, "res/b.zab"), side, overwrite: true);
        // Remembers how many requests there were, so that the slice below holds only those of the
        // second start.
        int asked = server.Requested.Length;

        server.Rule = (_, _) => Fault.None;
        Start(w => Assert.True(w.Done));
        AssertAtV2();
        Assert.DoesNotContain("res/b.zab", server.Requested[asked..]);
    }

    /// <summary>
    /// The left value is the setting, where null keeps the default. The right one is the number of
    /// downloads expected to run at the same time.
    /// </summary>
    public static TheoryData<int?, int> AtOnce => new()
    {
        { null, 4 },
        { 1, 1 },
        { 2, 2 },
    };

    [Theory]
    [MemberData(nameof(AtOnce))]
    public void FilesDownloadSeveralAtOnceWithProgressInBytes(int? setting, int expected)
    {
        var files = FilesV1();
        for (int i = 0; i < 8; i++)
        {
            // Eight files of 100,000 bytes make 800,000 in total. Divided by 1,024 that is 781.25,
            // shown as 781.3 KB.
            files[$"res/p{i}.zab"] = ReleaseFixture.Bytes(100_000, 100 + i);
        }
        release.Publish(release.Content("v2", "1.1.0", files, null));
        // The delay keeps the transfers open long enough to overlap. Control files are exempt,
        // since only the resource files count here.
        server.DelayMs = 300;
        server.Rule = (path, _) => FaultyResServer.IsControl(path) ? Fault.None : Fault.Delay;
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Empty(w.Log.Errors);
            Assert.Equal(8, w.Downloads.Length);
            Assert.Equal("781.3 KB / 781.3 KB (100%)", w.DescTexts.Last(d => d.Length > 0));
        }, settings: s => s.updateParallelDownloads = setting ?? s.updateParallelDownloads);
        // Equality checks both sides: the limit is reached and is not exceeded.
        Assert.Equal(expected, server.MostAtOnce);
        Assert.Equal("1.1.0", release.LocalVersion);
        foreach (var (path, bytes) in files)
        {
            Assert.Equal(bytes, File.ReadAllBytes(release.DataFolder + path));
        }
    }

    [Fact]
    public void ASlowDownloadShowsItsSpeedAndTimeLeft()
    {
        var files = FilesV1();
        files["res/slow.zab"] = ReleaseFixture.Bytes(200_000, 7);
        release.Publish(release.Content("v2", "1.1.0", files, null));
        server.Rule = (path, _) => path == "res/slow.zab" ? Fault.Slow : Fault.None;
        Start(w =>
        {
            Assert.True(w.Done);
            // 200,000 bytes are 195.3 KB. The back-reference \1 demands the same time left in the
            // Chinese and the English half of the text.
            Assert.Contains(w.DescTexts, d => System.Text.RegularExpressions.Regex.IsMatch(d, @"^\d+\.\d KB / 195\.3 KB \(\d+%\)  \d+\.\d KB/s  剩余 (\d+:\d\d) · \1 left$"));
        });
        Assert.Equal("1.1.0", release.LocalVersion);
    }

    [Fact]
    public void TooLittleFreeSpaceIsShownWithTheAmountNeededAndNothingIsWritten()
    {
        PublishV2();
        string? askedFor = null;
        // Reports 1,000 free bytes, displayed as 1.0 KB, and records which folder was asked about:
        // it must be the data folder.
        FreeSpace.Source = folder =>
        {
            askedFor = folder;
            return 1000;
        };
        var before = release.DataSnapshot();
        // b (2,500) and d (400) to download, the 3-file archive counted twice: downloaded, then unpacked.
        long archive = new FileInfo(Path.Combine(release.ServerFolder, "scripts_3.zip")).Length;
        long needed = 2500 + 400 + 2 * archive;
        Start(w =>
        {
            Assert.False(w.Done);
            Assert.Contains($"存储空间不足，更新需要 {UpdateProgress.Size(needed)} 可用空间\nNot enough storage: the update needs {UpdateProgress.Size(needed)} free", w.StatusTexts);
            Assert.Equal("当前可用 1.0 KB，请清理后重新启动游戏 · 1.0 KB free now; make room and start the game again", w.DescTexts[^1]);
            // The second argument ends the run at the first logged error, because this start does
            // not become done.
            Assert.Contains(w.Log.Errors, e => e.StartsWith(Failed, StringComparison.Ordinal) && e.Contains($"it needs {needed} bytes") && e.Contains("1000 are free"));
        }, w => w.Log.Errors.Count > 0);
        Assert.Equal(release.DataFolder, askedFor);
        Assert.Equal(before, release.DataSnapshot());
        // Only control files were requested, so the space check comes before the first download.
        Assert.DoesNotContain(server.Requested, r => !FaultyResServer.IsControl(r));

        FreeSpace.Source = DefaultFreeSpace;
        Start(w => Assert.True(w.Done));
        AssertAtV2();
    }

    [Fact]
    public void AnArchiveThatUnpacksToMoreThanTheDiskHoldsIsRefusedBeforeAnythingIsUnpacked()
    {
        // Big.lua is one 44-byte line repeated 20,000 times, 880,000 bytes that compress to very
        // little. With it the archive holds four scripts, hence scripts_4.zip.
        var scripts = new Dictionary<string, string>(ScriptsV2)
        {
            ["Big.lua"] = string.Concat(Enumerable.Repeat("-- a line that packs down to almost nothing\n", 20_000)),
        };
        var files = FilesV1();
        files["res/b.zab"] = ReleaseFixture.Bytes(2500, 20);
        release.Publish(release.Content("v2", "1.1.0", files, scripts));
        long archive = new FileInfo(Path.Combine(release.ServerFolder, "scripts_4.zip")).Length;
        long unpacked = scripts.Values.Sum(text => (long)System.Text.Encoding.UTF8.GetByteCount(text));
        // Room for b and the archive counted twice, as the list alone lets it be estimated, but not for its files.
        long free = 2500 + 2 * archive + 100;
        // Guards the setup: if the scripts did not outgrow the free space, the refusal below would
        // not be tested.
        Assert.True(unpacked > free);
        FreeSpace.Source = _ => free;
        string scriptsBefore = File.ReadAllText(release.DataFolder + "scripts/Main.lua");
        Start(w =>
        {
            Assert.False(w.Done);
            Assert.Contains($"存储空间不足，更新需要 {UpdateProgress.Size(unpacked)} 可用空间\nNot enough storage: the update needs {UpdateProgress.Size(unpacked)} free", w.StatusTexts);
            // The estimate made from the list passes, so the refusal comes from a second check on
            // the unpacked sizes, made once the archive has arrived. The old scripts must still be
            // in place.
            Assert.Contains(w.Log.Errors, e => e.StartsWith(Failed, StringComparison.Ordinal) && e.Contains($"it needs {unpacked} bytes (the files its archives unpack to)"));
        }, w => w.Log.Errors.Count > 0);
        Assert.Equal("1.0.0", release.LocalVersion);
        Assert.Equal(scriptsBefore, File.ReadAllText(release.DataFolder + "scripts/Main.lua"));
        Assert.DoesNotContain(release.DataSnapshot().Keys, k => k.Contains("Big.lua", StringComparison.Ordinal));

        // Made room: the archive already in is counted at what it unpacks to, and the update goes through.
        FreeSpace.Source = _ => unpacked;
        Start(w => Assert.True(w.Done));
        Assert.Equal("1.1.0", release.LocalVersion);
        Assert.Equal(scripts["Big.lua"], File.ReadAllText(release.DataFolder + "scripts/Big.lua"));
    }

    /// <summary>
    /// The free space is set to the exact need, so counting b at its full 2,500 bytes would exceed
    /// it by 1,250 and stop the update.
    /// </summary>
    [Fact]
    public void BytesAlreadyInASideFileAreNotNeededAgain()
    {
        PublishV2();
        server.Rule = (path, _) => path == "res/b.zab" ? Fault.Truncate : Fault.None;
        Start(w => Assert.True(w.Done));
        server.Rule = (_, _) => Fault.None;
        long unpacked = ScriptsV2.Values.Sum(text => (long)System.Text.Encoding.UTF8.GetByteCount(text));
        // d and the archive arrived in the cut start, so only b's other half and the archive's unpacking remain:
        // exactly enough once the 1,250 bytes kept of b are counted and the archive's files at their unpacked size.
        FreeSpace.Source = _ => 1250 + unpacked;
        Start(w => Assert.True(w.Done));
        AssertAtV2();
    }

    /// <summary>
    /// A listed length of 0 must act as a real limit and not as an unknown size: an answer with any
    /// bytes is refused and the version stays at 1.0.0. The next start gets the empty file, and
    /// reading it at the end also proves that it exists.
    /// </summary>
    [Fact]
    public void AnEmptyListedFileArrivesAndAServerSendingBytesForItIsRefused()
    {
        var files = FilesV1();
        files["res/empty.zab"] = [];
        release.Publish(release.Content("v2", "1.1.0", files, null));
        server.Rule = (path, _) => path == "res/empty.zab" ? Fault.Oversize : Fault.None;
        Start(w => Assert.Contains(w.Log.Errors, e => e.Contains("res/empty.zab") && e.Contains("Answer larger than 0 bytes")));
        Assert.Equal("1.0.0", release.LocalVersion);

        server.Rule = (_, _) => Fault.None;
        Start(w => Assert.Empty(w.Log.Errors));
        Assert.Equal("1.1.0", release.LocalVersion);
        Assert.Empty(File.ReadAllBytes(release.DataFolder + "res/empty.zab"));
    }

    [Fact]
    public void TheSystemsFreeSpaceIsRead() => Assert.True(FreeSpace.Of(release.DataFolder) > 0);
}
