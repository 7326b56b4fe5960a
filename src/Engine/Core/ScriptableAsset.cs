namespace Zanvoria.Engine;

/// <summary>A settings or data asset: a plain data object read from a JSON resource, referable from templates.</summary>
public abstract class ScriptableAsset : EngineObject
{
    protected internal override EngineObject CloneObject(Transform? parent, bool worldPositionStays)
    {
        var copy = (ScriptableAsset)MemberwiseClone();
        copy.name = name + "(Clone)";
        return copy;
    }
}
