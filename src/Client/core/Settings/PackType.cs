/// <summary>
/// Chooses how an asset folder is split into bundles; an unset AssetBundlePackInfo.packType means
/// PackSingleFile.
/// </summary>
public enum PackType
{
    PackSingleFile = 0,
    PackMultiFile = 1,
    PackMultiDirectory = 2,
}
