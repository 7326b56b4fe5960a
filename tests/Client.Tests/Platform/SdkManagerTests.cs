/*
 * Checks SdkManager as the one entry point to analytics, crash reporting and the two ad networks,
 * called both from C# and from Lua. Each test builds a PlatformWorld, whose Sdk is already
 * initialised, and judges the outcome by world.Events, the log, or the analytics file. Lua reaches
 * the same manager through SdkManager.Create(), so a change made by a script shows up in
 * world.Sdk. Editor mode is chosen when the world is built and replaces the networks' work with
 * immediate answers.
 */
using System.Text.Json;
using ZanClient.Platform;

namespace Zanvoria.Client.Tests.Platform;

public class SdkManagerTests
{
    [Fact]
    public void StartUpStoresTheThreeServicesAndSwitchesTheCrashReporterOn()
    {
        using var world = new PlatformWorld();

        Assert.Same(UmengSdk.Instance, world.Sdk.umengSdk);
        Assert.Same(PangolinSdk.Instance, world.Sdk.pangolinSdk);
        Assert.Same(TencentAdvSdk.Instance, world.Sdk.tencentAdvSdk);
        Assert.True(CrashReporter.Enabled);
        Assert.False(world.Sdk.isOnUpdate);
    }

    /// <summary>
    /// The advType picks the network: 1 reaches PangolinSdk and 2 TencentAdvSdk, as the prefix of
    /// the expected call-in shows.
    /// </summary>
    [Theory]
    [InlineData(1, "PangolinSdk.OnRewardVideoAdVerify rewardVerify 1 rewardName")]
    [InlineData(2, "TencentAdvSdk.OnRewardVideoAdVerify rewardVerify 1 rewardName")]
    public void InEditorModeShowingGrantsAtOnceAndLoadingDoesNothing(int advType, string callIn)
    {
        using var world = new PlatformWorld(editorMode: true);

        world.Sdk.LoadVedioRewardAd(advType, "901121365", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);
        Assert.Empty(world.Events);

        Assert.True(world.Sdk.ShowVedioRewardAd(advType));
        // No frame runs between showing and this check, so the reward call-in has to be made
        // inside ShowVedioRewardAd itself. The two null checks below show that no ad object was
        // made for it.
        Assert.Equal([callIn], world.Events);
        Assert.Null(world.Sdk.pangolinSdk!.rewardAd);
        Assert.Null(world.Sdk.tencentAdvSdk!.rewardVideoAd);
    }

    [Fact]
    public void AnUnknownNetworkIsIgnoredByLoadingAndRefusedByShowing()
    {
        using var world = new PlatformWorld();

        world.Sdk.LoadVedioRewardAd(3, "901121365", "coins");
        world.RunSeconds(PlatformWorld.LoadSeconds + PlatformWorld.CacheSeconds);

        // Type 3 belongs to neither network: loading does nothing and logs no error, and showing
        // answers false instead of throwing.
        Assert.False(world.Sdk.ShowVedioRewardAd(3));
        Assert.Empty(world.Events);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The script makes one call for each argument count from three to six, so every overload must
    /// be reachable through the Lua binding.
    /// </summary>
    [Fact]
    public void ScriptsLoadWithThreeToSixArgumentsAndShow()
    {
        using var world = new PlatformWorld();
        object?[] shown = world.Scripts.Run("""
            local sdk = SdkManager.Create()
            sdk:LoadVedioRewardAd(2, "5000000000000001", "coins")
            sdk:LoadVedioRewardAd(2, "5000000000000001", "coins", "player-7")
            sdk:LoadVedioRewardAd(2, "5000000000000001", "coins", "player-7", 5)
            sdk:LoadVedioRewardAd(1, "901121365", "coins", "player-7", 5, "extra")
            return sdk:ShowVedioRewardAd(1), sdk:ShowVedioRewardAd(3)
            """);

        // Both are false for different reasons: ad 1 was requested but no frame has run to load
        // it, while 3 is no known network.
        Assert.Equal(new object?[] { false, false }, shown);
        world.RunSeconds(PlatformWorld.LoadSeconds);
        // The fourth and sixth arguments, "player-7" and "extra", must end up in the slot.
        Assert.Equal(new AdSlot("901121365", true, 1080, 1920, "player-7", "extra", AdOrientation.Vertical),
            world.Sdk.pangolinSdk!.rewardAd!.Slot);
        // A new script run gets the manager again from Create() and finds the Tencent ad loaded,
        // since the time that passed served both networks.
        Assert.Equal(true, world.Scripts.Run("return SdkManager.Create():ShowVedioRewardAd(2)")[0]);
    }

    [Fact]
    public void ScriptsHoldTheServicesAsOpaqueValuesAndMayReplaceThem()
    {
        using var world = new PlatformWorld();

        object?[] seen = world.Scripts.Run("""
            local sdk = SdkManager.Create()
            local umeng, pangolin, tencent = sdk.umengSdk, sdk.pangolinSdk, sdk.tencentAdvSdk
            sdk:InitSdk("app")
            sdk:InitSdk("app", "key", "channel")
            sdk.umengSdk = nil
            return umeng ~= nil and pangolin ~= nil and tencent ~= nil, sdk.umengSdk
            """);

        // An unset service reads back as nil in Lua, which arrives here as null. The check on
        // world.Sdk proves that the assignment changed the shared manager and not a copy.
        Assert.Equal(new object?[] { true, null }, seen);
        Assert.Null(world.Sdk.umengSdk);
    }

    /// <summary>
    /// The rows cover too few arguments, a string where the network number belongs, and a number
    /// where SdkEventReport takes a string or a table. Each must fail with the member's name, so
    /// that a script author can find the bad call.
    /// </summary>
    [Theory]
    [InlineData("SdkManager.Create():LoadVedioRewardAd(1, 'code')", "LoadVedioRewardAd")]
    [InlineData("SdkManager.Create():LoadVedioRewardAd('one', 'code', 'name')", "LoadVedioRewardAd")]
    [InlineData("SdkManager.Create():SdkEventReport()", "SdkEventReport")]
    [InlineData("SdkManager.Create():SdkEventReport('level', 5)", "SdkEventReport")]
    [InlineData("SdkManager.Create():InitSdk()", "InitSdk")]
    public void ACallThatMatchesNoFormFailsNamingTheMember(string call, string member)
    {
        using var world = new PlatformWorld();
        Assert.Contains("invalid arguments to method: SdkManager." + member, world.Scripts.Failure(call));
    }

    [Fact]
    public void AnalyticsEventsOfEachFormAreWrittenToTheDataFolder()
    {
        using var world = new PlatformWorld();
        world.Scripts.Run("""
            local sdk = SdkManager.Create()
            sdk:InitSdk("app")
            sdk:SdkEventReport("login")
            sdk:SdkEventReport("level", "3-2")
            sdk:SdkEventReport("buy", { item = "potion", count = "2" })
            """);

        // The event file holds one JSON object per line, so every line is parsed by itself and the
        // line order is the report order.
        JsonElement[] events = File.ReadAllLines(AnalyticsService.EventFile).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        Assert.Equal(["login", "level", "buy"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal("3-2", events[1].GetProperty("label").GetString());
        Assert.Equal("potion", events[2].GetProperty("attributes").GetProperty("item").GetString());
        Assert.Equal("2", events[2].GetProperty("attributes").GetProperty("count").GetString());
        Assert.All(events, e => Assert.True(e.TryGetProperty("time", out _)));
    }

    [Fact]
    public void AnEventThatCannotBeWrittenIsReportedWithItsFile()
    {
        using var world = new PlatformWorld();
        // A directory at the file's path makes the write fail. The error must then be logged once,
        // and SdkEventReport must return without throwing.
        Directory.CreateDirectory(AnalyticsService.EventFile);

        world.Sdk.SdkEventReport("login");

        string error = Assert.Single(world.Log.Errors);
        Assert.StartsWith("Analytics event login could not be written to " + AnalyticsService.EventFile, error);
    }

    [Fact]
    public void InEditorModeAnalyticsEventsAreDropped()
    {
        using var world = new PlatformWorld(editorMode: true);

        world.Sdk.SdkEventReport("login");
        world.Sdk.SdkEventReport("buy", new Dictionary<string, string> { ["item"] = "potion" });

        Assert.False(File.Exists(AnalyticsService.EventFile));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnalyticsIsStartedOnAndroidOnlyWithTheKeyAndChannel(bool android)
    {
        using var world = new PlatformWorld();
        // The override has to be set before Initialize runs, because the world's own start-up came
        // earlier. With true, Started holds the configured key and the "taptap" channel; with
        // false it stays null.
        PlatformEnvironment.AndroidOverride = android;

        world.Sdk.Initialize();

        Assert.Equal(android ? (PlatformSettings.Current.analyticsAppKey, "taptap") : null, AnalyticsService.Started);
    }
}
