namespace Zanvoria.Engine.Shaders;

/// <summary>The render pass a shader variant is for.</summary>
public enum PassType
{
    Normal = 0,
}
