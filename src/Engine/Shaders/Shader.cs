namespace Zanvoria.Engine.Shaders;

/// <summary>
/// A shader as GLSL fragment source (drawn with the backend's default vertex stage). It is compiled when a
/// variant collection holding it is warmed up; <see cref="isSupported"/> tells whether that succeeded.
/// </summary>
public sealed class Shader : EngineObject
{
    public Shader(string name, string source)
    {
        this.name = name;
        Source = source;
    }

    public string Source { get; }

    /// <summary>False until compiled, and when compiling failed.</summary>
    public bool isSupported { get; internal set; }

    /// <summary>Whether a warm-up has compiled (or tried to compile) it.</summary>
    public bool IsCompiled { get; internal set; }

    /// <summary>One of the engine's built-in shaders ("UI/Default", "Sprites/Default"), or null.</summary>
    public static Shader? Find(string name) => BuiltinShaders.Find(name);
}
