using ZanClient.Utility;

namespace ZanClient.Manager;

public partial class UpdateManager
{
    /// <summary>
    /// Whether the data folder's volume has room for the pass: the bytes still to download plus, for each
    /// archive, its size again as the estimate of its unpacked files (the list gives no unpacked size). When it
    /// has not, the loading panel says how much is needed, the error is logged, nothing is written, and start-up
    /// stays on the panel until the player has made room and starts again.
    /// </summary>
    private bool HasRoomFor(DigestCheck check, string dataPath)
    {
        long needed = check.NeededBytes;
        long? free = needed > 0 ? FreeSpace.Of(dataPath) : null;
        if (free == null || free >= needed)
        {
            return true;
        }
        OnUpdateFailed($"not enough free space for the update in {dataPath}: it needs {needed} bytes "
            + $"(downloads, and each archive's size again for its unpacked files), {free} are free");
        Util.UpdateLoadingProgress($"存储空间不足，更新需要 {UpdateProgress.Size(needed)} 可用空间", 0, 1,
            $"当前可用 {UpdateProgress.Size(free.Value)}，请清理后重新启动游戏");
        return false;
    }
}
