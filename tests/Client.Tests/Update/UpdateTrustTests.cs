/*
 * Runs the client's update against a server whose answers are wrong, oversized or slow, and checks
 * that a refusal costs nothing but the update. Each test publishes a release through the fixture,
 * runs one client start through Start, and compares log, data folder and installed version with
 * what they were before. The client stands at 1.0.0 until a start installs the release of
 * PublishV2, which is 1.1.0. Faults are chosen by server.Rule, which stays in force until a test
 * replaces it. A refused update still ends with Done true, so a bad server does not keep the
 * client from starting.
 */
using System.Security.Cryptography;
using System.Text;
using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

/// <summary>A hostile resource server: versions it was not given, control files without end, bytes that drip.</summary>
public sealed class UpdateTrustTests : UpdateTestBase
{
    /// <summary>
    /// The list and signature belong together and the key is right; they are refused only because
    /// the signature was made for 1.0.0 while the server announces 9.0.0.
    /// </summary>
    [Fact]
    public void AGenuineOlderListUnderAHigherVersionIsRefusedAndTheNextGenuineVersionStillArrives()
    {
        // Both texts are read before PublishV2, which puts the newer release into the same server
        // folder.
        string oldList = release.ServerList;
        string oldSignature = File.ReadAllText(Path.Combine(release.ServerFolder, ResListSignature.FileName));
        PublishV2();
        Start(w => Assert.True(w.Done));
        AssertAtV2();

        // The 1.0.0 list and its genuine signature, served as "9.0.0".
        File.WriteAllText(Path.Combine(release.ServerFolder, "files.txt"), oldList);
        File.WriteAllText(Path.Combine(release.ServerFolder, ResListSignature.FileName), oldSignature);
        // The announced version has to be above the installed 1.1.0, or the client would not ask
        // for the list and the signature check would not be reached.
        release.ServerVersion = "9.0.0";
        var before = release.DataSnapshot();
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Empty(w.Downloads);
            Assert.Contains(w.Log.Errors, e => e.StartsWith(Failed, StringComparison.Ordinal) && e.Contains("does not match version \"9.0.0\""));
        });
        Assert.Equal(before, release.DataSnapshot());
        Assert.Equal("1.1.0", release.LocalVersion);

        // Not frozen: a genuine 1.2.0 is taken as usual.
        var files = FilesV1();
        // 1.2.0 lies above the installed 1.1.0 but below the refused 9.0.0, so this start would
        // install nothing if the client had remembered 9.0.0 as seen.
        files["res/e.zab"] = ReleaseFixture.Bytes(300, 9);
        release.Publish(release.Content("v3", "1.2.0", files, ScriptsV2));
        Start(w => Assert.True(w.Done));
        Assert.Equal("1.2.0", release.LocalVersion);
        Assert.True(File.Exists(release.DataFolder + "res/e.zab"));
    }

    [Fact]
    public void AGenuineOlderReleaseIsNotInstalledOverANewerOne()
    {
        PublishV2();
        Start(w => Assert.True(w.Done));
        release.Publish(v1);
        Assert.Equal("1.0.0", release.ServerVersion);
        var before = release.DataSnapshot();
        // Marks where this start's requests begin, as Requested also holds those of the start
        // before.
        int asked = server.Requested.Length;

        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Empty(w.Downloads);
        });
        Assert.Equal(before, release.DataSnapshot());
        // The version alone decides: 1.0.0 is below the installed 1.1.0, so the client stops
        // before it asks for the list.
        Assert.DoesNotContain("files.txt", server.Requested[asked..]);
    }

    [Fact]
    public void ASignatureOverTheListAloneIsRefused()
    {
        PublishV2();
        // The older form of the signature: the list's bytes only.
        byte[] list = File.ReadAllBytes(Path.Combine(release.ServerFolder, "files.txt"));
        // Signed with the release's own key, so the signature differs from an accepted one only in
        // what it covers: no version is bound to the list.
        File.WriteAllText(Path.Combine(release.ServerFolder, ResListSignature.FileName), Convert.ToBase64String(release.Key.SignData(list, HashAlgorithmName.SHA256)));
        var before = release.DataSnapshot();
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Empty(w.Downloads);
            Assert.Contains(w.Log.Errors, e => e.Contains("does not match version \"1.1.0\""));
        });
        Assert.Equal(before, release.DataSnapshot());
    }

    /// <summary>
    /// Sizes are in bytes: 1L &lt;&lt; 30 is 1,073,741,824 and 300L &lt;&lt; 20 is 314,572,800.
    /// Both exceed the 200 MB allocation limit asserted below, so a client that buffered a whole
    /// body would fail each row.
    /// </summary>
    public static TheoryData<string, Fault, long> EndlessControlFiles => new()
    {
        { "version.txt", Fault.HugeAnnounced, 1L << 30 },
        { "version.txt", Fault.HugeStreamed, 1L << 30 },
        { "files.txt", Fault.HugeAnnounced, 300L << 20 },
        { "files.txt", Fault.HugeStreamed, 300L << 20 },
        { "files.txt.sig", Fault.HugeStreamed, 300L << 20 },
    };

    [Theory]
    [MemberData(nameof(EndlessControlFiles))]
    public void AnOversizedControlFileIsRefusedWhileItStreams(string file, Fault fault, long size)
    {
        PublishV2();
        server.HugeBytes = size;
        // Only the file under test is faulty; the others are served normally, so the start gets as
        // far as asking for it.
        server.Rule = (path, _) => path == file ? fault : Fault.None;
        var before = release.DataSnapshot();
        GC.Collect();
        // This counter only grows: buffers that have already been collected still count, so the
        // test measures all allocation and not peak use.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Contains(w.Log.Errors, e => e.StartsWith(Failed, StringComparison.Ordinal) && e.Contains("Answer larger than") && e.Contains(file));
        });

        // Everything the process allocated during the whole start, the refused body's share included.
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        // The shift binds tighter than the comparison, so the limit is 200 × 1,048,576 =
        // 209,715,200 bytes.
        Assert.True(allocated < 200L << 20, $"{allocated >> 20} MB allocated while refusing a {size >> 20} MB {file}");
        // The server can have sent more than the client read, since bytes wait in socket buffers
        // when the connection closes; the limit leaves room for that.
        Assert.True(server.HugeSent < 64L << 20, $"the server got to send {server.HugeSent >> 20} MB before the client hung up");
        Assert.Equal(before, release.DataSnapshot());
        Assert.Equal("1.0.0", release.LocalVersion);
    }

    [Fact]
    public void ADrippingServerIsCutOffByTheDeadlineFromTheFilesSize()
    {
        PublishV2();
        server.DripMs = 200;
        server.Rule = (path, _) => path == "res/d.zab" ? Fault.Drip : Fault.None;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // 400 bytes at 200 bytes/s after a second's grace: 3 s, where the drip would take 80 s. The silence
        // limit alone (one byte every 0.2 s is never silent for a second) would never end it.
        Start(w =>
        {
            Assert.True(w.Done);
            Assert.Contains(w.Log.Errors, e => e.Contains("res/d.zab") && e.Contains("Request deadline of 3 s passed"));
        }, settings: s =>
        {
            s.updateRequestTimeout = 1f;
            s.updateMinRate = 200;
        });
        // 20 s lies between the 3 s deadline and the 80 s the whole drip would take, so a slow
        // machine passes and a missing deadline does not.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the drip held the update for {clock.Elapsed}");
        Assert.Equal("1.0.0", release.LocalVersion);

        // The same release installs once the fault is gone, so a download that was cut off does
        // not bar its version.
        server.Rule = (_, _) => Fault.None;
        Start(w => Assert.True(w.Done));
        AssertAtV2();
    }
}
