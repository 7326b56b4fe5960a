/// <summary>Packing setting of the editor tools: how one data folder is packed.</summary>
[Serializable]
public class DataBundlePackInfo
{
    public string dataPath = string.Empty;
    public PackCompressType packType;
    public string fileExtName = string.Empty;
}
