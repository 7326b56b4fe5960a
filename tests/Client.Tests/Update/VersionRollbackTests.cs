/*
 * Plays sequences of client starts over one data folder to check when a version is kept, given up
 * or restored. A start has two halves: Update runs the resource stages in a PipelineWorld, and
 * StartScripts makes the VersionRollback calls that surround the scripts. What one start knows of
 * the last is on disk in the data folder, so the order of these calls is what each test is about.
 * The constructor leaves 1.1.0 installed but not yet started, with 1.0.0 kept under rollback.
 */
using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

/// <summary>
/// A new version whose scripts fail to start twice in a row is given up: the scripts and control files of the
/// last version that started come back, and the update does not install the failed version again. The starts
/// of the scripts are played here by the calls start-up makes around them.
/// </summary>
public sealed class VersionRollbackTests : IDisposable
{
    private readonly ReleaseFixture release = new();
    private readonly FaultyResServer server;
    /// <summary>
    /// Folder of the 1.0.0 content, ending in a separator because file names are appended to it
    /// directly. It is also handed to each PipelineWorld.
    /// </summary>
    private readonly string v1;

    private static readonly Dictionary<string, string> ScriptsV1 = new()
    {
        ["Main.lua"] = "Main = {}",
        ["ui/Login.lua"] = "Login = {}",
    };

    /// <summary>
    /// Against ScriptsV1 this changes Main.lua, drops ui/Login.lua and adds ui/Shop.lua, so
    /// comparing whole trees reveals a stale, missing or leftover script after an update or a
    /// rollback.
    /// </summary>
    private static readonly Dictionary<string, string> ScriptsV2 = new()
    {
        ["Main.lua"] = "Main = { broken = true }",
        ["ui/Shop.lua"] = "Shop = {}",
    };

    /// <summary>
    /// The order matters: 1.0.0 must be installed and its scripts must have started before 1.1.0
    /// arrives, because only a version that started is kept for a rollback.
    /// </summary>
    public VersionRollbackTests()
    {
        server = new FaultyResServer(release.ServerFolder);
        v1 = release.Content("v1", "1.0.0", Files(1), ScriptsV1);
        release.Publish(v1);
        Assert.True(Update().Done);
        StartScripts(succeed: true);
        release.Publish(release.Content("v2", "1.1.0", Files(2), ScriptsV2));
        Assert.True(Update().Done);
        Assert.Equal("1.1.0", release.LocalVersion);
    }

    public void Dispose()
    {
        // The server goes first, since it serves out of the fixture's folder.
        server.Dispose();
        release.Dispose();
    }

    /// <summary>
    /// Name and length are the same for each version; only the seed differs, so an update has a
    /// changed resource file to fetch.
    /// </summary>
    private static Dictionary<string, byte[]> Files(int seed) => new() { ["res/a.zab"] = ReleaseFixture.Bytes(1000, seed) };

    private string Data => release.DataFolder;

    /// <summary>One start's resource stages; the world is gone when it returns, as the process would be.</summary>
    private PipelineWorld Update()
    {
        // The world is disposed on return, so callers read only Done from it. Tests that need the
        // log or StartNotice build their own PipelineWorld.
        using var world = new PipelineWorld(Data, v1, server.BaseUrl, release.PublicKey).Start();
        world.Run();
        return world;
    }

    /// <summary>The scripts' part of a start: succeed (Main.OnInitOK ran), fail (Main.Initialize raised) or neither (the process died).</summary>
    private string? StartScripts(bool? succeed)
    {
        // Recorded before the outcome is known. With succeed null nothing follows it, and that
        // open record is how a later start learns that the scripts died.
        VersionRollback.ScriptsStarting(Data);
        if (succeed == true)
        {
            VersionRollback.ScriptsStarted(Data);
        }
        // Only a reported failure can return a notice, and the first failure in a row returns null
        // because nothing is rolled back yet.
        return succeed == false ? VersionRollback.ScriptsFailed(Data, "脚本错误 S00000000") : null;
    }

    private Dictionary<string, string> LiveScripts() => Tree(Data + "scripts");

    /// <summary>
    /// Keys are relative paths with forward slashes, so they match the script dictionaries on
    /// Windows too.
    /// </summary>
    private static Dictionary<string, string> Tree(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllText);

    /// <summary>
    /// Compares scripts, version and file list; the resource files under res are not looked at.
    /// </summary>
    private void AssertAtV1()
    {
        Assert.Equal(ScriptsV1, LiveScripts());
        Assert.Equal("1.0.0", release.LocalVersion);
        Assert.Equal(File.ReadAllText(v1 + "files.txt"), File.ReadAllText(Data + "files.txt"));
    }

    /// <summary>
    /// No start follows the constructor here, so the copy under rollback was made by the update
    /// itself, before the new scripts first ran.
    /// </summary>
    [Fact]
    public void TheUpdateKeepsTheScriptsOfTheVersionThatStarted()
    {
        Assert.Equal(ScriptsV1, Tree(Data + "rollback/scripts"));
        Assert.Equal("1.0.0", File.ReadAllText(Data + "rollback/version.txt"));
        Assert.Equal(File.ReadAllText(v1 + "files.txt"), File.ReadAllText(Data + "rollback/files.txt"));
        Assert.Equal(ScriptsV2, LiveScripts());
    }

    [Fact]
    public void TwoFailedStartsInARowBringTheKeptVersionBackAndTheFailedOneIsNotFetchedAgain()
    {
        Assert.Null(StartScripts(succeed: false));
        Assert.Equal(ScriptsV2, LiveScripts());
        // A resource stage between two failures must not reset the count, or the next failure
        // would again be the first.
        Assert.True(Update().Done);

        string? notice = StartScripts(succeed: false);
        Assert.Equal("新版本 1.1.0 连续 2 次启动失败，已恢复到版本 1.0.0，请重新启动游戏", notice);
        AssertAtV1();

        var requestsBefore = server.Requested.Length;
        // Built here instead of through Update, because the notice and the log are read before the
        // world is disposed.
        using (var next = new PipelineWorld(Data, v1, server.BaseUrl, release.PublicKey).Start())
        {
            Assert.True(next.Run());
            Assert.Null(next.StartNotice);
            Assert.Contains(next.Log.Lines, l => l.Text == "Version 1.1.0 is not installed: version 1.1.0 failed to start and was given up, so only a newer one is");
            Assert.Empty(next.Log.Errors);
        }
        Assert.DoesNotContain("files.txt", server.Requested[requestsBefore..]);
        AssertAtV1();
        Assert.Null(StartScripts(succeed: true));

        // A newer version is installed again, and the scripts of 1.0.0 are kept for it.
        var scriptsV3 = new Dictionary<string, string> { ["Main.lua"] = "Main = { fixed = true }" };
        // 1.1.1 is above the given-up 1.1.0, which is what lifts the refusal; 1.1.0 itself stays
        // barred.
        release.Publish(release.Content("v3", "1.1.1", Files(3), scriptsV3));
        Assert.True(Update().Done);
        Assert.Equal("1.1.1", release.LocalVersion);
        Assert.Equal(scriptsV3, LiveScripts());
        Assert.Equal(ScriptsV1, Tree(Data + "rollback/scripts"));
    }

    /// <summary>
    /// Neither death reports anything, so the rollback happens in the resource stages of the third
    /// start. Its notice lacks the request to restart that a reported failure carries, since the
    /// kept scripts are back before any script runs.
    /// </summary>
    [Fact]
    public void TwoStartsThatDiedBeforeOnInitOkAreSeenByTheThirdWhichRunsTheKeptVersion()
    {
        StartScripts(succeed: null);
        Assert.True(Update().Done);
        Assert.Equal(ScriptsV2, LiveScripts());
        StartScripts(succeed: null);

        using (var third = new PipelineWorld(Data, v1, server.BaseUrl, release.PublicKey).Start())
        {
            Assert.True(third.Run());
            Assert.Equal("新版本 1.1.0 连续 2 次启动失败，已恢复到版本 1.0.0", third.StartNotice);
            Assert.Contains(third.Log.Errors, e => e.StartsWith("版本回退!>", StringComparison.Ordinal) && e.Contains("before Main.OnInitOK"));
        }
        AssertAtV1();
    }

    [Fact]
    public void AStartThatSucceedsMakesTheNewVersionTheKeptOne()
    {
        Assert.Null(StartScripts(succeed: false));
        // One success ends the row of failures and makes 1.1.0 the kept version, so the scripts
        // saved from 1.0.0 are dropped.
        Assert.Null(StartScripts(succeed: true));
        Assert.Equal("1.1.0", File.ReadAllText(Data + "rollback/version.txt"));
        Assert.False(Directory.Exists(Data + "rollback/scripts"));

        // Two failures in a row again, but the kept version is now the failing one itself, so
        // there is nothing older to return to and no notice.
        Assert.Null(StartScripts(succeed: false));
        Assert.Null(StartScripts(succeed: false));
        Assert.Equal(ScriptsV2, LiveScripts());
        Assert.Equal("1.1.0", release.LocalVersion);
    }

    [Fact]
    public void WithoutAVersionThatEverStartedThereIsNothingToReturnToAndNothingChanges()
    {
        Directory.Delete(Data + "rollback", true);
        // Taken after the rollback folder is deleted, so that the deletion does not count as a
        // change.
        var before = release.DataSnapshot();
        StartScripts(succeed: false);
        string? notice = StartScripts(succeed: false);
        Assert.Equal("新版本 1.1.0 连续 2 次启动失败，没有可恢复的版本", notice);
        // The start record is left out of the comparison because it is the one file these calls
        // may change; all else must stay as it was.
        Assert.Equal(before.Where(kv => kv.Key != StartRecord.FileName), release.DataSnapshot().Where(kv => kv.Key != StartRecord.FileName));
    }
}
