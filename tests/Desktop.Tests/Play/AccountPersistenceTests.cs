using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The executable, headless, with its local servers: what a player wins is still there after the game and its
/// server start again, the device keeps its credential out of every log, and another device without it is refused.
/// </summary>
public sealed partial class AccountPersistenceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-accounts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [GeneratedRegex(@"^Profile: gold (\d+), exp (\d+), heroes ((?:\d+:\d+/\d+ ?)+), unlocked ([\d ]+)$", RegexOptions.Multiline)]
    private static partial Regex ProfileLine();

    private (int ExitCode, string Output) Play(string game, string content, string device) =>
        HeadlessGameTests.Run("--headless", "--local", "--game", game, "--content", content,
            "--data", Path.Combine(folder, device), "--server", Path.Combine(folder, "no-server"),
            "--account", "keeper", "--auto-battle", "1", "--battle-seed", "42", "--frames", "100000000");

    private static (long Gold, long Exp, string Heroes) Profile(string output)
    {
        Match line = ProfileLine().Match(output);
        Assert.True(line.Success, "no profile line in:\n" + output);
        return (long.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture),
            line.Groups[3].Value.Trim());
    }

    [Fact]
    public void Rewards_outlast_a_restart_and_a_device_without_the_credential_is_refused()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());

        var first = Play(game, content, "device-a");
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("Battle report accepted: the server's replay ends in victory", first.Output);
        var before = Profile(first.Output);
        Assert.True(before.Gold > 0, first.Output);

        // The device keeps the credential the server issued, readable by its owner only, and names it nowhere else.
        string store = Path.Combine(folder, "device-a", "accounts.json");
        using (JsonDocument kept = JsonDocument.Parse(File.ReadAllText(store)))
        {
            string credential = kept.RootElement.GetProperty("credentials").GetProperty("keeper").GetString()!;
            Assert.True(credential.Length >= 20, "the credential is too short to be a secret");
            Assert.DoesNotContain(credential, first.Output);
            Assert.DoesNotContain(credential, File.ReadAllText(Path.Combine(folder, "device-a", "log.txt")));
        }
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store));
        }

        // Game and server start again: the account is the one that won, and the next victory adds to it.
        var second = Play(game, content, "device-a");
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("LoginReply 0", second.Output);
        var after = Profile(second.Output);
        Assert.True(after.Gold > before.Gold && after.Exp > before.Exp, $"{before} then {after}:\n{second.Output}");
        Assert.NotEqual(before.Heroes, after.Heroes);

        // Another device under the same name, without the credential: refused, on screen, and the run says so.
        var other = Play(game, content, "device-b");
        Assert.True(other.ExitCode == 7, other.Output);
        Assert.Contains("LoginReply 3", other.Output);
        Assert.Contains("登录被拒绝：请输入此账号的密码 Login refused: enter this account's password", other.Output);
        Assert.DoesNotContain("Battle turn", other.Output);
        Assert.False(File.Exists(Path.Combine(folder, "device-b", "accounts.json")) &&
                     File.ReadAllText(Path.Combine(folder, "device-b", "accounts.json")).Contains("\"keeper\":", StringComparison.Ordinal));
    }
}
