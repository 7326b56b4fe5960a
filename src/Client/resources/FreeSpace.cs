namespace ZanClient.Manager;

/// <summary>Free bytes on the volume of a folder, from a source that tests replace to fake a small disk.</summary>
internal static class FreeSpace
{
    /// <summary>Folder → free bytes for this process on its volume; the system's answer unless replaced.</summary>
    public static Func<string, long> Source { get; set; } = OfVolume;

    /// <summary>Free bytes for <paramref name="folder"/>'s volume, or null when the system cannot tell (then nothing is refused).</summary>
    public static long? Of(string folder)
    {
        try
        {
            return Source(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static long OfVolume(string folder) => new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
}
