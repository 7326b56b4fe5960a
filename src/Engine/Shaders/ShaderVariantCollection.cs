namespace Zanvoria.Engine.Shaders;

/// <summary>A set of shader variants compiled together by <see cref="WarmUp"/>, so the first draw does not stall.</summary>
public sealed class ShaderVariantCollection
{
    private readonly List<ShaderVariant> variants = new();

    public int variantCount => variants.Count;

    /// <summary>True once every variant has been compiled.</summary>
    public bool isWarmedUp => variants.TrueForAll(v => v.shader.IsCompiled);

    /// <summary>Adds a variant; false when it is already in the collection.</summary>
    public bool Add(ShaderVariant variant)
    {
        if (variants.Exists(v => ReferenceEquals(v.shader, variant.shader) && v.passType == variant.passType
            && v.keywords.SequenceEqual(variant.keywords)))
        {
            return false;
        }
        variants.Add(variant);
        return true;
    }

    /// <summary>Compiles every variant not compiled yet with the current compiler; failures are logged with the shader's name.</summary>
    public void WarmUp()
    {
        foreach (ShaderVariant variant in variants)
        {
            Shader shader = variant.shader;
            if (shader.IsCompiled)
            {
                continue;
            }
            shader.isSupported = ShaderCompilers.Current.Compile(shader, out string error);
            shader.IsCompiled = true;
            if (!shader.isSupported)
            {
                Log.Error($"Shader {shader.name} does not compile: {error}");
            }
        }
    }
}
