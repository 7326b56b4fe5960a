/*
 * Defines a callback contract that separates an advertised app's download from its installation;
 * it keeps no state, so an implementer must remember anything it needs between calls.
 */
namespace ZanClient.Platform;

/// <summary>Download progress of an app that a Pangolin-network ad advertises.</summary>
public interface IAppDownloadListener
{
    void OnIdle();

    void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName);

    void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName);

    void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName);

    /// <summary>
    /// Passes only the total, without the current byte count that the active, paused and failed
    /// callbacks carry.
    /// </summary>
    void OnDownloadFinished(long totalBytes, string fileName, string appName);

    void OnInstalled(string fileName, string appName);
}
