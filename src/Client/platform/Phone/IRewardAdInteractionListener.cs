namespace ZanClient.Platform;

/// <summary>Playback events of a Pangolin-network reward video.</summary>
public interface IRewardAdInteractionListener
{
    void OnAdShow();

    void OnAdVideoBarClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnVideoError();

    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName);
}
