/*
 * Takes the answer to PangolinSdk.LoadVedioRewardAd and keeps the loaded ad in the PangolinSdk it
 * was given. AdNative posts either OnError alone, or OnRewardVideoAdLoad and, adCacheSeconds
 * later, OnRewardVideoCached.
 */
using ZanClient.Platform;
using ZanClient.Utility;
using Zanvoria.Engine;

public partial class PangolinSdk
{
    /// <summary>Load results: a loaded ad is held and gets the playback and download listeners.</summary>
    public class RewardVideoAdListener : IRewardVideoAdListener
    {
        public readonly PangolinSdk sdkManager;

        public RewardVideoAdListener(PangolinSdk sdkManager) => this.sdkManager = sdkManager;

        public void OnError(int code, string message)
        {
            Log.Error("OnRewardError: " + message);
            Util.CallMethod("SdkManager", "OnRewardVideoAdLoadError");
        }

        public void OnRewardVideoAdLoad(RewardVideoAd ad)
        {
            Log.Info("OnRewardVideoAdLoad12123313!!!!!!!!!!!!!!");
            ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(sdkManager));
            ad.SetDownloadListener(new AppDownloadListener(sdkManager));
            // Set before the scripts are told, so their load handler can already call
            // ShowVedioRewardAd.
            sdkManager.rewardAd = ad;
            Util.CallMethod("SdkManager", "OnRewardVideoAdLoad");
        }

        public void OnRewardVideoCached()
        {
            Log.Info("OnRewardVideoCached");
            // The ad can be shown and closed before this event arrives; rewardAd is then null and
            // the scripts are not told.
            if (sdkManager.rewardAd != null)
            {
                Util.CallMethod("SdkManager", "OnRewardVideoCached");
            }
        }
    }
}
