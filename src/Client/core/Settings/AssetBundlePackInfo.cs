/// <summary>Packing setting of the editor tools: how one asset folder becomes bundles.</summary>
[Serializable]
public class AssetBundlePackInfo
{
    public string assetPath = string.Empty;
    public PackType packType;
    public string fileExtName = string.Empty;
}
