namespace ZanClient.Component;

/// <summary>One archive queued for unpacking.</summary>
public class UnZipInfo
{
    /// <summary>Full path of the archive.</summary>
    public string zipfile = string.Empty;

    /// <summary>Folder to unpack into.</summary>
    public string outPath = string.Empty;

    /// <summary>Number of files the archive holds, taken from its name.</summary>
    public uint fileCount;
}
