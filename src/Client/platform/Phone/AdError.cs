namespace ZanClient.Platform;

/// <summary>An error the Tencent network reports: its code and message.</summary>
public sealed record AdError(int ErrorCode, string ErrorMsg);
