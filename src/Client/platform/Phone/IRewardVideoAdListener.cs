namespace ZanClient.Platform;

/// <summary>Load results of a Pangolin-network reward video.</summary>
public interface IRewardVideoAdListener
{
    void OnError(int code, string message);

    void OnRewardVideoAdLoad(RewardVideoAd ad);

    void OnRewardVideoCached();
}
