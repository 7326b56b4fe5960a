/*
 * Logs the stages of an advertised app's download as fixed texts, ignoring the byte counts and
 * names passed in. RewardVideoAdListener attaches a new instance to each loaded ad before
 * PangolinSdk holds that ad. The desktop's RewardVideoAd only stores it and raises none of these
 * events.
 */
using ZanClient.Platform;
using Zanvoria.Engine;

public partial class PangolinSdk
{
    /// <summary>Download progress of an advertised app: logged only, the scripts are not told.</summary>
    public class AppDownloadListener : IAppDownloadListener
    {
        public readonly PangolinSdk sdkManager;

        public AppDownloadListener(PangolinSdk sdkManager) => this.sdkManager = sdkManager;

        public void OnIdle()
        {
        }

        public void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName) =>
            Log.Info("下载中，点击下载区域暂停");

        public void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName) =>
            Log.Info("下载暂停，点击下载区域继续");

        /// <summary>
        /// Goes out at error level, while the other logged stages are information.
        /// </summary>
        public void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName) =>
            Log.Error("下载失败，点击下载区域重新下载");

        public void OnDownloadFinished(long totalBytes, string fileName, string appName) =>
            Log.Info("下载完成，点击下载区域重新下载");

        public void OnInstalled(string fileName, string appName) => Log.Info("安装完成，点击下载区域打开");
    }
}
