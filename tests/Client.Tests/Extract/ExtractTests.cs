/*
 * Exercises the first-start extraction that copies the packaged files listed in files.txt from a
 * content folder to the data folder and unpacks script archives there. Each test lays out both
 * folders under a temporary root, builds a `PipelineWorld` over them, starts it with an
 * `extractOnly` callback and runs frames until that callback or an error arrives. The results are
 * read from the disk, the log and the recorded status and detail texts.
 * `ExtractManager.IsResNeedExtract` then tells whether another start would extract again.
 */
using System.Text;
using ZanClient.Component;
using ZanClient.Manager;
using Zanvoria.Client.Tests.Update;
using Zanvoria.Client.Tests.Zip;

namespace Zanvoria.Client.Tests.Extract;

public sealed class ExtractTests : IDisposable
{
    private const string FirstRunText = "首次进入游戏加载资源，请稍等...(此过程不消耗流量)\nFirst start: loading the resources (no data used)…";
    private const string PrepareText = "正在准备资源，请稍等...(此过程不消耗流量)\nPreparing the resources (no data used)…";
    private readonly string root = Directory.CreateTempSubdirectory("zan-extract-").FullName;
    private readonly string content;
    private readonly string data;

    public ExtractTests()
    {
        // Both paths end in "/" because the tests append file names by plain concatenation. The
        // data folder is not created here, since some tests need it to be absent.
        content = Path.Combine(root, "content") + "/";
        data = Path.Combine(root, "data") + "/";
        Directory.CreateDirectory(content);
        File.WriteAllText(content + "version.txt", "1.0.0");
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleaning up does not turn a
        // passed test into a failure.
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Either the scripts folder or the list alone is not enough: only the last row, with both
    /// present, needs no extraction.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> NeedCases => new()
    {
        // data folder, scripts/, files.txt → extraction needed
        { false, false, false, true },
        { true, false, true, true },
        { true, true, false, true },
        { true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(NeedCases))]
    public void ExtractionIsNeededUnlessTheDataFolderHasScriptsAndTheList(bool folder, bool scripts, bool list, bool needed)
    {
        if (folder)
        {
            Directory.CreateDirectory(data);
        }
        if (scripts)
        {
            Directory.CreateDirectory(data + "scripts");
        }
        if (list)
        {
            File.WriteAllText(data + "files.txt", "");
        }
        using var world = World();
        Assert.Equal(needed, new ExtractManager().IsResNeedExtract());
    }

    [Fact]
    public void TenLinesWithTwoBlankCopyEightFilesAndEndAtEightOfTen()
    {
        // Eight files plus blank lines after the third and sixth make ten lines. The blank ones
        // count towards the total but copy nothing, so the progress stops at 8/10 (80%) although
        // the extraction succeeded.
        var lines = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            string path = $"res/b{i}.zab";
            Write(content + path, "bundle " + i);
            lines.Add($"{path}|{new string('0', 32)}|0|8");
            if (i is 2 or 5)
            {
                lines.Add("");
            }
        }
        File.WriteAllText(content + "files.txt", string.Join("\r\n", lines));
        Directory.CreateDirectory(data + "old");
        File.WriteAllText(data + "old/stale.txt", "from an earlier install");

        using var world = World();
        bool ok = false;
        world.Start(extractOnly: () => ok = true);
        Assert.True(world.Run(() => ok));

        Assert.Equal("8/10 (80%)", world.DescTexts[^1]);
        Assert.Equal(FirstRunText, world.StatusTexts[^1]);
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal("bundle " + i, File.ReadAllText(data + $"res/b{i}.zab"));
        }
        Assert.False(Directory.Exists(data + "old"));
        // version.txt is not named in files.txt, yet it has to be copied as well.
        Assert.Equal("1.0.0", File.ReadAllText(data + "version.txt"));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void ExtractionEmptiesTheDataFolderButKeepsTheRunsLogFileAndTheAccountCredentials()
    {
        // An empty list leaves nothing to copy, so the test sees just the emptying of the data
        // folder.
        File.WriteAllText(content + "files.txt", "");
        Directory.CreateDirectory(data + "old");
        File.WriteAllText(data + "accounts.json", "{\"last\": \"hero\"}");
        File.WriteAllText(data + "old/stale.zv", "x");
        File.WriteAllText(data + "stale.txt", "x");
        // Must come before the `Info` call, so that the line goes to a log file inside the folder
        // about to be emptied.
        Zanvoria.Engine.Log.SetFileFolder(data);
        Zanvoria.Engine.Log.Info("written before the extraction");
        try
        {
            using var world = World();
            bool ok = false;
            world.Start(extractOnly: () => ok = true);
            Assert.True(world.Run(() => ok));

            Assert.False(Directory.Exists(data + "old"));
            Assert.False(File.Exists(data + "stale.txt"));
            Assert.Contains("written before the extraction", File.ReadAllText(data + Zanvoria.Engine.Log.FileName));
            Assert.Equal("{\"last\": \"hero\"}", File.ReadAllText(data + "accounts.json"));
        }
        finally
        {
            // The log folder is static state. It is reset before `Dispose` deletes the folder it
            // points to.
            Zanvoria.Engine.Log.SetFileFolder(null);
        }
    }

    [Fact]
    public void AScriptArchiveIsCopiedUnpackedIntoPlaceAndDeleted()
    {
        // The 3 in the archive's name counts files: the folder entry "ui/" is left out, which is
        // why the progress ends at 3/3.
        ZipTestFiles.Archive(content + "scripts_3.zip", "Main.lua", "ui/", "ui/Login.lua", "ui/Battle.lua");
        File.WriteAllText(content + "files.txt", "scripts_3.zip|" + new string('0', 32) + "|0|100\r\n");

        using var world = World();
        bool ok = false;
        world.Start(extractOnly: () => ok = true);
        Assert.True(world.Run(() => ok));

        Assert.True(File.Exists(data + "scripts/ui/Battle.lua"));
        Assert.False(File.Exists(data + "scripts_3.zip"));
        Assert.False(Directory.Exists(data + "scripts.unpacking"));
        Assert.Contains(PrepareText, world.StatusTexts);
        Assert.Equal("3/3 (100%)", world.DescTexts[^1]);
        Assert.False(new ExtractManager().IsResNeedExtract());
    }

    [Fact]
    public void AStartStoppedMidUnpackLeavesNoScriptsFolderSoTheNextStartExtractsAgain()
    {
        ZipTestFiles.Archive(content + "scripts_12.zip", Enumerable.Range(1, 12).Select(i => $"m{i}.lua").ToArray());
        File.WriteAllText(content + "files.txt", "scripts_12.zip|" + new string('0', 32) + "|0|100\r\n");

        // One report a frame, so the start can be stopped with the unpack half reported.
        CZip.ReportBudgetPerFrame = TimeSpan.Zero;
        try
        {
            using var stopped = World();
            stopped.Start(extractOnly: () => { });
            // 5 of 12 is 41.67 percent, and the text cuts the fraction off instead of rounding up
            // to 42.
            Assert.True(stopped.Run(() => stopped.DescTexts.Contains("5/12 (41%)")));
            // Entries are unpacked into scripts.unpacking, and scripts appears only once the
            // unpack is complete. As `IsResNeedExtract` looks for scripts, a half-finished unpack
            // can't pass for a finished one.
            Assert.False(Directory.Exists(data + "scripts"));
            Assert.True(new ExtractManager().IsResNeedExtract());
            // The worker of the stopped start is let finish, as a killed process's would be gone.
            Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(data + "scripts.unpacking").Length == 12, TimeSpan.FromSeconds(10)));
        }
        finally
        {
            // The budget is static, so it has to be restored even after a failed assert, or later
            // unpacks would also report once a frame.
            CZip.ReportBudgetPerFrame = CZip.DefaultReportBudget;
        }

        // The second start finds the twelve files left in scripts.unpacking and has to finish
        // despite them.
        using var again = World();
        bool ok = false;
        again.Start(extractOnly: () => ok = true);
        Assert.True(again.Run(() => ok));
        Assert.Equal(12, Directory.GetFiles(data + "scripts").Length);
        Assert.False(Directory.Exists(data + "scripts.unpacking"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the content of files.txt and a part of the
    /// expected error. In the "short archive" row, for example, scripts_5.zip is built with three
    /// files, so its name and its content disagree.
    /// </summary>
    public static TheoryData<string, string, string> FailingPackages => new()
    {
        { "malformed place", "res/a.zab|d|zero|1\r\n", "malformed line" },
        { "climbing path", "../outside.txt|d|0|1\r\n", "would land outside the data folder" },
        { "absolute path", "/tmp/outside.txt|d|0|1\r\n", "would land outside the data folder" },
        { "missing file", "res/missing.zab|d|0|1\r\n", "cannot copy" },
        { "short archive", "scripts_5.zip|d|0|1\r\n", "holds 3 files but its name states 5" },
        { "bad archive name", "scripts_x_2.zip|d|0|1\r\n", "is not of the form" },
        { "damaged entry", "scripts_3.zip|d|0|1\r\n", "entry \"b.lua\" is damaged" },
    };

    [Theory]
    [MemberData(nameof(FailingPackages))]
    public void AFailureEndsWithAnErrorOnScreenAndTheNextStartExtractsAgain(string what, string list, string reason)
    {
        // All three archives are present in every case, but the list names at most one of them. In
        // scripts_3.zip the damaged b.lua is the second entry, so the unpack fails after a good
        // one.
        ZipTestFiles.Archive(content + "scripts_5.zip", "a.lua", "b.lua", "c.lua");
        ZipTestFiles.Archive(content + "scripts_x_2.zip", "a.lua", "b.lua");
        ZipTestFiles.StoredWithDamage(content + "scripts_3.zip", "b.lua", "a.lua", "b.lua", "c.lua");
        File.WriteAllText(content + "files.txt", list);
        // The climbing path "../outside.txt", taken from the data folder, leads to exactly this
        // file; if it were written, "mine" would be lost.
        File.WriteAllText(root + "/outside.txt", "mine");

        using var world = World();
        bool ok = false;
        world.Start(extractOnly: () => ok = true);
        world.Run(() => world.Log.Errors.Count > 0, 20);
        // A few more frames let the error reach the screen, and would also reveal a success
        // callback that came after the failure.
        world.RunFrames(3);

        Assert.False(ok, what);
        Assert.Contains(world.Log.Errors, e => e.StartsWith("解包失败!>", StringComparison.Ordinal) && e.Contains(reason));
        Assert.Equal("资源解压失败，请重新启动游戏\nThe resources could not be unpacked; please restart the game", world.StatusTexts[^1]);
        Assert.Contains(reason, world.DescTexts[^1]);
        Assert.Equal("mine", File.ReadAllText(root + "/outside.txt"));
        Assert.False(Directory.Exists(data + "scripts"));
        Assert.True(new ExtractManager().IsResNeedExtract());
        Assert.Null(InstallJournal.Recover(data));
        Assert.False(Directory.Exists(data + "scripts.unpacking"));
    }

    [Fact]
    public void AGameWithoutItsPackagedResourcesSaysSoAndKeepsTheDataFolder()
    {
        // The content folder has its version.txt but no files.txt. A working extraction empties
        // the data folder, so the missing package must be noticed before that step for this file
        // to survive.
        Write(data + "res/kept.zv", "player data");

        using var world = World();
        bool ok = false;
        world.Start(extractOnly: () => ok = true);
        world.Run(() => world.Log.Errors.Count > 0, 20);

        Assert.False(ok);
        Assert.Contains(world.Log.Errors, e => e.Contains("the packaged resources are missing"));
        Assert.Equal("player data", File.ReadAllText(data + "res/kept.zv"));
    }

    private PipelineWorld World() => new(data, content, "http://127.0.0.1:1/", "");

    private static void Write(string path, string text)
    {
        // Creates the parent folders first, as paths such as res/b0.zab lie in folders that don't
        // exist yet. `Encoding.UTF8` puts a byte order mark in the file, which `File.ReadAllText`
        // strips again when the tests compare.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, Encoding.UTF8);
    }
}
