namespace ZanClient.Manager;

/// <summary>
/// Bundle naming shared by the client and the content builder. The extension is configuration: it must match
/// what the builder writes and the resource server serves.
/// </summary>
public static class BundleConfig
{
    /// <summary>File extension of every bundle but the manifest bundle.</summary>
    public const string ExtName = ".zv";

    /// <summary>Name of the manifest bundle, which has no extension.</summary>
    public const string ResIndexFile = "res";

    /// <summary>Folder of the bundles inside the data folder and the packaged-content folder.</summary>
    public const string ResFolder = "res/";
}
