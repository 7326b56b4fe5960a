namespace Zanvoria.Engine;

/// <summary>Process-wide application facts: folders, platform and frame settings.</summary>
public static class Application
{
    /// <summary>The installed game folder (no trailing slash).</summary>
    public static string DataPath { get; set; } = Path.GetFullPath(AppContext.BaseDirectory).TrimEnd('/');

    /// <summary>The user's writable folder for this application (no trailing slash).</summary>
    public static string PersistentDataPath { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Zanvoria");

    /// <summary>The read-only packaged-content folder inside the installed game (no trailing slash).</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(DataPath, "StreamingAssets");

    public static RuntimePlatform Platform => RuntimePlatform.LinuxPlayer;

    public static bool IsEditor => false;

    public static bool IsMobilePlatform => false;
}
