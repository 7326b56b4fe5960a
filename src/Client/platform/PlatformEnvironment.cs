using Zanvoria.Engine;

/// <summary>Where the client runs, as the phone services need to know it.</summary>
public static class PlatformEnvironment
{
    /// <summary>Fixed by tests; null asks the engine.</summary>
    internal static bool? EditorModeOverride { get; set; }

    internal static bool? AndroidOverride { get; set; }

    /// <summary>Inside the engine's editor on a Windows desktop, where no ad network is available.</summary>
    public static bool EditorMode =>
        EditorModeOverride ?? (Application.IsEditor && Application.Platform == RuntimePlatform.WindowsPlayer);

    /// <summary>On an Android phone, the only place the analytics service is started.</summary>
    public static bool IsAndroid => AndroidOverride ?? Application.Platform == RuntimePlatform.Android;
}
