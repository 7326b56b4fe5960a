/*
 * Passes SdkManager's analytics calls on to AnalyticsService behind two separate checks: the start
 * depends on IsAndroid, each event on EditorMode.
 */
using ZanClient.Platform;

/// <summary>Analytics: started on Android only; events are dropped in editor mode.</summary>
public class UmengSdk
{
    private static UmengSdk? _instance;

    /// <summary>
    /// Made on first use and kept: SdkManager.ResetInstances drops its own reference and stops the
    /// service, but this object stays, which is harmless as it holds no state.
    /// </summary>
    public static UmengSdk Instance => _instance ??= new UmengSdk();

    public void InitUmengSdk(string appkey, string channel)
    {
        if (PlatformEnvironment.IsAndroid)
        {
            AnalyticsService.Start(appkey, channel);
        }
    }

    public void UmengSdkEvent(string eventId)
    {
        if (!PlatformEnvironment.EditorMode)
        {
            AnalyticsService.OnEvent(eventId);
        }
    }

    public void UmengSdkEvent(string eventId, string label)
    {
        if (!PlatformEnvironment.EditorMode)
        {
            AnalyticsService.OnEvent(eventId, label);
        }
    }

    public void UmengSdkEvent(string eventId, Dictionary<string, string> attributes)
    {
        if (!PlatformEnvironment.EditorMode)
        {
            AnalyticsService.OnEvent(eventId, attributes);
        }
    }
}
