/*
 * Drives the reward video player from load to close: a PlatformWorld loads an ad through its Sdk,
 * RunSeconds advances the frames, and world.Events collects the call-ins. The player hangs off the
 * loaded ad, so load and cache time must pass before it is shown. Cases cover an early close by
 * mouse, a failing script handler and a stopped game clock.
 */
using System.Numerics;
using ZanClient.Platform;
using Zanvoria.Engine;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Platform;

public class RewardVideoPlayerTests
{
    [Fact]
    public void ThePanelCountsDownOverEveryScreenAndThePlayerClosesItWithTheMouse()
    {
        using var world = new PlatformWorld();
        var pointer = new HeadlessInputSource();
        world.Scripts.World.Loop.Register(FramePhase.Input, new InputService(pointer));
        world.Sdk.LoadVedioRewardAd(1, "901121365", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);
        world.Sdk.ShowVedioRewardAd(1);
        world.RunSeconds(0.05f);

        RewardVideoPlayer player = world.Sdk.pangolinSdk!.rewardAd!.Player!;
        Canvas overlay = player.GetComponentInParent<Canvas>()!;
        Assert.True(overlay.sortingOrder > 0);
        Assert.Contains(player.GetComponentsInChildren<Text>(), t => t.text == "Reward in 1 s");
        Assert.True(player.Remaining < PlatformWorld.VideoSeconds);

        Rect close = ((RectTransform)player.CloseButton!.transform).GetWorldRect();
        pointer.MousePosition = new Vector2(close.x + close.width / 2, close.y + close.height / 2);
        // The pointer's arrival and its press each get a frame, so the UI sees it over the button
        // before the mouse goes down.
        world.Scripts.World.RunFrames(1);
        pointer.PressMouse(0);
        world.Scripts.World.RunFrames(1);
        pointer.ReleaseMouse(0);
        world.RunSeconds(0.05f);

        Assert.False(player.IsAlive);
        Assert.Equal("OnRewardVideoAdClose", world.Events[^1]);
        // Closed before the countdown ran out, the video must not report completion.
        Assert.DoesNotContain("OnRewardVideoAdComplete", world.Events);
    }

    [Fact]
    public void AScriptErrorInOneCallInDoesNotLoseTheEventsBehindIt()
    {
        using var world = new PlatformWorld();
        // This handler replaces the recording one and raises, so the load call-in ends in the
        // error log and leaves no entry in Events.
        world.Scripts.Run("function SdkManager.OnRewardVideoAdLoad() error('screen not ready') end");

        world.Sdk.LoadVedioRewardAd(1, "901121365", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);

        Assert.Contains(world.Log.Errors, e => e.Contains("screen not ready", StringComparison.Ordinal));
        Assert.Equal(["OnRewardVideoCached"], world.Events);
        Assert.NotNull(world.Sdk.pangolinSdk!.rewardAd);
    }

    [Fact]
    public void EventsWaitOnRealTimeSoAPausedGameStillLoadsItsAd()
    {
        using var world = new PlatformWorld();
        // timeScale is static, hence the finally: a zero left behind would stop scaled time for
        // later tests.
        Time.timeScale = 0f;
        try
        {
            world.Sdk.LoadVedioRewardAd(1, "901121365", "coins");
            world.RunSeconds(PlatformWorld.LoadSeconds);
        }
        finally
        {
            Time.timeScale = 1f;
        }

        Assert.Equal(["OnRewardVideoAdLoad"], world.Events);
    }
}
