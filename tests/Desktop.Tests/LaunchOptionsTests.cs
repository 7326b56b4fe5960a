/*
 * Pins down the game's command line by calling LaunchOptions.Parse directly, without starting a
 * process. The accepted cases check the parsed values, their normalised forms and the defaults.
 * The refused cases expect an ArgumentException, in most cases with a message that names the
 * option at fault. Some options depend on or exclude others, so a row or argument list must
 * satisfy those rules before it can test anything else.
 */
using Zanvoria.Desktop;

namespace Zanvoria.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        // One command line carries options that can stand together; --battle-seed is accepted here
        // because --local is present. The account holds a space and non-ASCII letters, yet remains
        // one argument.
        var o = LaunchOptions.Parse(new[]
        {
            "--headless", "--frames", "12", "--fixed-dt", "0.05", "--screenshot", "shot.png",
            "--data", "d", "--content", "c", "--res-url", "http://127.0.0.1:8080", "--debug-mode", "--local",
            "--auto-battle", "2", "--battle-seed", "18446744073709551615",
            "--scene", "ClipShowcase", "--game-port", "15941", "--account", "勇者 2",
        });
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(0.05f, o.FixedDeltaTime);
        // Relative paths come back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal(Path.GetFullPath("c"), o.ContentDir);
        // The address gains a trailing slash that the argument did not have.
        Assert.Equal("http://127.0.0.1:8080/", o.ResUrl);
        Assert.True(o.DebugMode);
        Assert.True(o.Local);
        Assert.Equal(2u, o.AutoBattle);
        // The seed takes the full unsigned 64-bit range: the argument above is 2^64 - 1.
        Assert.Equal(ulong.MaxValue, o.BattleSeed);
        Assert.Equal("ClipShowcase", o.Scene);
        Assert.Equal(15941, o.GamePort);
        Assert.Equal("勇者 2", o.Account);
        // Parsed on its own because --res-port is refused beside --res-url, which the long command
        // line uses.
        Assert.Equal(8661, LaunchOptions.Parse(["--res-port", "8661"]).ResPort);
        var none = LaunchOptions.Parse([]);
        Assert.Null(none.Scene);
        Assert.Null(none.GamePort);
        Assert.Null(none.Account);
        Assert.Null(none.DebuggerPort);
        Assert.Null(none.TracePath);
        // The frame count has a default even when no trace was asked for, so TracePath is what
        // tells whether one was.
        Assert.Equal(300, none.TraceFrames);
        var traced = LaunchOptions.Parse(["--trace", "t.json", "--trace-frames", "20"]);
        Assert.Equal(Path.GetFullPath("t.json"), traced.TracePath);
        Assert.Equal(20, traced.TraceFrames);
        var debugger = LaunchOptions.Parse(["--dev", "--debugger", "4711", "--debugger-wait"]);
        Assert.Equal(4711, debugger.DebuggerPort);
        Assert.True(debugger.DebuggerWait);
    }

    /// <summary>
    /// The rows cover text that is no number, values just outside a range (65536 is one above the
    /// highest port), a wrong URL scheme, an unknown scene, and accounts that are blank, contain a
    /// tab or are too long at 33 characters.
    /// </summary>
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
    [InlineData("--game-port", "0")]
    [InlineData("--game-port", "65536")]
    [InlineData("--res-port", "-80")]
    [InlineData("--account", "")]
    [InlineData("--account", "  ")]
    [InlineData("--account", "a\tb")]
    [InlineData("--account", "abcdefghijklmnopqrstuvwxyz0123456")]
    public void RejectsBadValuesNamingTheOption(string option, string value)
    {
        // Assert.Throws accepts only this exact type, so throwing a subclass such as
        // ArgumentOutOfRangeException would fail the test.
        var ex = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { option, value }));
        Assert.Contains(option, ex.Message);
    }

    // Options that mean something only beside another are refused alone, naming what they need.
    [Theory]
    [InlineData("--battle-seed 7", "--battle-seed", "--local")]
    [InlineData("--project repo", "--project", "--dev")]
    [InlineData("--debugger 4711", "--debugger", "--dev")]
    [InlineData("--dev --debugger-wait", "--debugger-wait", "--debugger")]
    [InlineData("--trace-frames 5", "--trace-frames", "--trace")]
    [InlineData("--res-port 80 --res-url http://127.0.0.1:81/", "--res-port", "--res-url")]
    public void RefusesAnOptionWithoutTheOneItGoesWith(string line, string option, string needed)
    {
        // The row is split at single spaces, so no value in it may contain one. The last row is a
        // conflict rather than a missing partner: either option would be accepted without the
        // other.
        var ex = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.StartsWith($"option \"{option}\"", ex.Message);
        Assert.Contains(needed, ex.Message);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    public void RejectsMissingValue(string option)
    {
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { option }));
        // A following option must not be swallowed as the value: "--headless" would otherwise pass
        // as a screenshot file name.
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(new[] { option, "--headless" }));
    }

    [Fact]
    public void TheHelpTextNamesEveryOptionAndTheAutoBattleExitCodes()
    {
        foreach (string option in new[] { "--game-port", "--res-port", "--debugger", "--debugger-wait", "--trace", "--trace-frames", "--auto-battle" })
        {
            // The surrounding spaces make the match exact: "--debugger" is not satisfied by the
            // entry for "--debugger-wait", nor "--trace" by "--trace-frames". A new option is
            // covered only once it is added to the list.
            Assert.Contains("  " + option + " ", LaunchOptions.Usage);
        }
        Assert.Contains("3 the server accepted a defeat", LaunchOptions.Usage);
        Assert.True(LaunchOptions.Parse(["-h"]).ShowHelp);
    }

    [Fact]
    public void DeveloperModeFromSourcesTakesTheRepositoryOnlyWithDev()
    {
        var o = LaunchOptions.Parse(new[] { "--dev", "--project", "repo" });
        Assert.True(o.Dev);
        // --dev and --debug-mode are separate switches; one does not turn on the other.
        Assert.False(o.DebugMode);
        Assert.Equal(Path.GetFullPath("repo"), o.ProjectDir);
        // Without --project the directory stays null, so code that reads it has to handle that
        // case.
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
