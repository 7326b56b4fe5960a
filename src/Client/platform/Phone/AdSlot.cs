namespace ZanClient.Platform;

/// <summary>A Pangolin-network ad-slot request: which placement, and the options the client accepts.</summary>
public sealed record AdSlot(
    string CodeId,
    bool SupportDeepLink,
    int ImageAcceptedWidth,
    int ImageAcceptedHeight,
    string UserId,
    string MediaExtra,
    AdOrientation Orientation);
