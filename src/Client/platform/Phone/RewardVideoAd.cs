namespace ZanClient.Platform;

/// <summary>
/// A loaded Pangolin-network reward video, simulated on the desktop. Showing opens the video panel:
/// shown at once; at the end the reward is verified and the video completes; the close button closes.
/// An ad plays once; showing it again reports a video error.
/// </summary>
public sealed class RewardVideoAd
{
    private IRewardAdInteractionListener? interaction;
    private bool shown;

    public RewardVideoAd(AdSlot slot) => Slot = slot;

    public AdSlot Slot { get; }

    /// <summary>The app download listener; the simulated network advertises no app, so it stays idle.</summary>
    public IAppDownloadListener? DownloadListener { get; private set; }

    /// <summary>The panel while the ad plays, or null.</summary>
    public RewardVideoPlayer? Player { get; private set; }

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => interaction = listener;

    public void SetDownloadListener(IAppDownloadListener listener) => DownloadListener = listener;

    public void ShowRewardVideoAd()
    {
        PlatformSettings settings = PlatformSettings.Current;
        PhoneServices phone = PhoneServices.Instance;
        if (shown)
        {
            phone.Post(0f, () => interaction?.OnVideoError());
            return;
        }
        shown = true;
        Player = RewardVideoPlayer.Open("Pangolin", settings.adVideoSeconds, muted: false);
        phone.Post(0f, () => interaction?.OnAdShow());
        // Every event goes through the phone's queue, so they reach the listener in the order they happened.
        Player.Finished += () => phone.Post(0f, () =>
        {
            interaction?.OnRewardVerify(true, settings.adRewardAmount, settings.adRewardName);
            interaction?.OnVideoComplete();
        });
        Player.Closed += () =>
        {
            Player = null;
            phone.Post(0f, () => interaction?.OnAdClose());
        };
    }
}
