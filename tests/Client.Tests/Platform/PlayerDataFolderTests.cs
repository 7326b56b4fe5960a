namespace Zanvoria.Client.Tests.Platform;

/// <summary>The player's data folder of a release follows the XDG base directory rules.</summary>
public class PlayerDataFolderTests
{
    public static TheoryData<string?, string?, string> Folders => new()
    {
        // XDG_DATA_HOME, HOME, the folder.
        { "/data/alice", "/home/alice", "/data/alice/zanvoria" },
        { null, "/home/alice", "/home/alice/.local/share/zanvoria" },
        { "", "/home/alice", "/home/alice/.local/share/zanvoria" },
        // A relative XDG_DATA_HOME is invalid by the rules and is ignored, rather than resolved against the working folder.
        { "relative/share", "/home/alice", "/home/alice/.local/share/zanvoria" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheFolderComesFromXdgDataHomeElseHome(string? dataHome, string? home, string folder)
    {
        Assert.Equal(folder, PlayerDataFolder.Resolve(Environment(dataHome, home)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("home")]
    public void WithoutAnAbsoluteHomeTheErrorNamesTheOption(string? home)
    {
        var e = Assert.Throws<InvalidOperationException>(() => PlayerDataFolder.Resolve(Environment(null, home)));
        Assert.Contains("--data DIR", e.Message);
    }

    private static Func<string, string?> Environment(string? dataHome, string? home) =>
        name => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "HOME" => home,
            _ => null,
        };
}
