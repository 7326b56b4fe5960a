/// <summary>The Tencent network's configuration texts, read from <see cref="PlatformSettings"/>.</summary>
public static class Constants
{
    /// <summary>
    /// Each property reads PlatformSettings.Current again on every access, so nothing is cached
    /// here and a replaced settings object shows at the next read. A caller that needs one steady
    /// value must keep its own copy.
    /// </summary>
    public static string appid => PlatformSettings.Current.tencentSampleAppId;
    public static string bannerPosId => PlatformSettings.Current.tencentBannerPosId;
    public static string intersititialNoVideoPosId => PlatformSettings.Current.tencentIntersititialNoVideoPosId;
    public static string intersititialVideoPosId => PlatformSettings.Current.tencentIntersititialVideoPosId;
    public static string intersititialFullScreenVideoPosId => PlatformSettings.Current.tencentIntersititialFullScreenVideoPosId;
    /// <summary>
    /// Used as a TencentRewardVideo placement, an empty text makes LoadAD answer with error 4001
    /// once the network has been started.
    /// </summary>
    public static string rewardVideoPosId => PlatformSettings.Current.tencentRewardVideoPosId;
    public static string nativeExpressPosId => PlatformSettings.Current.tencentNativeExpressPosId;
    public static string nativeExpressVideoPosId => PlatformSettings.Current.tencentNativeExpressVideoPosId;
    public static string splashVideoPosId => PlatformSettings.Current.tencentSplashVideoPosId;
    public static string splashPosId => PlatformSettings.Current.tencentSplashPosId;
    public static string tagForLog => PlatformSettings.Current.tencentLogTag;
}
