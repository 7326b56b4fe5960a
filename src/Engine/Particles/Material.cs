using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Shaders;

namespace Zanvoria.Engine.Particles;

/// <summary>
/// A shader with the textures it samples, by property name. The main texture is the property "_MainTex";
/// a property exists once it has been given a texture (none counts).
/// </summary>
public sealed class Material : EngineObject
{
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    /// <summary>A material drawing with <paramref name="shader"/>, named after it.</summary>
    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader; find one with Shader.Find.");
        name = shader.name;
    }

    public Shader shader { get; set; }

    /// <summary>The "_MainTex" texture, or null.</summary>
    public Texture2D? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public bool HasProperty(string propertyName) => _textures.ContainsKey(propertyName);

    /// <summary>The texture of a property, or null when it has none or the property does not exist.</summary>
    public Texture2D? GetTexture(string propertyName) =>
        _textures.TryGetValue(propertyName, out Texture2D? texture) && Exists(texture) ? texture : null;

    public void SetTexture(string propertyName, Texture2D? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        _textures[propertyName] = texture;
    }
}
