using ZanClient.Utility;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.UI;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The sample's main panel where a player could get stuck: account names the server would refuse, a connection
/// that drops, and reward videos that end every way an ad can end. Each case must leave a
/// line on screen that says what happened, and a way on.
/// </summary>
public sealed class SampleDeadEndTests : IDisposable
{
    private readonly int ResPort = LoopbackPorts.FreeTcp();
    private readonly int ServerPort = LoopbackPorts.FreeUdp();

    private const string MainPanel = "/UICanvas/MainPanel";
    private const string Field = MainPanel + "/#input_account";
    private const string LoginButton = MainPanel + "/#btn_login";
    private const string Status = MainPanel + "/#txt_status";
    private const string AdButton = MainPanel + "/#btn_ad";
    private const string AdLine = MainPanel + "/#txt_reward";
    private const string Video = "/PhoneServices/PhoneOverlay/RewardVideo";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-dead-ends-").FullName;

    public void Dispose()
    {
        PlatformSettings.Current = new PlatformSettings();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void NamesTheServerWouldRefuseAreRefusedOnScreenAndNothingIsSent()
    {
        using var play = Boot();
        var field = Widget<InputField>(Field)!;

        // Blank names, typed over the default one and submitted with Return.
        foreach (string blank in new[] { "", "   " })
        {
            int logins = LoginsSent(play);
            Retype(play, blank);
            Assert.Equal(blank, field.text);
            play.Tap(KeyCode.Return);
            play.Frames(30);
            Assert.Equal("请输入账号 Enter an account name", TextOf(Status));
            Assert.Equal(logins, LoginsSent(play));
        }

        // The field takes no more than the server's 32 characters...
        Retype(play, new string('a', 40));
        Assert.Equal(new string('a', 32), field.text);
        // ...and where a field takes more, the script still refuses the name before sending it.
        field.characterLimit = 0;
        Retype(play, new string('b', 33));
        int before = LoginsSent(play);
        play.Click(LoginButton);
        play.Frames(30);
        Assert.Contains("longer than 32 characters", TextOf(Status));
        Assert.Equal(before, LoginsSent(play));

        // A name at the limit, Chinese included, is sent and accepted.
        string longest = "勇者" + new string('c', 30);
        Retype(play, longest);
        play.Tap(KeyCode.Return);
        Assert.True(play.RunUntil(() => play.Log.Contains($"LoginReply 0 Welcome, {longest}!")), Because(play, "the longest name did not log in"));
        Assert.Contains("Logged in", TextOf(Status));
        Assert.DoesNotContain(play.Log.Errors, line => line.Contains(".lua:", StringComparison.Ordinal));
    }

    [Fact]
    public void ALostConnectionIsMadeAgainByItselfAndTheLoginSentAgain()
    {
        using var play = Boot();
        int replies = play.Log.Lines.Count(l => l.Text.Contains("LoginReply 0", StringComparison.Ordinal));

        // Gone: whether the end of the connection is heard or the next request goes unanswered, the panel says it
        // reconnects, and "Log in" meanwhile only tries again at once.
        play.StopServer();
        play.Click(LoginButton);
        Assert.True(play.RunUntil(() => TextOf(Status).Contains("reconnecting"), 30), Because(play, "the lost connection did not show as reconnecting"));
        Assert.False(Widget<Button>(MainPanel + "/#btn_start")!.interactable);

        // Back: the client connects and logs in again by itself, once; the panel is ready for a battle.
        play.RestartServer();
        Assert.True(play.RunUntil(() => TextOf(Status).Contains("Reconnected"), 60), Because(play, "the client did not reconnect by itself"));
        Assert.Equal(replies + 1, play.Log.Lines.Count(l => l.Text.Contains("LoginReply 0", StringComparison.Ordinal)));
        Assert.True(play.RunUntil(() => Widget<Button>(MainPanel + "/#btn_start") is { interactable: true }, 10),
            Because(play, "the start button did not come back on"));
    }

    [Fact]
    public void WhenTheGameServerIsGoneTheClientLogsInThroughTheNextOneOfTheList()
    {
        using var play = Boot();
        using var next = new Zanvoria.GameServer.GameServerHost(new Zanvoria.GameServer.GameServerSettings(), TextWriter.Null);
        next.Start(0);
        ZanClient.Network.NetworkSettings.Current.MoreServers = [new ZanClient.Network.GameServerAddress("127.0.0.1", next.EndPoint!.Port)];

        play.StopServer();
        Assert.True(play.RunUntil(() => TextOf(Status).Contains("reconnecting") || TextOf(Status).Contains("Reconnected"), 30),
            Because(play, "the lost connection did not show as reconnecting"));
        Assert.True(play.RunUntil(() => TextOf(Status).Contains("Reconnected"), 60), Because(play, "the client did not log in through the next server"));
        Assert.Equal(1, next.ConnectedCount);
        Assert.True(play.Log.Contains("Connect Server Address:127.0.0.1 Port:" + next.EndPoint.Port));
    }

    [Fact]
    public void EveryRewardVideoEndsWithAFinalLineAndTheButtonStartsAnother()
    {
        using var play = Boot();

        // Watched to the end, then closed: the reward stays on the line.
        play.Click(AdButton);
        Assert.Equal("正在加载广告… Loading an ad", TextOf(AdLine));
        Assert.True(play.RunUntil(() => TextOf(AdLine).Contains("Reward: 1"), 30), Because(play, "the watched video granted nothing"));
        play.Click(Video + "/Close");
        Assert.True(play.RunUntil(() => Shown(Video) == null, 5), Because(play, "the video did not close"));
        play.Frames(10);
        Assert.Contains("Reward: 1", TextOf(AdLine));

        // A second ad, skipped: closed before its end, no reward.
        play.Click(AdButton);
        Assert.True(play.RunUntil(() => Shown(Video + "/Close") != null, 30), Because(play, "the second ad did not play"));
        play.Click(Video + "/Close");
        Assert.True(play.RunUntil(() => TextOf(AdLine).Contains("no reward"), 10), Because(play, "the skipped ad left no final line"));

        // The network reports that it could not load one.
        // Headless frames run far faster than the wall clock: a load this slow never comes within the test.
        PlatformSettings.Current.adLoadSeconds = 1e9f;
        play.Click(AdButton);
        Assert.Equal("正在加载广告… Loading an ad", TextOf(AdLine));
        Util.CallMethod("SdkManager", "OnRewardVideoAdLoadError");
        play.Frames(1);
        Assert.Equal("广告加载失败 The ad could not be loaded", TextOf(AdLine));

        // The network stays silent: the attempt ends after its wait.
        play.Click(AdButton);
        Assert.Equal("正在加载广告… Loading an ad", TextOf(AdLine));
        Assert.True(play.RunUntil(() => !TextOf(AdLine).Contains("Loading"), 30), Because(play, "the silent network left the ad loading"));
        Assert.Equal("广告无响应，请重试 The ad did not answer; try again", TextOf(AdLine));
        Assert.DoesNotContain(play.Log.Errors, line => line.Contains(".lua:", StringComparison.Ordinal));
    }

    /// <summary>The game booted and logged in under its default name.</summary>
    private HeadlessPlay Boot()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, ResPort, ServerPort);
        var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 7);
        if (!play.RunUntil(() => TextOf(Status).Contains("Logged in")))
        {
            string why = Because(play, "the game did not log in by itself");
            play.Dispose();
            Assert.Fail(why);
        }
        return play;
    }

    /// <summary>Clicks into the account field, selects what it holds and types over it (Backspace for nothing).</summary>
    private static void Retype(HeadlessPlay play, string text)
    {
        play.Click(Field);
        play.Tap(KeyCode.A, KeyCode.LeftControl);
        // The keyboard reports Backspace among the typed characters, as the window does.
        play.Type(text.Length == 0 ? "\b" : text);
    }

    private static int LoginsSent(HeadlessPlay play) =>
        play.Log.Lines.Count(l => l.Text.Contains("Logging in as", StringComparison.Ordinal));

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(40).Select(l => l.Text));
}
