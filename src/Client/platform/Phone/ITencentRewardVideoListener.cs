namespace ZanClient.Platform;

/// <summary>Load and playback events of a Tencent-network reward video.</summary>
public interface ITencentRewardVideoListener
{
    void OnADLoad();

    void OnVideoCached();

    void OnADShow();

    void OnADExpose();

    void OnReward(Dictionary<string, string> map);

    void OnADClick();

    void OnVideoComplete();

    void OnADClose();

    void OnError(AdError error);
}
