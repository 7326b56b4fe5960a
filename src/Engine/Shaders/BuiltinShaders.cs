/*
 * Keeps a fixed table of shaders that share one textured fragment source and finds them by exact,
 * case-sensitive name; Shader.Find forwards here.
 */
namespace Zanvoria.Engine.Shaders;

/// <summary>The shaders every build has without a bundle.</summary>
internal static class BuiltinShaders
{
    private const string Textured = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// Lookups hand out the same instances, so once a warm-up compiles one, its state shows to all
    /// holders.
    /// </summary>
    private static readonly Dictionary<string, Shader> Shaders = new(StringComparer.Ordinal)
    {
        ["UI/Default"] = new Shader("UI/Default", Textured),
        ["Sprites/Default"] = new Shader("Sprites/Default", Textured),
    };

    public static Shader? Find(string name) => Shaders.TryGetValue(name, out Shader? shader) ? shader : null;
}
