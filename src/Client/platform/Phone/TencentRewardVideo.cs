namespace ZanClient.Platform;

/// <summary>
/// A Tencent-network reward-video ad object for one placement, simulated on the desktop. Loading
/// answers after the configured delay (refused when the network was not started or the placement is
/// empty); showing opens the video panel: shown and exposed at once, rewarded and completed at the
/// end, closed by the close button. An ad plays once; showing it again reports an error.
/// </summary>
public sealed class TencentRewardVideo
{
    /// <summary>Error codes of the simulated network.</summary>
    public const int NotInitializedCode = 2001, NoPlacementCode = 4001, NotLoadedCode = 4014, AlreadyShownCode = 5012;

    private readonly ITencentRewardVideoListener listener;
    private bool loaded;
    private bool shown;

    public TencentRewardVideo(string placementId, ITencentRewardVideoListener listener)
    {
        PlacementId = placementId;
        this.listener = listener;
    }

    public string PlacementId { get; }

    /// <summary>Whether the video plays with its sound; set before it is shown.</summary>
    public bool VolumeOn { get; set; } = true;

    /// <summary>The eCPM level of the fill; the simulated network takes part in no bidding, so it has none.</summary>
    public string ECPMLevel => string.Empty;

    /// <summary>The panel while the ad plays, or null.</summary>
    public RewardVideoPlayer? Player { get; private set; }

    public void LoadAD()
    {
        PlatformSettings settings = PlatformSettings.Current;
        PhoneServices phone = PhoneServices.Instance;
        if (TencentAdNetwork.AppId == null)
        {
            phone.Post(0f, () => listener.OnError(new AdError(NotInitializedCode, "the network has not been initialised")));
            return;
        }
        if (string.IsNullOrEmpty(PlacementId))
        {
            phone.Post(settings.adLoadSeconds, () => listener.OnError(new AdError(NoPlacementCode, "the placement id is empty")));
            return;
        }
        phone.Post(settings.adLoadSeconds, () =>
        {
            loaded = true;
            listener.OnADLoad();
        });
        phone.Post(settings.adLoadSeconds + settings.adCacheSeconds, listener.OnVideoCached);
    }

    public void ShowAD()
    {
        PlatformSettings settings = PlatformSettings.Current;
        PhoneServices phone = PhoneServices.Instance;
        if (!loaded || shown)
        {
            AdError error = shown
                ? new AdError(AlreadyShownCode, "the ad has already been shown")
                : new AdError(NotLoadedCode, "the ad has not been loaded");
            phone.Post(0f, () => listener.OnError(error));
            return;
        }
        shown = true;
        Player = RewardVideoPlayer.Open("Tencent", settings.adVideoSeconds, muted: !VolumeOn);
        phone.Post(0f, () =>
        {
            listener.OnADShow();
            listener.OnADExpose();
        });
        // Every event goes through the phone's queue, so they reach the listener in the order they happened.
        Player.Finished += () => phone.Post(0f, () =>
        {
            listener.OnReward(new Dictionary<string, string> { ["transId"] = Guid.NewGuid().ToString("N") });
            listener.OnVideoComplete();
        });
        Player.Closed += () =>
        {
            Player = null;
            phone.Post(0f, listener.OnADClose);
        };
    }
}
