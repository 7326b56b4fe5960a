/*
 * Runs client starts against a served release and checks that the scripts folder and version.txt
 * change together or stay as they were. The constructor publishes 1.0.0 and completes one start,
 * so a test begins with that version installed. From there a test either publishes 1.1.0 or plants
 * the leftovers of an interrupted install in the data folder, then runs a start or calls
 * InstallJournal.Recover directly. LiveScripts, SideEntries and the fixture's LocalVersion show
 * the outcome.
 */
using System.Security.Cryptography;
using System.Text;
using ZanClient.Component;
using ZanClient.Manager;
using Zanvoria.Client.Tests.Zip;

namespace Zanvoria.Client.Tests.Update;

/// <summary>
/// New scripts of an update reach the scripts folder whole or not at all: unpacked beside it, checked entry by
/// entry, then swapped in with the version as one install that a later start finishes if the process died in it.
/// </summary>
public sealed class ScriptInstallTests : IDisposable
{
    /// <summary>
    /// The release has to exist before the server, which serves its ServerFolder. The v1 field
    /// keeps the path of the 1.0.0 content folder, which is passed to every PipelineWorld made
    /// here.
    /// </summary>
    private readonly ReleaseFixture release = new();
    private readonly FaultyResServer server;
    private readonly string v1;

    /// <summary>
    /// old/Gone.lua has no counterpart in ScriptsV2. Comparing the live folder with ScriptsV2
    /// therefore also shows that the folder was replaced and not merged.
    /// </summary>
    private static readonly Dictionary<string, string> ScriptsV1 = new()
    {
        ["Main.lua"] = "Main = {}",
        ["ui/Login.lua"] = "Login = {}",
        ["old/Gone.lua"] = "Gone = {}",
    };

    // Many files, so the unpack spans many frames when each frame hands over one report.
    private static readonly Dictionary<string, string> ScriptsV2 = Enumerable.Range(1, 60)
        .ToDictionary(i => $"gen/M{i}.lua", i => $"M{i} = {{ v = 2 }}")
        .Concat(new Dictionary<string, string> { ["Main.lua"] = "Main = { version = 2 }", ["ui/Login.lua"] = "Login = { v = 2 }" })
        .ToDictionary();

    public ScriptInstallTests()
    {
        server = new FaultyResServer(release.ServerFolder);
        v1 = release.Content("v1", "1.0.0", Files(), ScriptsV1);
        release.Publish(v1);
        using var world = Start();
        Assert.True(world.Done);
    }

    /// <summary>
    /// The report budget is static, so the zero set by one test would carry over to later ones. The
    /// server is stopped before the folder it serves is deleted.
    /// </summary>
    public void Dispose()
    {
        CZip.ReportBudgetPerFrame = CZip.DefaultReportBudget;
        server.Dispose();
        release.Dispose();
    }

    /// <summary>
    /// The bytes come from a fixed seed and are the same on every call, so 1.0.0 and 1.1.0 differ
    /// only in their scripts.
    /// </summary>
    private static Dictionary<string, byte[]> Files() => new() { ["res/a.zab"] = ReleaseFixture.Bytes(1000, 1) };

    /// <summary>
    /// The world is returned after its run and belongs to the caller, who must dispose it.
    /// </summary>
    private PipelineWorld Start()
    {
        var world = new PipelineWorld(release.DataFolder, v1, server.BaseUrl, release.PublicKey).Start();
        world.Run();
        return world;
    }

    /// <summary>
    /// Reads the live folder into the same form as ScriptsV1 and ScriptsV2, with forward slashes on
    /// every platform. It throws if the folder is missing, so a lost scripts folder fails a test
    /// too.
    /// </summary>
    private Dictionary<string, string> LiveScripts()
    {
        string folder = release.DataFolder + "scripts";
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllText);
    }

    /// <summary>
    /// Lists what an install may leave at the top of the data folder: unpacked, replaced or staged
    /// entries, the journal and downloaded script archives. The live "scripts" folder does not
    /// match, because the last prefix includes the underscore.
    /// </summary>
    private string[] SideEntries() =>
        Directory.EnumerateFileSystemEntries(release.DataFolder)
            .Select(Path.GetFileName)
            .Where(n => n!.EndsWith(".unpacking", StringComparison.Ordinal) || n.EndsWith(".old", StringComparison.Ordinal)
                        || n.EndsWith(".staged", StringComparison.Ordinal) || n == InstallJournal.FileName || n.StartsWith("scripts_", StringComparison.Ordinal))
            .ToArray()!;

    [Fact]
    public void WhileTheNewScriptsUnpackTheLiveFolderStaysTheOldOneWholeAndThenIsExactlyTheNewOne()
    {
        release.Publish(release.Content("v2", "1.1.0", Files(), ScriptsV2));
        // With no budget a frame hands over one report, which spreads the 62 entries over enough
        // frames to look at the folder in between.
        CZip.ReportBudgetPerFrame = TimeSpan.Zero;
        int unpackingFrames = 0;
        using (var world = new PipelineWorld(release.DataFolder, v1, server.BaseUrl, release.PublicKey).Start())
        {
            // The callback is both the stop condition and the probe. While the side folder exists
            // and the start is not done, the live scripts and the version must still be the old
            // ones.
            Assert.True(world.Run(() =>
            {
                if (!world.Done && Directory.Exists(release.DataFolder + "scripts.unpacking"))
                {
                    unpackingFrames++;
                    Assert.Equal(ScriptsV1, LiveScripts());
                    Assert.Equal("1.0.0", release.LocalVersion);
                }
                return world.Done;
            }));
            Assert.Empty(world.Log.Errors);
        }
        // Without this check the test would also pass if the side folder had never been seen and
        // the comparisons in the callback had never run.
        Assert.True(unpackingFrames > 3, $"the unpack was seen in {unpackingFrames} frames only");
        Assert.Equal(ScriptsV2, LiveScripts());
        Assert.Equal("1.1.0", release.LocalVersion);
        Assert.Empty(SideEntries());
    }

    [Fact]
    public void ADamagedEntryInAnUpdatesArchiveInstallsNothingAndSaysWhich()
    {
        release.Publish(release.Content("v2", "1.1.0", Files(), ScriptsV2));
        // The archive was damaged before it was listed: its digest is right, only the entry's CRC-32 tells.
        string list = release.ServerList;
        // The name depends on the number of scripts, 62 here, so it is looked up by its prefix.
        string name = list.Split("\r\n").Select(l => l.Split('|')[0]).Single(p => p.StartsWith("scripts_", StringComparison.Ordinal));
        string archive = Path.Combine(release.ServerFolder, name);
        ZipTestFiles.StoredWithDamage(archive, "gen/M30.lua", ScriptsV2.Keys.Order(StringComparer.Ordinal).ToArray());
        byte[] bytes = File.ReadAllBytes(archive);
        string line = list.Split("\r\n").Single(l => l.StartsWith(name + "|", StringComparison.Ordinal));
        // Lists the damaged archive with its actual digest and length and signs the list again.
        // The download is then accepted, and the damage can only come out while unpacking.
        release.ServeList(list.Replace(line, $"{name}|{Convert.ToHexStringLower(MD5.HashData(bytes))}|0|{bytes.Length}"));
        var before = release.DataSnapshot();

        using (var world = new PipelineWorld(release.DataFolder, v1, server.BaseUrl, release.PublicKey).Start())
        {
            // This start never becomes done, so the run stops at the logged failure. Five more
            // frames then show that it does not finish after all.
            world.Run(() => world.Log.Errors.Any(e => e.StartsWith("更新失败!>", StringComparison.Ordinal)));
            world.RunFrames(5);
            Assert.False(world.Done);
            Assert.Contains(world.Log.Errors, e => e.StartsWith("更新失败!>", StringComparison.Ordinal)
                                                   && e.Contains("entry \"gen/M30.lua\" is damaged") && e.Contains(name));
            Assert.Contains("资源解压失败，请重新启动游戏\nThe resources could not be unpacked; please restart the game", world.StatusTexts);
        }
        Assert.Equal(ScriptsV1, LiveScripts());
        Assert.Equal("1.0.0", release.LocalVersion);
        Assert.False(Directory.Exists(release.DataFolder + "scripts.unpacking"));
        // Only entries below scripts/ are compared, as the download may change other parts of the
        // data folder. The digests cover the exact bytes, whereas LiveScripts compares decoded
        // text.
        Assert.Equal(before.Where(kv => kv.Key.StartsWith("scripts/", StringComparison.Ordinal)),
            release.DataSnapshot().Where(kv => kv.Key.StartsWith("scripts/", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnInstallRecordedButNotMadeIsFinishedByTheNextStartAndOnlyOnce()
    {
        // The state a process leaves when it dies right after recording the install: the new folder and
        // version staged, the old ones still live.
        string data = release.DataFolder;
        Directory.CreateDirectory(data + "scripts.unpacking/ui");
        File.WriteAllText(data + "scripts.unpacking/Main.lua", "Main = { staged = true }");
        File.WriteAllText(data + "scripts.unpacking/ui/Login.lua", "Login = {}");
        File.WriteAllText(data + "scripts_9.zip", "left by the update");
        // The three steps are only collected until Record writes them down. Record returns null on
        // success and must leave the live folder alone, which the next assertion on LiveScripts
        // checks.
        string? error = new InstallJournal()
            .ReplaceFolder("scripts.unpacking", "scripts")
            .WriteFile(data, "version.txt", Encoding.UTF8.GetBytes("1.0.5"))
            .Delete("scripts_9.zip")
            .Record(data);
        Assert.Null(error);
        Assert.Equal(ScriptsV1, LiveScripts());

        // The first pass carries out the recorded install. The second finds it finished and must
        // neither report an error nor change anything. An empty SideEntries also shows that
        // scripts_9.zip was deleted.
        for (int start = 0; start < 2; start++)
        {
            Assert.Null(InstallJournal.Recover(data));
            Assert.Equal(new Dictionary<string, string> { ["Main.lua"] = "Main = { staged = true }", ["ui/Login.lua"] = "Login = {}" }, LiveScripts());
            Assert.Equal("1.0.5", release.LocalVersion);
            Assert.Empty(SideEntries());
        }
    }

    /// <summary>
    /// Here there is a half-filled side folder, an old folder and a staged version, but no journal.
    /// Without a record nothing may be installed, so the staged 1.1.0 is dropped and 1.0.0 stays.
    /// </summary>
    [Fact]
    public void WhatAnUnrecordedInstallStagedIsDroppedAtStartAndTheOldVersionStays()
    {
        string data = release.DataFolder;
        Directory.CreateDirectory(data + "scripts.unpacking");
        File.WriteAllText(data + "scripts.unpacking/Main.lua", "Main = { half = true }");
        Directory.CreateDirectory(data + "scripts.old");
        File.WriteAllText(data + "version.txt.staged", "1.1.0");

        using (var world = Start())
        {
            Assert.True(world.Done);
            Assert.Empty(world.Log.Errors);
        }
        Assert.Equal(ScriptsV1, LiveScripts());
        Assert.Equal("1.0.0", release.LocalVersion);
        Assert.Empty(SideEntries());
    }
}
