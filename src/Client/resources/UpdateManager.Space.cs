using ZanClient.Component;
using ZanClient.Utility;

namespace ZanClient.Manager;

public partial class UpdateManager
{
    /// <summary>
    /// Whether the data folder's volume has room for the pass: the bytes still to download plus what each archive
    /// unpacks to (from its directory when it is on disk, else its own size until it has come). When it has not,
    /// the loading panel says how much is needed, the error is logged, nothing is written, and start-up stays on
    /// the panel until the player has made room and starts again.
    /// </summary>
    private bool HasRoomFor(DigestCheck check, string dataPath) =>
        HasRoom(check.NeededBytes, dataPath, "downloads, and what each archive unpacks to");

    /// <summary>
    /// Whether the downloaded archives' files fit on the data folder's volume, counted from the archives'
    /// directories before anything is unpacked; otherwise the same refusal as before the downloads.
    /// </summary>
    private bool HasRoomToUnpack(IEnumerable<string> archives, string dataPath)
    {
        long needed = 0;
        foreach (string archive in archives)
        {
            needed += ZipExtractor.UnpackedBytes(dataPath + archive) ?? 0;
        }
        return HasRoom(needed, dataPath, "the files its archives unpack to");
    }

    private bool HasRoom(long needed, string dataPath, string what)
    {
        long? free = needed > 0 ? FreeSpace.Of(dataPath) : null;
        if (free == null || free >= needed)
        {
            return true;
        }
        OnUpdateFailed($"not enough free space for the update in {dataPath}: it needs {needed} bytes ({what}), {free} are free");
        string size = UpdateProgress.Size(needed), left = UpdateProgress.Size(free.Value);
        Util.UpdateLoadingProgress($"存储空间不足，更新需要 {size} 可用空间\nNot enough storage: the update needs {size} free", 0, 1,
            $"当前可用 {left}，请清理后重新启动游戏 · {left} free now; make room and start the game again");
        return false;
    }
}
