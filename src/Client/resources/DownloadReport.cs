namespace ZanClient.Manager;

/// <summary>
/// What the download workers tell the frame thread about one file: that it started (<see cref="Done"/> false), or
/// that it ended, in place (<see cref="Error"/> null) or failed with the reason.
/// </summary>
internal sealed record DownloadReport(ResListLine Line, string Url, bool Done, string? Error);
