/// <summary>Packing setting of the editor tools: how one texture folder is compressed.</summary>
[Serializable]
public class TextureCompressInfo
{
    public string assetPath = string.Empty;
    public TextureSize textureSize;
    public bool isDynamic;
}
