/// <summary>
/// Configuration of the phone services: the ad networks' and the analytics service's account
/// identifiers, the Tencent network's log tag, and how the desktop's simulated services behave.
/// Every value has a default, so a settings file that names none of them still runs.
/// </summary>
public sealed class PlatformSettings
{
    /// <summary>The settings the SDK wrappers read when they act.</summary>
    public static PlatformSettings Current { get; set; } = new();

    /// <summary>Application id the Tencent network is initialised with (10 decimal digits).</summary>
    public string tencentAppId = "1110000001";

    /// <summary>Application id of the Tencent network's sample (10 decimal digits).</summary>
    public string tencentSampleAppId = "1110000002";

    /// <summary>Tag under which every Tencent-network message is logged.</summary>
    public string tencentLogTag = "TXAD";

    /// <summary>Placement ids of the Tencent network's ad formats (16 decimal digits each; splash 19).</summary>
    public string tencentBannerPosId = "1000000000000001";
    public string tencentIntersititialNoVideoPosId = "1000000000000002";
    public string tencentIntersititialVideoPosId = "1000000000000003";
    public string tencentIntersititialFullScreenVideoPosId = "1000000000000004";
    public string tencentRewardVideoPosId = "1000000000000005";
    public string tencentNativeExpressPosId = "1000000000000006";
    public string tencentNativeExpressVideoPosId = "1000000000000007";
    public string tencentSplashVideoPosId = "1000000000000008";
    public string tencentSplashPosId = "1000000000000000009";

    /// <summary>Application key of the analytics service (24 lower-case hexadecimal characters).</summary>
    public string analyticsAppKey = "5e8f0c1d2a3b4c5d6e7f8091";

    /// <summary>Channel label the analytics service is started with.</summary>
    public string analyticsChannel = "taptap";

    /// <summary>File in the data folder that the desktop's analytics service appends its events to, one JSON object a line.</summary>
    public string analyticsFile = "analytics.jsonl";

    /// <summary>Seconds a simulated ad network takes to load a reward video.</summary>
    public float adLoadSeconds = 1f;

    /// <summary>Seconds after loading until a simulated reward video is cached.</summary>
    public float adCacheSeconds = 0.5f;

    /// <summary>Seconds a simulated reward video plays before its reward is granted.</summary>
    public float adVideoSeconds = 5f;

    /// <summary>Reward name and amount the simulated Pangolin network reports, as its dashboard would.</summary>
    public string adRewardName = "reward";
    public int adRewardAmount = 1;

    /// <summary>Seconds a short on-screen notice stays up.</summary>
    public float toastSeconds = 2f;
}
