namespace ZanClient.Platform;

/// <summary>
/// The Pangolin network's loader handle, simulated on the desktop: a load answers after the configured
/// delay with a reward video, then reports it cached; a slot without a code id is refused as the
/// network would refuse it.
/// </summary>
public sealed class AdNative
{
    /// <summary>The network's error code for a request without a valid slot id.</summary>
    public const int InvalidSlotCode = 40006;

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener)
    {
        PlatformSettings settings = PlatformSettings.Current;
        PhoneServices phone = PhoneServices.Instance;
        if (string.IsNullOrEmpty(slot.CodeId))
        {
            phone.Post(settings.adLoadSeconds, () => listener.OnError(InvalidSlotCode, "the ad slot has no code id"));
            return;
        }
        var ad = new RewardVideoAd(slot);
        phone.Post(settings.adLoadSeconds, () => listener.OnRewardVideoAdLoad(ad));
        phone.Post(settings.adLoadSeconds + settings.adCacheSeconds, listener.OnRewardVideoCached);
    }
}
