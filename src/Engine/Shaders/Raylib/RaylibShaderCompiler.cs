using RaylibApi = Raylib_cs.Raylib;

namespace Zanvoria.Engine.Shaders.Raylib;

/// <summary>
/// Compiles shaders on the window's GPU with Raylib (fragment stage over Raylib's default vertex stage) and keeps
/// the programs for drawing. Without an open window it falls back to the headless source check.
/// </summary>
public sealed class RaylibShaderCompiler : IShaderCompiler, IDisposable
{
    private readonly Dictionary<Shader, Raylib_cs.Shader> programs = new(ReferenceEqualityComparer.Instance);
    private readonly Headless.HeadlessShaderCompiler check = new();

    public bool Compile(Shader shader, out string error)
    {
        if (!check.Compile(shader, out error))
        {
            return false;
        }
        if (!RaylibApi.IsWindowReady())
        {
            return true;
        }
        Raylib_cs.Shader program = RaylibApi.LoadShaderFromMemory(null!, shader.Source);
        if (!RaylibApi.IsShaderValid(program))
        {
            error = "the GPU driver rejected it (see the log above for the driver's message)";
            return false;
        }
        programs[shader] = program;
        return true;
    }

    /// <summary>The compiled program of a shader, for the renderer.</summary>
    public bool TryGetProgram(Shader shader, out Raylib_cs.Shader program) => programs.TryGetValue(shader, out program);

    public void Dispose()
    {
        foreach (Raylib_cs.Shader program in programs.Values)
        {
            RaylibApi.UnloadShader(program);
        }
        programs.Clear();
    }
}
