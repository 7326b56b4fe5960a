using System.Text.Json;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Platform;

/// <summary>
/// The analytics service, kept on the desktop: nothing is sent anywhere; each event is appended as one
/// JSON object a line to the configured file in the data folder.
/// </summary>
public static class AnalyticsService
{
    private static readonly object FileLock = new();

    /// <summary>The key and channel given at start, or null before.</summary>
    public static (string AppKey, string Channel)? Started { get; private set; }

    /// <summary>The file the events go to.</summary>
    public static string EventFile => Util.DataPath + PlatformSettings.Current.analyticsFile;

    public static void Start(string appKey, string channel) => Started = (appKey, channel);

    internal static void Stop() => Started = null;

    public static void OnEvent(string eventId) => Record(new Dictionary<string, object?> { ["event"] = eventId });

    public static void OnEvent(string eventId, string label) =>
        Record(new Dictionary<string, object?> { ["event"] = eventId, ["label"] = label });

    public static void OnEvent(string eventId, Dictionary<string, string> attributes) =>
        Record(new Dictionary<string, object?> { ["event"] = eventId, ["attributes"] = attributes });

    private static void Record(Dictionary<string, object?> entry)
    {
        entry["time"] = DateTimeOffset.UtcNow.ToString("O");
        string line = JsonSerializer.Serialize(entry) + "\n";
        string path = EventFile;
        try
        {
            lock (FileLock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics event {entry["event"]} could not be written to {path}: {e.Message}");
        }
    }
}
