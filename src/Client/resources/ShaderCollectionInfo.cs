using Zanvoria.Engine.Shaders;

namespace ZanClient.Manager;

/// <summary>A shader's name with the variant collection that warms it up.</summary>
public class ShaderCollectionInfo
{
    public string shaderName;
    public ShaderVariantCollection varCols;

    public ShaderCollectionInfo(string name, ShaderVariantCollection cols)
    {
        shaderName = name;
        varCols = cols;
    }
}
