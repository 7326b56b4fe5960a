using ZanClient.Platform;
using Zanvoria.Engine;

/// <summary>Reward videos of the Pangolin network: one ad held from its load until it is closed.</summary>
public partial class PangolinSdk
{
    private const int AcceptedImageWidth = 1080;
    private const int AcceptedImageHeight = 1920;

    private static PangolinSdk? _instance;

    /// <summary>The loaded ad, or null; while it is set no new load starts.</summary>
    public RewardVideoAd? rewardAd;

    private AdNative? adNative;

    public static PangolinSdk Instance => _instance ??= new PangolinSdk();

    /// <summary>The network's loader handle, made on first use.</summary>
    // A phone would be asked here for the permissions the network needs; a desktop has none to grant.
    public AdNative AdNative => adNative ??= new AdNative();

    /// <summary>The screen orientation the network is configured with: 0, the network's default.</summary>
    public int getScreenOrientationConfig() => 0;

    /// <summary>Forgets the instance, so the next <see cref="Instance"/> starts with no ad.</summary>
    internal static void ResetInstance() => _instance = null;

    public void LoadVedioRewardAd(string advCode, string advName, string userId = "", int amount = 1, string param = "")
    {
        if (PlatformEnvironment.EditorMode)
        {
            return;
        }
        if (rewardAd != null)
        {
            Log.Error("广告已经加载");
            return;
        }
        var slot = new AdSlot(advCode, SupportDeepLink: true, AcceptedImageWidth, AcceptedImageHeight, userId, param, AdOrientation.Vertical);
        AdNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this));
    }

    public bool ShowVedioRewardAd()
    {
        if (PlatformEnvironment.EditorMode)
        {
            ZanClient.Utility.Util.CallMethod("PangolinSdk", "OnRewardVideoAdVerify", "rewardVerify", 1, "rewardName");
            return true;
        }
        if (rewardAd == null)
        {
            Log.Error("请先加载广告");
            return false;
        }
        rewardAd.ShowRewardVideoAd();
        return true;
    }
}
