using System.Net.NetworkInformation;

namespace Zanvoria.Engine;

/// <summary>Process-wide application facts: folders, platform and frame settings.</summary>
public static class Application
{
    private static NetworkReachability? reachabilityOverride;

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

    /// <summary>Frames per second the real backend paces to; -1 (the default) leaves pacing to the platform.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>True while the frame loop runs.</summary>
    public static bool isPlaying { get; internal set; }

    /// <summary>Set once <see cref="Quit"/> has been called; the loop ends after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>
    /// A desktop reports a local-area network when any non-loopback interface is up. Tests and the
    /// command line may fix the value; null goes back to asking the system.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            if (reachabilityOverride is NetworkReachability fixedValue)
            {
                return fixedValue;
            }
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public static void OverrideReachability(NetworkReachability? value) => reachabilityOverride = value;

    /// <summary>Asks the frame loop to finish the current frame, notify every behaviour and stop.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void ClearQuit() => QuitRequested = false;
}
