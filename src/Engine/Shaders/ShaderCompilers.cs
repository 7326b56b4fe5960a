using Zanvoria.Engine.Shaders.Headless;

namespace Zanvoria.Engine.Shaders;

/// <summary>The compiler warm-ups use; the source check until a window host installs the GPU compiler.</summary>
public static class ShaderCompilers
{
    private static IShaderCompiler current = new HeadlessShaderCompiler();

    public static IShaderCompiler Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value), "ShaderCompilers.Current needs a compiler; use a HeadlessShaderCompiler without a window.");
    }
}
