/*
 * Passes the playback events of a reward video on to the scripts' SdkManager through
 * Util.CallMethod. RewardVideoAd queues them on PhoneServices: show comes first, verify and
 * complete arrive together at the end of the video, and close follows the close button, so a
 * skipped video closes without a reward.
 */
using ZanClient.Platform;
using ZanClient.Utility;
using Zanvoria.Engine;

public partial class PangolinSdk
{
    /// <summary>Playback events, each reported to the scripts; closing lets a new ad load.</summary>
    public class RewardAdInteractionListener : IRewardAdInteractionListener
    {
        public readonly PangolinSdk sdkManager;

        public RewardAdInteractionListener(PangolinSdk sdkManager) => this.sdkManager = sdkManager;

        public void OnAdShow()
        {
            Log.Info("rewardVideoAd show");
            Util.CallMethod("SdkManager", "OnRewardVideoAdShow");
        }

        public void OnAdVideoBarClick() => Log.Info("rewardVideoAd bar click");

        public void OnAdClose()
        {
            Log.Info("rewardVideoAd close");
            // Cleared before the scripts are told, so their close handler can call
            // LoadVedioRewardAd at once; with an ad still held, that call only logs an error.
            sdkManager.rewardAd = null;
            Util.CallMethod("SdkManager", "OnRewardVideoAdClose");
        }

        public void OnVideoComplete()
        {
            Log.Info("rewardVideoAd complete");
            Util.CallMethod("SdkManager", "OnRewardVideoAdComplete");
        }

        public void OnVideoError()
        {
            Log.Error("rewardVideoAd error");
            Util.CallMethod("SdkManager", "OnRewardVideoAdError");
        }

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName)
        {
            Log.Info("verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName);
            Util.CallMethod("SdkManager", "OnRewardVideoAdVerify", rewardVerify, rewardAmount, rewardName);
        }
    }
}
