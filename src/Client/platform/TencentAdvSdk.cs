using ZanClient.Platform;
using ZanClient.Utility;
using Zanvoria.Engine;

/// <summary>Reward videos of the Tencent network: each load makes a new ad object; the network starts when this is first made.</summary>
public partial class TencentAdvSdk
{
    private static TencentAdvSdk? _instance;

    /// <summary>Set when the current ad has loaded, cleared when a new load starts.</summary>
    public static bool isLoaded;

    /// <summary>The ad plays muted when this is false.</summary>
    public bool volumeOn = true;

    /// <summary>The ad object of the last load; never cleared.</summary>
    public TencentRewardVideo? rewardVideoAd;

    private TencentAdvSdk()
    {
        if (!PlatformEnvironment.EditorMode)
        {
            TencentAdNetwork.Initialize(PlatformSettings.Current.tencentAppId);
        }
    }

    public static TencentAdvSdk Instance => _instance ??= new TencentAdvSdk();

    /// <summary>Forgets the instance and the loaded flag, so the next <see cref="Instance"/> starts afresh.</summary>
    internal static void ResetInstance()
    {
        _instance = null;
        isLoaded = false;
    }

    /// <summary>Starts the network with another application id; <paramref name="channel"/> is not used.</summary>
    public void InitSdk(string appkey, string channel)
    {
        if (!PlatformEnvironment.EditorMode)
        {
            TencentAdNetwork.Initialize(appkey);
        }
    }

    public void LoadVedioRewardAd(string advCode, string advName, string userId = "", int amount = 1, string param = "")
    {
        if (PlatformEnvironment.EditorMode)
        {
            return;
        }
        isLoaded = false;
        rewardVideoAd = new TencentRewardVideo(advCode, new RewardVideoADListener(this));
        rewardVideoAd.VolumeOn = volumeOn;
        rewardVideoAd.LoadAD();
    }

    public bool ShowVedioRewardAd()
    {
        if (PlatformEnvironment.EditorMode)
        {
            Util.CallMethod("TencentAdvSdk", "OnRewardVideoAdVerify", "rewardVerify", 1, "rewardName");
            return true;
        }
        string? refusal = rewardVideoAd == null ? "请先加载广告" : !isLoaded ? "等待广告加载完成" : null;
        if (refusal != null)
        {
            Toast.Show(refusal);
            LogTagged(refusal);
            return false;
        }
        LogTagged("rewardad ecpmlevel=" + rewardVideoAd!.ECPMLevel);
        rewardVideoAd.ShowAD();
        return true;
    }

    /// <summary>Logs under the Tencent network's tag.</summary>
    internal static void LogTagged(string text) => Log.Info(Constants.tagForLog + ": " + text);
}
