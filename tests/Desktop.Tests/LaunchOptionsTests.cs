using Zanvoria.Desktop;

namespace Zanvoria.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--headless", "--frames", "12", "--fixed-dt", "0.05", "--screenshot", "shot.png",
            "--data", "d", "--content", "c", "--res-url", "http://127.0.0.1:8080", "--debug-mode", "--local",
            "--auto-battle", "2", "--battle-seed", "18446744073709551615",
            "--scene", "ClipShowcase", "--account", "勇者 2",
        });
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(0.05f, o.FixedDeltaTime);
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal(Path.GetFullPath("c"), o.ContentDir);
        Assert.Equal("http://127.0.0.1:8080/", o.ResUrl);
        Assert.True(o.DebugMode);
        Assert.True(o.Local);
        Assert.Equal(2u, o.AutoBattle);
        Assert.Equal(ulong.MaxValue, o.BattleSeed);
        Assert.Equal("ClipShowcase", o.Scene);
        Assert.Equal("勇者 2", o.Account);
        Assert.Null(LaunchOptions.Parse([]).Scene);
        Assert.Null(LaunchOptions.Parse([]).Account);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--res-url", "ftp://host/")]
    [InlineData("--res-url", "not a url")]
    [InlineData("--auto-battle", "0")]
    [InlineData("--auto-battle", "first")]
    [InlineData("--battle-seed", "-1")]
    [InlineData("--scene", "Battle")]
    [InlineData("--account", "")]
    [InlineData("--account", "  ")]
    [InlineData("--account", "a\tb")]
    [InlineData("--account", "abcdefghijklmnopqrstuvwxyz0123456")]
    public void RejectsBadValuesNamingTheOption(string option, string value)
    {
        var ex = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { option, value }));
        Assert.Contains(option, ex.Message);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    public void RejectsMissingValue(string option)
    {
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { option }));
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { option, "--headless" }));
    }

    [Fact]
    public void DeveloperModeFromSourcesTakesTheRepositoryOnlyWithDev()
    {
        var o = LaunchOptions.Parse(new[] { "--dev", "--project", "repo" });
        Assert.True(o.Dev);
        Assert.False(o.DebugMode);
        Assert.Equal(Path.GetFullPath("repo"), o.ProjectDir);
        Assert.Null(LaunchOptions.Parse(new[] { "--dev" }).ProjectDir);
        var ex = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { "--project", "repo" }));
        Assert.Contains("--dev", ex.Message);
    }

    [Fact]
    public void RejectsUnknownOption()
    {
        var ex = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { "--fullscreen" }));
        Assert.Contains("--fullscreen", ex.Message);
    }
}
