/*
 * Turns the events of one Tencent reward-video ad into log lines and call-ins of the script table
 * "SdkManager". LoadVedioRewardAd makes a new listener for each ad object, which posts its events
 * here through the phone's queue. OnADLoad alone also changes state: it sets the static flag that
 * ShowVedioRewardAd checks.
 */
using ZanClient.Platform;
using ZanClient.Utility;

public partial class TencentAdvSdk
{
    /// <summary>Load and playback events, each logged under the network's tag and reported to the scripts.</summary>
    public class RewardVideoADListener : ITencentRewardVideoListener
    {
        public readonly TencentAdvSdk sdkManager;

        public RewardVideoADListener(TencentAdvSdk sdkManager) => this.sdkManager = sdkManager;

        public void OnADLoad()
        {
            LogTagged("OnAdLoaded");
            // Set before the call-in, so a script that shows the ad from its load handler already
            // passes the check in ShowVedioRewardAd.
            isLoaded = true;
            Util.CallMethod("SdkManager", "OnRewardVideoAdLoad");
        }

        public void OnVideoCached()
        {
            LogTagged("OnVideoCached");
            Util.CallMethod("SdkManager", "OnRewardVideoCached");
        }

        public void OnADShow()
        {
            LogTagged("OnAdShown");
            Util.CallMethod("SdkManager", "OnRewardVideoAdShow");
        }

        public void OnADExpose()
        {
            LogTagged("OnAdExposured");
            Util.CallMethod("SdkManager", "OnRewardVideoAdExposured");
        }

        public void OnReward(Dictionary<string, string> map)
        {
            LogTagged("OnRewarded");
            // The map's entries, such as transId, are not passed on; the scripts learn only that
            // the reward was verified.
            Util.CallMethod("SdkManager", "OnRewardVideoAdVerify");
        }

        public void OnADClick() => LogTagged("OnAdClicked");

        public void OnVideoComplete()
        {
            LogTagged("OnVideoCompleted");
            Util.CallMethod("SdkManager", "OnRewardVideoAdComplete");
        }

        public void OnADClose()
        {
            LogTagged("OnAdClosed");
            Util.CallMethod("SdkManager", "OnRewardVideoAdClose");
        }

        public void OnError(AdError error)
        {
            // Failures of loading and of showing both arrive here; the message goes only to the
            // log.
            LogTagged("OnError" + error.ErrorMsg);
            Util.CallMethod("SdkManager", "OnRewardVideoAdError");
        }
    }
}
