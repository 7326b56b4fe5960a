/*
 * Pins down the results of the static Util helpers, mostly at the inputs where they behave
 * unexpectedly: empty text, short versions, duplicate entries, missing files. Many tests just call
 * a helper and compare. Those that touch process-wide state, such as Preferences.FilePath,
 * Util.DataPathOverride or AppConst.DebugMode, do so within the lifetime of a ClientWorld. The
 * file tests make their own temporary files and delete them at the end.
 */
using ZanClient.Define;
using ZanClient.Utility;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Utility;

public class UtilTests
{
    [Fact]
    public void PreferenceKeysCarryTheApplicationPrefix()
    {
        using var world = new ClientWorld(withSampleResources: false);
        // Redirected before DeleteAll, which would otherwise clear whatever preferences file was
        // set before.
        Preferences.FilePath = Path.Combine(world.Folder, "prefs.json");
        Preferences.DeleteAll();

        Assert.Equal("Zanvoria__bgm", Util.GetKey("bgm"));
        Util.SetInt("bgm", 3);
        Assert.Equal(3, Util.GetInt("bgm"));
        Assert.True(Preferences.HasKey("Zanvoria__bgm"));
        Assert.False(Preferences.HasKey("bgm"));
        // Stored under the same key as the number 3 above, so it replaces it: GetInt on the key
        // then gives 0, neither the old number nor an exception.
        Util.SetString("bgm", "calm");
        Assert.Equal("calm", Util.GetString("bgm"));
        Assert.Equal(0, Preferences.GetInt("Zanvoria__bgm"));
        Util.RemoveData("bgm");
        Assert.False(Util.HasKey("bgm"));
        // A removed text reads as an empty string, not null.
        Assert.Equal("", Util.GetString("bgm"));
    }

    /// <summary>
    /// The two checks are not interchangeable. Empty text passes IsNumber but not IsNumeric, and
    /// the Arabic-Indic digits for 34 pass IsNumeric but not IsNumber.
    /// </summary>
    [Theory]
    [InlineData("", false, true)]
    [InlineData("12", true, true)]
    [InlineData("12a", false, false)]
    [InlineData("٣٤", true, false)]
    public void TextTests(string text, bool numeric, bool number)
    {
        Assert.Equal(numeric, Util.IsNumeric(text));
        Assert.Equal(number, Util.IsNumber(text));
    }

    [Fact]
    public void IsNumericOfNothingIsFalse() => Assert.False(Util.IsNumeric(null));

    /// <summary>
    /// Three parts are shown: a fourth is dropped, and a missing third leaves its dot behind, so
    /// "2.5" becomes "2.5.".
    /// </summary>
    [Theory]
    [InlineData("1.2.3.4", "1.2.3")]
    [InlineData("10.0.7", "10.0.7")]
    [InlineData("2.5", "2.5.")]
    public void VersionTexts(string text, string shown)
    {
        Assert.Equal(shown, Util.InitVersionInfo(text)!.ToString());
    }

    [Fact]
    public void EmptyVersionTextGivesNothingAndAMissingFileToo()
    {
        Assert.Null(Util.InitVersionInfo(""));
        // The fresh Guid makes sure that no such file exists; the result is null, not an
        // exception.
        Assert.Null(Util.GetVersionInfo(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".txt")));
    }

    [Fact]
    public void DigestsAreLowercaseHexOf32Characters()
    {
        // "a" has the MD5 0cc175b9c0f1b6a831c399e269772661: its first byte is below 16.
        Assert.Equal("0cc175b9c0f1b6a831c399e269772661", Util.md5("a"));
        // Both helpers must turn non-ASCII text into the same bytes before hashing, or these
        // digests would differ.
        Assert.Equal(Util.md5("中文"), Util.HashToMD5Hex("中文"));
        string file = Path.GetTempFileName();
        File.WriteAllText(file, "a");
        Assert.Equal("0cc175b9c0f1b6a831c399e269772661", Util.md5file(file));
        File.Delete(file);
        // The file was just deleted, so reading fails; callers get an exception whose message
        // starts with the helper's own prefix. ThrowsAny accepts any exception type.
        var e = Assert.ThrowsAny<Exception>(() => Util.md5file(file));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    /// <summary>
    /// The sizes cover an empty file, one that power-of-two buffers up to 64 KiB divide evenly, and
    /// one that ends in a partial block: 200,001 = 3 × 65,536 + 3,393.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(65_536)]
    [InlineData(200_001)]
    public void FileDigestsMatchTheDigestOfTheWholeContentFileAfterFile(int size)
    {
        var content = new byte[size];
        // Seeded with the size, so a failing case has the same bytes on each run.
        new Random(size).NextBytes(content);
        string file = Path.GetTempFileName();
        string other = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, content);
            File.WriteAllText(other, "a");
            string expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(content));
            Assert.Equal(expected, Util.md5file(file));
            // The digest of one file leaves nothing behind for the next.
            Assert.Equal("0cc175b9c0f1b6a831c399e269772661", Util.md5file(other));
            // The long file is read again after the short one, so state left by either read would
            // show.
            Assert.Equal(expected, Util.md5file(file));
        }
        finally
        {
            File.Delete(file);
            File.Delete(other);
        }
    }

    [Fact]
    public void Base64RoundTripsUtf8()
    {
        // The two characters are six bytes in UTF-8, which gives eight Base64 characters without
        // padding.
        Assert.Equal("5Lit5paH", Util.Encode("中文"));
        Assert.Equal("中文", Util.Decode("5Lit5paH"));
    }

    [Fact]
    public void TimeHelpers()
    {
        Assert.Equal(14, Util.RandomTime().Length);
        // Arguments are evaluated left to right, so the clock for the bounds is read after
        // GetTime. The upper bound therefore needs only 1 ms for rounding, and the lower one
        // tolerates a minute's delay.
        Assert.InRange(Util.GetTime(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(Util.Random(2f, 3f), 2f, 3f);
        }
        // Equal bounds are allowed and give that value.
        Assert.Equal(5f, Util.Random(5f, 5f));
    }

    [Fact]
    public void LuaPathIgnoresTheEnding()
    {
        using var world = new ClientWorld(withSampleResources: false);
        // The ending is added only where it is missing, so both spellings name one file.
        Assert.Equal(Util.LuaPath("ui/Login"), Util.LuaPath("ui/Login.lua"));
        Assert.EndsWith("/lua/ui/Login.lua", Util.LuaPath("ui/Login"));
    }

    [Fact]
    public void DataFolderFollowsTheMode()
    {
        using var world = new ClientWorld(withSampleResources: false);
        // Cleared so that DataPath is worked out from the mode. Debug mode gives a folder inside
        // Application.DataPath, the other mode one beside it; both end in a slash.
        Util.DataPathOverride = null;
        AppConst.DebugMode = true;
        Assert.Equal(Application.DataPath + "/res/", Util.DataPath);
        AppConst.DebugMode = false;
        Assert.Equal(Path.GetDirectoryName(Application.DataPath) + "/PersistentData/", Util.DataPath);
    }

    [Fact]
    public void FileListMapsNamesToPlaces()
    {
        string file = Path.GetTempFileName();
        // The third field gives the place: 1 becomes DataDisk and 0 becomes StreamAsset. The empty
        // line is skipped and the spaces around the second entry are trimmed.
        File.WriteAllText(file, "res/a.zab|0cc1|1|10\r\n\r\n  scripts_1.zip|ffff|0|20  \r\n");
        var list = Util.GetFileList(file);
        Assert.Equal(ResPlaceType.DataDisk, list["res/a.zab"]);
        Assert.Equal(ResPlaceType.StreamAsset, list["scripts_1.zip"]);

        // A name listed twice is an error, not a case of the last one winning; a line with too few
        // fields is a FormatException.
        File.WriteAllText(file, "a|x|1|1\r\na|y|1|1\r\n");
        Assert.Throws<ArgumentException>(() => Util.GetFileList(file));
        File.WriteAllText(file, "a|x\r\n");
        Assert.Throws<FormatException>(() => Util.GetFileList(file));
        File.Delete(file);
    }

    [Fact]
    public void CopyDirSkipsTheFilteredExtensionAtEveryDepth()
    {
        string src = Directory.CreateTempSubdirectory().FullName;
        string dst = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString());
        Directory.CreateDirectory(Path.Combine(src, "a", "b"));
        File.WriteAllText(Path.Combine(src, "top.lua"), "1");
        File.WriteAllText(Path.Combine(src, "top.meta"), "1");
        File.WriteAllText(Path.Combine(src, "a", "b", "deep.meta"), "1");
        File.WriteAllText(Path.Combine(src, "a", "b", "deep.lua"), "1");

        // The target folder does not exist yet; CopyDir creates it together with the nested ones.
        Util.CopyDir(src, dst, ".meta");

        Assert.True(File.Exists(Path.Combine(dst, "top.lua")));
        Assert.True(File.Exists(Path.Combine(dst, "a", "b", "deep.lua")));
        Assert.Empty(Directory.GetFiles(dst, "*.meta", SearchOption.AllDirectories));
        // A missing source is passed over without an exception, and no empty target folder is left
        // behind.
        Util.CopyDir(Path.Combine(src, "missing"), Path.Combine(dst, "x"), ".meta");
        Assert.False(Directory.Exists(Path.Combine(dst, "x")));
        Directory.Delete(src, true);
        Directory.Delete(dst, true);
    }
}
