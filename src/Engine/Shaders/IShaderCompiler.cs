namespace Zanvoria.Engine.Shaders;

/// <summary>Compiles shaders for the backend that draws: the window's GPU, or a source check headless.</summary>
public interface IShaderCompiler
{
    /// <summary>Compiles the shader; false and the reason when it cannot be used.</summary>
    bool Compile(Shader shader, out string error);
}
