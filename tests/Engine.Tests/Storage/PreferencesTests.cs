/*
 * Exercises the static preference store against a JSON file in a temporary folder. The constructor
 * points the store at a new path for each test. Assigning FilePath, even to the same path, drops
 * what is in memory and makes later reads come from the disk, and that is how the tests tell saved
 * values from unsaved ones. Failures are checked through the captured log and the result of Save.
 */
using Zanvoria.Engine.Tests.Serialization;

namespace Zanvoria.Engine.Tests.Storage;

public class PreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture capture;
    private readonly string file;

    public PreferencesTests()
    {
        Log.ConsoleOutput = false;
        capture = Log.Capture();
        // Nothing here creates the config folder, so a first Save has to create it before it can
        // write.
        file = Path.Combine(folder.Path, "config", "prefs.json");
        Preferences.FilePath = file;
    }

    public void Dispose()
    {
        capture.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_save_and_reload_and_a_key_holds_one_value()
    {
        Preferences.SetInt("Zanvoria_BackSound", 1);
        Preferences.SetFloat("volume", 0.75f);
        Preferences.SetString("Zanvoria__account", "名字 & \"quotes\"");
        Preferences.SetInt("replaced", 5);
        Preferences.SetString("replaced", "now text");
        Assert.True(Preferences.Save());

        Preferences.FilePath = file;
        Assert.Equal(1, Preferences.GetInt("Zanvoria_BackSound"));
        Assert.Equal(0.75f, Preferences.GetFloat("volume"));
        Assert.Equal("名字 & \"quotes\"", Preferences.GetString("Zanvoria__account"));
        Assert.Equal("now text", Preferences.GetString("replaced"));
        // The key was first an int and then a string. The later type replaced the earlier one, so
        // an int read falls back to its default.
        Assert.Equal(-1, Preferences.GetInt("replaced", -1));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
        Assert.False(Preferences.HasKey("missing"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Delete_removes_keys_and_only_a_save_changes_the_file()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.Save();
        Preferences.DeleteKey("a");
        Assert.False(Preferences.HasKey("a"));
        // The deletion was not saved, so the reload brings "a" back from the file.
        Preferences.FilePath = file;
        Assert.True(Preferences.HasKey("a"));

        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.FilePath = file;
        Assert.False(Preferences.HasKey("b"));
    }

    [Fact]
    public void Saving_goes_through_a_temporary_file_and_leaves_none_behind()
    {
        Preferences.SetString("k", "v1");
        Preferences.Save();
        // Simulates a save that broke off halfway. The next Save must overwrite the leftover and
        // not stumble over it.
        File.WriteAllText(file + ".tmp", "stale half-written file");
        Preferences.SetString("k", "v2");
        Assert.True(Preferences.Save());
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Contains("v2", File.ReadAllText(file));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    /// <summary>
    /// The rows are JSON that is cut off, a root that is not an object, and a value of the wrong
    /// type.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"a\": 1 ")]
    [InlineData("[]")]
    [InlineData("{ \"ints\": { \"a\": \"text\" } }")]
    public void A_corrupt_file_is_logged_kept_aside_and_treated_as_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
        Preferences.FilePath = file;

        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(capture.Errors, e => e.Contains("corrupt"));
        // The damaged text must survive under another name, because the Save below writes a new
        // file to the old path.
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));

        Preferences.SetInt("a", 2);
        Assert.True(Preferences.Save());
        Preferences.FilePath = file;
        Assert.Equal(2, Preferences.GetInt("a"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_reported()
    {
        string blocker = Path.Combine(folder.Path, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        // The parent of this path is a file, so no folder can be made there and the write fails
        // without any change to permissions.
        Preferences.FilePath = Path.Combine(blocker, "prefs.json");
        Preferences.SetInt("a", 1);
        Assert.False(Preferences.Save());
        Assert.Contains(capture.Errors, e => e.Contains("cannot be saved"));
    }
}
