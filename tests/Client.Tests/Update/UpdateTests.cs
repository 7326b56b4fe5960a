/*
 * Runs the client's resource update from version check to unpacking against a local server that
 * can spoil its answers, then checks what is left in the data folder. xUnit builds a new instance
 * for each test, so the base constructor has already installed 1.0.0 when a test body begins. A
 * test then changes what is published or how server.Rule answers, and calls Start, which builds a
 * world, runs it and passes it to the checks. Tests of broken-off updates start once more on the
 * same data folder with the faults off and end with AssertAtV2.
 */
using System.Security.Cryptography;
using ZanClient.Define;
using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

public sealed class UpdateTests : UpdateTestBase
{
    /// <summary>
    /// The main number decides first, then the primary one, and the patch is left out: 1.2.0 to
    /// 1.2.9 is no update, 1.2.5 to 1.3.0 is. Local 1.10.0 against 1.9.0 shows that the parts
    /// compare as numbers, since as text 9 would sort after 10.
    /// </summary>
    public static TheoryData<string, string, bool> Versions => new()
    {
        { "1.2.0", "1.2.9", false },
        { "1.2.5", "1.3.0", true },
        { "2.0.0", "1.9.0", false },
        { "1.9.3", "2.0.0", true },
        { "1.2.0", "1.2.0", false },
        { "1.10.0", "1.9.0", false },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void OnlyANewerMainOrPrimaryNumberCallsForAnUpdate(string local, string remote, bool newer)
    {
        VersionInfo Parse(string text) => ZanClient.Utility.Util.InitVersionInfo(text)!;
        Assert.Equal(newer, UpdateManager.IsNewer(Parse(remote), Parse(local)));
    }

    [Fact]
    public void APatchOnlyVersionAsksForNoList()
    {
        release.Content("p", "1.0.7", FilesV1(), ScriptsV1);
        release.Publish(Path.Combine(release.Root, "content-p") + "/");
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Empty(w.Downloads);
        });
        // Requested also holds what the base constructor's start asked for, so that start must
        // have done without the list too.
        Assert.DoesNotContain("files.txt", server.Requested);
        Assert.Equal("1.0.0", release.LocalVersion);
    }

    [Fact]
    public void TheUpdateFetchesExactlyTheChangedFilesUnpacksThemAndRecordsTheVersion()
    {
        PublishV2();
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Equal(V2Downloads, w.Downloads);
            // Each step in both languages, with the version it installs.
            Assert.Contains("正在检查更新...\nChecking for updates…", w.StatusTexts);
            Assert.Contains("正在更新资源，请稍等... 1.1.0\nUpdating the resources to 1.1.0…", w.StatusTexts);
            Assert.Contains("正在解压资源，请稍等...(此过程不消耗流量) 1.1.0\nUnpacking 1.1.0 (no data used)…", w.StatusTexts);
            Assert.Contains("更新完成！更新版本号：1.1.0", w.Log.Lines.Select(l => l.Text));
            Assert.Empty(w.Log.Errors);
        });
        AssertAtV2();
        Assert.All(server.Requested, r => Assert.DoesNotContain("..", r));

        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Empty(w.Downloads);
        });
        AssertAtV2();
    }

    [Fact]
    public void SizeAndProgressAreShownInMebibytesOfBytesDone()
    {
        // The new files are 1 MiB and 0.5 MiB and the three from 1.0.0 are unchanged, so 1.5M is
        // to be fetched. Null scripts keep an archive, whose size would add to that, out of the
        // list.
        var files = FilesV1();
        files["res/big.zab"] = ReleaseFixture.Bytes(1024 * 1024, 5);
        files["res/half.zab"] = ReleaseFixture.Bytes(512 * 1024, 6);
        release.Publish(release.Content("v2", "1.1.0", files, null));
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Contains("当前更新大小:1.5M", w.Log.Lines.Select(l => l.Text));
            Assert.Equal(new[] { "res/big.zab", "res/half.zab" }, w.Downloads);
            // Progress counts bytes across the parallel downloads and never goes back.
            string[] sizes = w.DescTexts.Where(d => d.Length > 0).ToArray();
            // The text before the slash is a bare number only in the M form; a total small enough
            // for the KB form would put a unit there and break the parse.
            double[] done = sizes.Select(d => double.Parse(d.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.All(sizes, d => Assert.Contains("/1.50M", d));
            Assert.Equal(done.Order(), done);
            Assert.Equal("1.50/1.50M (100%)", sizes[^1]);
            Assert.Contains("没有发现可更新资源，更新完成！", w.Log.Lines.Select(l => l.Text));
        });
        Assert.Equal("1.1.0", release.LocalVersion);
    }

    [Fact]
    public void AListLikeTheLocalFilesReplacesTheListButNotTheVersion()
    {
        // Archives are deleted once unpacked, so only a list without one can match the local files.
        release.Publish(release.Content("same", "1.1.0", FilesV1(), null));
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Empty(w.Downloads);
        });
        Assert.Equal(release.ServerList, File.ReadAllText(release.DataFolder + "files.txt"));
        Assert.Equal("1.0.0", release.LocalVersion);
    }

    [Fact]
    public void WithoutALocalVersionTheUpdateStopsWithItsError()
    {
        File.Delete(release.DataFolder + "version.txt");
        // This run does not reach Done, so the first logged error is the condition that ends it.
        Start(w =>
        {
            Assert.False(w.Done);
            Assert.Contains(Failed + "localVerInfo was null!!!", w.Log.Errors);
        }, w => w.Log.Errors.Count > 0);
    }

    [Fact]
    public void AnUnreachableServerLeavesTheLocalResources()
    {
        // PublishV2 writes to the server folder on disk, so it works with the server stopped. The
        // base Dispose disposes the server again, so a second call has to be accepted.
        server.Dispose();
        PublishV2();
        var before = release.DataSnapshot();
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Contains(w.Log.Errors, e => e.StartsWith(Failed, StringComparison.Ordinal));
        });
        Assert.Equal(before, release.DataSnapshot());
    }

    public static TheoryData<Fault> FileFaults => new() { Fault.NotFound, Fault.Truncate, Fault.Corrupt, Fault.Oversize, Fault.Drop };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void AFailedDownloadKeepsTheLocalFileAndVersionAndTheNextStartRetries(Fault fault)
    {
        PublishV2();
        byte[] oldB = File.ReadAllBytes(release.DataFolder + "res/b.zab");
        // Only b is spoiled; d and the script archive still arrive, hence 1 of 3 in the log. That
        // one failure holds back both the version and the unpacking, so Main.lua keeps its 1.0.0
        // text.
        server.Rule = (path, _) => path == "res/b.zab" ? fault : Fault.None;
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Contains(w.Log.Errors, e => e.StartsWith(Failed, StringComparison.Ordinal) && e.Contains("res/b.zab"));
            Assert.Contains(w.Log.Errors, e => e.Contains("1 of 3 downloads failed"));
        });
        Assert.Equal(oldB, File.ReadAllBytes(release.DataFolder + "res/b.zab"));
        Assert.Equal("1.0.0", release.LocalVersion);
        Assert.Equal(ScriptsV1["Main.lua"], File.ReadAllText(release.DataFolder + "scripts/Main.lua"));
        // Only a download cut short keeps its side file, for the next start to continue.
        string[] sideFiles = release.DataSnapshot().Keys.Where(IsSideFile).ToArray();
        Assert.Equal(fault == Fault.Truncate ? 1 : 0, sideFiles.Length);
        Assert.All(sideFiles, f => Assert.StartsWith("res/b.zab.", f));

        server.Rule = (_, _) => Fault.None;
        Start(w => Assert.True(w.Done));
        AssertAtV2();
    }

    [Fact]
    public void ASlowServerIsWaitedFor()
    {
        PublishV2();
        server.Rule = (_, _) => Fault.Delay;
        Start(w => Assert.Empty(w.Log.Errors));
        AssertAtV2();
    }

    [Fact]
    public void ADownloadThatGoesSilentFailsAndTheNextStartRetries()
    {
        PublishV2();
        server.DelayMs = 3000;
        server.Rule = (path, _) => path == "res/d.zab" ? Fault.Delay : Fault.None;
        // This world is disposed before the retry opens another on the same data folder. Its
        // settings are changed after it is built and before it starts, the order Start uses as
        // well.
        using (var world = new PipelineWorld(release.DataFolder, v1, server.BaseUrl, release.PublicKey))
        {
            UpdateSettings.Current.updateRequestTimeout = 0.5f;
            // Only the silence is timed here: the whole file's deadline (grace plus size at the slowest rate) would
            // fall a few milliseconds after it and could fire first on a busy machine.
            UpdateSettings.Current.updateMinRate = 0;
            world.Start().Run();
            Assert.True(world.Done);
            Assert.Contains(world.Log.Errors, e => e.Contains("res/d.zab") && e.Contains("No data for 0.5 s"));
        }
        Assert.Equal("1.0.0", release.LocalVersion);
        Assert.False(File.Exists(release.DataFolder + "res/d.zab"));

        server.Rule = (_, _) => Fault.None;
        Start(w => Assert.True(w.Done));
        AssertAtV2();
    }

    public static TheoryData<int> EveryK => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(EveryK))]
    public void AnUpdateCutOffAfterKDownloadsEndsRightOnTheNextStart(int k)
    {
        PublishV2();
        // Control files pass, so the version and the list still arrive, and downloads are dropped
        // from index k on. With k = 1, index 0 arrives and 1 and 2 are dropped, so 1.0.0 stays;
        // with k = 3 no download is dropped and 1.1.0 is recorded.
        server.Rule = (path, index) => !FaultyResServer.IsControl(path) && index >= k ? Fault.Drop : Fault.None;
        Start(w => Assert.True(w.Done));
        Assert.Equal(k == V2Downloads.Length ? "1.1.0" : "1.0.0", release.LocalVersion);

        server.Rule = (_, _) => Fault.None;
        Start(w => Assert.True(w.Done));
        AssertAtV2();
    }

    [Theory]
    [MemberData(nameof(EveryK))]
    public void AClientStoppedAfterKDownloadsEndsRightOnTheNextStart(int k)
    {
        PublishV2();
        // The process ends after k files are in place: the world is dropped mid-pass, routines and all.
        Start(_ => { }, w => w.Log.Lines.Count(l => l.Text.EndsWith(" 100%", StringComparison.Ordinal)) >= k);
        // The version may be recorded only once all three downloads are in. For k = 3 it is not
        // checked, because the run can stop on either side of that step.
        if (k < V2Downloads.Length)
        {
            Assert.Equal("1.0.0", release.LocalVersion);
        }
        else
        {
            // The unpack of the stopped start may have begun on its worker; it is let finish, as a killed process's would be gone.
            SpinWait.SpinUntil(() => File.Exists(release.DataFolder + "scripts/ui/Shop.lua"), TimeSpan.FromSeconds(5));
        }

        Start(w => Assert.True(w.Done));
        AssertAtV2();
    }

    /// <summary>
    /// Each row spoils the good 1.1.0 list in one way, to tie the refusal to one reason. The first
    /// three append a line whose path is at fault: res\..\..\evil.zab enters res, returns to the
    /// data folder and leaves for its parent. The others alter the entry of d, found by its size of
    /// 400. 99999999999999999999 overflows 64 bits, while 9223372036854775807 is the largest long
    /// and is refused although it fits.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BadLists => new()
    {
        { "climbing path", l => l + "../../evil.zab|" + new string('0', 32) + "|0|10\r\n", "would land outside the data folder" },
        { "absolute path", l => l + "/tmp/zan-evil.zab|" + new string('0', 32) + "|0|10\r\n", "would land outside the data folder" },
        { "backslash climb", l => l + "res\\..\\..\\evil.zab|" + new string('0', 32) + "|0|10\r\n", "would land outside the data folder" },
        { "size beyond 64 bits", l => l.Replace("res/d.zab|", "res/x.zab|").Replace("|0|400\r\n", "|0|99999999999999999999\r\n"), "is not a number of bytes" },
        { "size beyond any resource", l => l.Replace("|0|400\r\n", "|0|9223372036854775807\r\n"), "is not a number of bytes" },
        { "negative size", l => l.Replace("|0|400\r\n", "|0|-400\r\n"), "is not a number of bytes" },
        { "three fields", l => l.Replace("|0|400\r\n", "|0\r\n"), "needs path|md5|place|size" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void ASignedButBrokenListChangesNothing(string what, Func<string, string> spoil, string reason)
    {
        PublishV2();
        // ServeList signs the spoiled text with the release's own key, so the signature holds and
        // the refusal has to come from reading the lines.
        release.ServeList(spoil(release.ServerList));
        AssertListRefused(what, reason);
    }

    [Fact]
    public void AListWithoutItsSignatureChangesNothing()
    {
        PublishV2();
        File.Delete(Path.Combine(release.ServerFolder, ResListSignature.FileName));
        AssertListRefused("no signature", "has no signature");
    }

    [Fact]
    public void AListSignedWithAnotherKeyChangesNothing()
    {
        PublishV2();
        using var forger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        release.ServeList(release.ServerList, forger);
        AssertListRefused("forged signature", "does not match");
    }

    [Fact]
    public void AListAlteredAfterSigningChangesNothing()
    {
        PublishV2();
        // The list is overwritten directly because ServeList would sign it anew. The unchanged
        // signature file shows that the mismatch stems from the list text alone.
        string signature = File.ReadAllText(Path.Combine(release.ServerFolder, ResListSignature.FileName));
        File.WriteAllText(Path.Combine(release.ServerFolder, "files.txt"), release.ServerList.Replace("res/d.zab", "res/e.zab"));
        Assert.Equal(signature, File.ReadAllText(Path.Combine(release.ServerFolder, ResListSignature.FileName)));
        AssertListRefused("altered list", "does not match");
    }

    [Fact]
    public void WithoutAConfiguredKeyNoListIsTrusted()
    {
        PublishV2();
        var before = release.DataSnapshot();
        // Start passes the release's public key, so this test builds its own world to leave the
        // key out.
        using var world = new PipelineWorld(release.DataFolder, v1, server.BaseUrl, "").Start();
        world.Run();
        Assert.True(world.Done);
        Assert.Contains(world.Log.Errors, e => e.StartsWith(Failed, StringComparison.Ordinal) && e.Contains("no update key"));
        Assert.Equal(before, release.DataSnapshot());
    }

    /// <summary>
    /// The caller must have published 1.1.0 first: without a newer version the list is not
    /// requested and no refusal is logged. Done is still expected, as the client goes on with its
    /// 1.0.0 files.
    /// </summary>
    private void AssertListRefused(string what, string reason)
    {
        var before = release.DataSnapshot();
        Start(w =>
        {
            Assert.True(w.Done, what);
            Assert.Empty(w.Downloads);
            Assert.Contains(w.Log.Errors, e => e.StartsWith(Failed, StringComparison.Ordinal) && e.Contains(reason));
        });
        Assert.Equal(before, release.DataSnapshot());
        // DataSnapshot covers the data folder alone, so writes elsewhere are looked for
        // separately; /tmp/zan-evil.zab is the target of the absolute path row.
        Assert.Empty(release.StrayFiles("data", "server", "content-v1", "content-v2", "lua-v1", "lua-v2"));
        Assert.False(File.Exists("/tmp/zan-evil.zab"));
        // With control files as the only requests, the list was refused before a download began.
        Assert.DoesNotContain(server.Requested, r => !FaultyResServer.IsControl(r));
    }
}
