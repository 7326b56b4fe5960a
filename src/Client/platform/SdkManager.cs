using ZanClient.Platform;

/// <summary>The scripts' door to the ad networks, analytics and the crash reporter; ad results come back as call-ins of the script table "SdkManager".</summary>
public class SdkManager : BaseObject
{
    private const int PangolinAdvType = 1;
    private const int TencentAdvType = 2;

    private static SdkManager? instance;

    public UmengSdk? umengSdk;
    public PangolinSdk? pangolinSdk;
    public TencentAdvSdk? tencentAdvSdk;

    public static SdkManager Create() => instance ??= new SdkManager();

    /// <summary>
    /// Forgets the services this holds, the ad networks' instances and the started services, as a new
    /// process would start. The manager itself stays: the registry's getter keeps it for the process.
    /// </summary>
    internal static void ResetInstances()
    {
        if (instance != null)
        {
            instance.umengSdk = null;
            instance.pangolinSdk = null;
            instance.tencentAdvSdk = null;
        }
        PangolinSdk.ResetInstance();
        TencentAdvSdk.ResetInstance();
        TencentAdNetwork.Stop();
        AnalyticsService.Stop();
    }

    public override void Initialize()
    {
        umengSdk = UmengSdk.Instance;
        pangolinSdk = PangolinSdk.Instance;
        tencentAdvSdk = TencentAdvSdk.Instance;
        PlatformSettings settings = PlatformSettings.Current;
        umengSdk.InitUmengSdk(settings.analyticsAppKey, settings.analyticsChannel);
        CrashReporter.EnableExceptionHandler();
    }

    /// <summary>Kept for the scripts; the services start in <see cref="Initialize"/>.</summary>
    public void InitSdk(string appId, string appKey = "", string channel = "")
    {
    }

    public void SdkEventReport(string eventId) => UmengSdk.Instance.UmengSdkEvent(eventId);

    public void SdkEventReport(string eventId, string label) => UmengSdk.Instance.UmengSdkEvent(eventId, label);

    public void SdkEventReport(string eventId, Dictionary<string, string> attributes) =>
        UmengSdk.Instance.UmengSdkEvent(eventId, attributes);

    /// <summary>Starts loading a reward video on network 1 (Pangolin) or 2 (Tencent); any other type is ignored.</summary>
    public void LoadVedioRewardAd(int advType, string advCode, string advName, string userId = "", int amount = 1, string param = "")
    {
        switch (advType)
        {
            case TencentAdvType:
                if (TencentReady("LoadVedioRewardAd"))
                {
                    tencentAdvSdk!.LoadVedioRewardAd(advCode, advName, userId, amount, param);
                }
                break;
            case PangolinAdvType:
                PangolinSdk.Instance.LoadVedioRewardAd(advCode, advName, userId, amount, param);
                break;
        }
    }

    /// <summary>Shows the loaded reward video of that network; false when it cannot be shown or the type is unknown.</summary>
    public bool ShowVedioRewardAd(int advType) => advType switch
    {
        TencentAdvType => TencentReady("ShowVedioRewardAd") && tencentAdvSdk!.ShowVedioRewardAd(),
        PangolinAdvType => PangolinSdk.Instance.ShowVedioRewardAd(),
        _ => false,
    };

    // The Tencent network is reached through the wrapper stored at start-up; before that there is none to ask.
    private bool TencentReady(string operation)
    {
        if (tencentAdvSdk != null)
        {
            return true;
        }
        Zanvoria.Engine.Log.Error($"SdkManager.{operation}: the Tencent network is not started; SdkManager.Initialize has not run.");
        return false;
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }
}
