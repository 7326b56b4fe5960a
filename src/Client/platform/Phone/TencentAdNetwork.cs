namespace ZanClient.Platform;

/// <summary>The Tencent network's start-up, simulated on the desktop: it remembers the application id it was started with.</summary>
public static class TencentAdNetwork
{
    /// <summary>The application id given at start, or null before.</summary>
    public static string? AppId { get; private set; }

    public static void Initialize(string appId) => AppId = appId;

    internal static void Stop() => AppId = null;
}
