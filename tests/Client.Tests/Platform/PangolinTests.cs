/*
 * Runs the simulated reward-video SDK through SdkManager and checks which events reach the
 * scripts, in which order, and what goes to the log only. PlatformWorld supplies short delays, a
 * script that records each event as a line, and the log capture. A test loads an ad, runs frames
 * until it is loaded and cached, shows it, and closes it through the player's button. Time passes
 * only in RunSeconds, so nothing is reported until frames run. The last test skips the simulation
 * and calls the listeners directly.
 */
using ZanClient.Platform;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Platform;

public class PangolinTests
{
    /// <summary>
    /// Platform number given to SdkManager; with it, the calls end up in pangolinSdk.
    /// </summary>
    private const int Pangolin = 1;

    [Fact]
    public void AVideoWatchedToTheEndReportsEveryEventInOrder()
    {
        using var world = new PlatformWorld();

        world.Sdk.LoadVedioRewardAd(Pangolin, "901121365", "coins");
        Assert.Empty(world.Events);
        // Both delays together are 0.2 s, or 6 frames at 30 per second; RunSeconds adds one more.
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);
        Assert.Equal(["OnRewardVideoAdLoad", "OnRewardVideoCached"], world.Events);
        Assert.NotNull(world.Sdk.pangolinSdk!.rewardAd);

        Assert.True(world.Sdk.ShowVedioRewardAd(Pangolin));
        world.RunSeconds(PlatformWorld.VideoSeconds);
        RewardVideoPlayer player = world.Sdk.pangolinSdk.rewardAd!.Player!;
        Assert.True(player.IsFinished);
        Assert.Equal(["Pangolin", "Reward earned", "Close"], player.GetComponentsInChildren<Zanvoria.Engine.UI.Text>().Select(t => t.text));
        player.CloseButton!.onClick.Invoke();
        world.RunSeconds(0.05f);

        // The reward "3 gem" comes from adRewardAmount and adRewardName in PlatformWorld's
        // settings, not from the "coins" passed to the load. Verification arrives before
        // completion, and the close event only after the button is pressed.
        Assert.Equal(
            ["OnRewardVideoAdLoad", "OnRewardVideoCached", "OnRewardVideoAdShow", "OnRewardVideoAdVerify true 3 gem",
             "OnRewardVideoAdComplete", "OnRewardVideoAdClose"],
            world.Events);
        // Closing lets go of the held ad, which is what allows another load.
        Assert.Null(world.Sdk.pangolinSdk.rewardAd);
        Assert.True(world.Log.Contains("OnRewardVideoAdLoad12123313!!!!!!!!!!!!!!"));
        Assert.True(world.Log.Contains("verify:True amount:3 name:gem"));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void ClosingBeforeTheEndGrantsNothingAndLetsANewAdLoad()
    {
        using var world = new PlatformWorld();
        world.Sdk.LoadVedioRewardAd(Pangolin, "901121365", "coins", "player-7", 2, "extra");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);
        // The user id and the extra text travel in the slot; "coins" and 2 do not show up in it.
        Assert.Equal(new AdSlot("901121365", true, 1080, 1920, "player-7", "extra", AdOrientation.Vertical),
            world.Sdk.pangolinSdk!.rewardAd!.Slot);

        world.Sdk.ShowVedioRewardAd(Pangolin);
        world.RunSeconds(0.05f);
        world.Sdk.pangolinSdk.rewardAd!.Player!.CloseButton!.onClick.Invoke();
        // The close came after about 3 frames of a 0.2 s video. Running on for the full length
        // shows that no verify or complete event arrives late.
        world.RunSeconds(PlatformWorld.VideoSeconds);

        Assert.Equal(["OnRewardVideoAdLoad", "OnRewardVideoCached", "OnRewardVideoAdShow", "OnRewardVideoAdClose"], world.Events);
        world.Sdk.LoadVedioRewardAd(Pangolin, "901121365", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds);
        // Only the load delay has passed, so the cached event has not followed yet and the load
        // event is the last one.
        Assert.Equal("OnRewardVideoAdLoad", world.Events[^1]);
    }

    [Fact]
    public void ASecondLoadWhileAnAdIsHeldIsRefusedAndStartsNothing()
    {
        using var world = new PlatformWorld();
        world.Sdk.LoadVedioRewardAd(Pangolin, "901121365", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);

        world.Sdk.LoadVedioRewardAd(Pangolin, "901121365", "coins");
        // Waits as long as a real load would take, so a second load that had started would add its
        // events to the list.
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);

        // The expected message says that the ad has already been loaded.
        Assert.Equal(["广告已经加载"], world.Log.Errors);
        Assert.Equal(["OnRewardVideoAdLoad", "OnRewardVideoCached"], world.Events);
    }

    [Fact]
    public void ShowingBeforeAnyLoadIsRefusedInTheLogOnly()
    {
        using var world = new PlatformWorld();

        Assert.False(world.Sdk.ShowVedioRewardAd(Pangolin));
        world.RunSeconds(0.05f);

        // The expected message asks for an ad to be loaded first. It must not appear as a toast,
        // and the scripts hear nothing.
        Assert.Equal(["请先加载广告"], world.Log.Errors);
        Assert.Null(PhoneServices.Instance.ToastText);
        Assert.Empty(world.Events);
    }

    [Fact]
    public void AFailedLoadReportsTheLoadErrorWithTheDetailsInTheLogOnly()
    {
        using var world = new PlatformWorld();

        world.Sdk.LoadVedioRewardAd(Pangolin, "", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);

        Assert.Equal(["OnRewardVideoAdLoadError"], world.Events);
        // The scripts get the bare event name; the details are in exactly one error line.
        Assert.Single(world.Log.Errors, e => e.StartsWith("OnRewardError: ", StringComparison.Ordinal));
        Assert.Null(world.Sdk.pangolinSdk!.rewardAd);
    }

    [Fact]
    public void PlaybackAndDownloadEventsAreLoggedAndOnlyAVideoErrorReachesTheScripts()
    {
        using var world = new PlatformWorld();
        var sdk = world.Sdk.pangolinSdk!;
        // Each listener reports to the sdk it is given. No ad has been loaded, so rewardAd is null
        // throughout.
        var playback = new PangolinSdk.RewardAdInteractionListener(sdk);
        var downloads = new PangolinSdk.AppDownloadListener(sdk);
        var loads = new PangolinSdk.RewardVideoAdListener(sdk);

        loads.OnRewardVideoCached();
        playback.OnAdVideoBarClick();
        playback.OnVideoError();
        downloads.OnIdle();
        downloads.OnDownloadActive(10, 1, "a.apk", "A");
        downloads.OnDownloadPaused(10, 1, "a.apk", "A");
        downloads.OnDownloadFailed(10, 1, "a.apk", "A");
        downloads.OnDownloadFinished(10, "a.apk", "A");
        downloads.OnInstalled("a.apk", "A");

        // Cached without a held ad tells the scripts nothing; downloads never reach them.
        Assert.Equal(["OnRewardVideoAdError"], world.Events);
        // Only the video error and the failed download are logged as errors; the other six
        // callbacks log at info level, in the order they were called.
        Assert.Equal(["rewardVideoAd error", "下载失败，点击下载区域重新下载"], world.Log.Errors);
        Assert.Equal(
            ["OnRewardVideoCached", "rewardVideoAd bar click", "下载中，点击下载区域暂停", "下载暂停，点击下载区域继续",
             "下载完成，点击下载区域重新下载", "安装完成，点击下载区域打开"],
            world.Log.OfLevel(LogLevel.Info).Select(l => l.Text));
    }
}
