using System.Diagnostics.CodeAnalysis;

namespace ZanClient.Manager;

/// <summary>
/// The hot update's settings: the "updatePublicKey", "updateRequestTimeout", "updateParallelDownloads" and
/// "updateMinRate" keys of the client's settings file, unless a caller (a test) has set its own.
/// </summary>
public sealed class UpdateSettings
{
    private static UpdateSettings? current;

    /// <summary>
    /// The content builder's public key for the resource list's signature: base64 of the P-256 key's
    /// SubjectPublicKeyInfo. Empty means no list is trusted, so no update is applied.
    /// </summary>
    public string updatePublicKey { get; set; } = string.Empty;

    /// <summary>
    /// Seconds the version, list or signature request may take, and a file download may go without receiving
    /// anything, before it counts as failed; 0 waits for ever.
    /// </summary>
    public float updateRequestTimeout { get; set; } = 30f;

    /// <summary>How many files download at once; less than 1 counts as 1.</summary>
    public int updateParallelDownloads { get; set; } = 4;

    /// <summary>
    /// Slowest rate, in bytes per second, a file download may average: each file must arrive within
    /// <see cref="updateRequestTimeout"/> plus its size at this rate, so a server that drips bytes is cut off;
    /// 0 sets no such deadline.
    /// </summary>
    public long updateMinRate { get; set; } = 32768;

    /// <summary>The settings in force: those a caller has set, or else the client settings file's; null goes back to the file's.</summary>
    [AllowNull]
    public static UpdateSettings Current
    {
        get => current ?? new UpdateSettings
        {
            updatePublicKey = ClientSettings.Current.updatePublicKey,
            updateRequestTimeout = ClientSettings.Current.updateRequestTimeout,
            updateParallelDownloads = ClientSettings.Current.updateParallelDownloads,
            updateMinRate = ClientSettings.Current.updateMinRate,
        };
        set => current = value;
    }
}
