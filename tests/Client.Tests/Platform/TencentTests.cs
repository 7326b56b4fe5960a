/*
 * Follows a Tencent reward ad through SdkManager: load, cache, show, reward and close, plus the
 * error, mute and not-started paths. Progress comes from RunSeconds, and results are read from
 * world.Events, the "TXAD: " log lines and the static TencentAdvSdk.isLoaded. That flag stays true
 * after a close and is cleared by the next load, which is why some tests check it at both points.
 */
using ZanClient.Platform;

namespace Zanvoria.Client.Tests.Platform;

public class TencentTests
{
    /// <summary>
    /// The advType that makes SdkManager choose the Tencent network.
    /// </summary>
    private const int Tencent = 2;

    [Fact]
    public void AVideoWatchedToTheEndReportsEveryEventInOrderUnderTheTag()
    {
        using var world = new PlatformWorld();
        world.Sdk.LoadVedioRewardAd(Tencent, "5000000000000001", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);
        Assert.True(TencentAdvSdk.isLoaded);

        Assert.True(world.Sdk.ShowVedioRewardAd(Tencent));
        // The full video length must pass before the close, as the reward and completion call-ins
        // are due by then; an earlier close would change the event list.
        world.RunSeconds(PlatformWorld.VideoSeconds);
        world.Sdk.tencentAdvSdk!.rewardVideoAd!.Player!.CloseButton!.onClick.Invoke();
        world.RunSeconds(0.05f);

        Assert.Equal(
            ["OnRewardVideoAdLoad", "OnRewardVideoCached", "OnRewardVideoAdShow", "OnRewardVideoAdExposured",
             "OnRewardVideoAdVerify", "OnRewardVideoAdComplete", "OnRewardVideoAdClose"],
            world.Events);
        // The log uses names of its own, so each step is looked up apart from the script events.
        // The text is passed as the assertion message to show which line is missing.
        foreach (string text in new[] { "OnAdLoaded", "OnVideoCached", "rewardad ecpmlevel=", "OnAdShown", "OnAdExposured", "OnRewarded", "OnVideoCompleted", "OnAdClosed" })
        {
            Assert.True(world.Log.Contains("TXAD: " + text), text);
        }
        Assert.True(TencentAdvSdk.isLoaded);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Without a load the toast asks the player to load an ad first; with a load begun but no frame
    /// run, it asks them to wait for it.
    /// </summary>
    [Theory]
    [InlineData(false, "请先加载广告")]
    [InlineData(true, "等待广告加载完成")]
    public void ShowingWithoutALoadedAdShowsAToastAndReturnsFalse(bool loadStarted, string message)
    {
        using var world = new PlatformWorld();
        if (loadStarted)
        {
            world.Sdk.LoadVedioRewardAd(Tencent, "5000000000000001", "coins");
        }

        Assert.False(world.Sdk.ShowVedioRewardAd(Tencent));

        Assert.Equal(message, PhoneServices.Instance.ToastText);
        Assert.True(world.Log.Contains("TXAD: " + message));
        // The toast clears itself once toastSeconds have passed.
        world.RunSeconds(PlatformSettings.Current.toastSeconds);
        Assert.Null(PhoneServices.Instance.ToastText);
    }

    [Fact]
    public void AnyErrorLoadingIncludedIsReportedAsTheAdError()
    {
        using var world = new PlatformWorld();

        world.Sdk.LoadVedioRewardAd(Tencent, "", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);

        // An empty placement id yields the error event alone, with neither the load nor the cached
        // event before it.
        Assert.Equal(["OnRewardVideoAdError"], world.Events);
        // The log joins "OnError" and the message without a separator, so the expected text has
        // none either.
        Assert.True(world.Log.Contains("TXAD: OnErrorthe placement id is empty"));
        Assert.False(TencentAdvSdk.isLoaded);
    }

    [Fact]
    public void AfterACloseTheSameAdIsShownAgainUntilTheScriptsLoadAnew()
    {
        using var world = new PlatformWorld();
        world.Sdk.LoadVedioRewardAd(Tencent, "5000000000000001", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);
        world.Sdk.ShowVedioRewardAd(Tencent);
        world.RunSeconds(0.05f);
        // This reference is kept to tell apart a reused ad object from a new one.
        TencentRewardVideo ad = world.Sdk.tencentAdvSdk!.rewardVideoAd!;
        ad.Player!.CloseButton!.onClick.Invoke();
        world.RunSeconds(0.05f);

        // The client still holds the ad as loaded; the network refuses a second showing of it.
        Assert.True(world.Sdk.ShowVedioRewardAd(Tencent));
        world.RunSeconds(0.05f);

        Assert.Same(ad, world.Sdk.tencentAdvSdk.rewardVideoAd);
        Assert.Equal("OnRewardVideoAdError", world.Events[^1]);

        world.Sdk.LoadVedioRewardAd(Tencent, "5000000000000001", "coins");
        // Loading resets the flag and swaps the ad object at once, before any frame runs.
        Assert.False(TencentAdvSdk.isLoaded);
        Assert.NotSame(ad, world.Sdk.tencentAdvSdk.rewardVideoAd);
    }

    [Fact]
    public void TheNetworkStartsWithTheConfiguredApplicationIdAndPlaysWithSound()
    {
        using var world = new PlatformWorld();
        world.Sdk.LoadVedioRewardAd(Tencent, "5000000000000001", "coins");

        Assert.Equal(PlatformSettings.Current.tencentAppId, TencentAdNetwork.AppId);
        Assert.True(world.Sdk.tencentAdvSdk!.rewardVideoAd!.VolumeOn);
    }

    [Fact]
    public void WithTheVolumeOffTheAdPlaysMuted()
    {
        using var world = new PlatformWorld();
        // The setting is made before the load and must reach both the ad object and the label
        // inside its player.
        world.Sdk.tencentAdvSdk!.volumeOn = false;
        world.Sdk.LoadVedioRewardAd(Tencent, "5000000000000001", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds);

        world.Sdk.ShowVedioRewardAd(Tencent);

        Assert.False(world.Sdk.tencentAdvSdk.rewardVideoAd!.VolumeOn);
        Assert.Contains(world.Sdk.tencentAdvSdk.rewardVideoAd.Player!.GetComponentsInChildren<Zanvoria.Engine.UI.Text>(),
            t => t.text == "Tencent (muted)");
    }

    [Fact]
    public void BeforeInitializeTheTencentNetworkIsReportedAsNotStarted()
    {
        using var world = new PlatformWorld();
        // The world has initialised its own manager, but this second one has not been, so being
        // started counts per manager.
        var sdk = new SdkManager();

        sdk.LoadVedioRewardAd(Tencent, "5000000000000001", "coins");

        Assert.False(sdk.ShowVedioRewardAd(Tencent));
        // One error comes from the load and one from the showing; neither call throws.
        Assert.Equal(2, world.Log.Errors.Count(e => e.Contains("the Tencent network is not started", StringComparison.Ordinal)));
    }
}
