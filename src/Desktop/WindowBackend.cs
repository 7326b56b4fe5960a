using Zanvoria.Engine;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Audio.Raylib;
using Zanvoria.Engine.Backends;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Shaders;
using Zanvoria.Engine.Shaders.Raylib;

namespace Zanvoria.Desktop;

/// <summary>Opens the game window and the drawing and input that go with it.</summary>
internal static class WindowBackend
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>The window's backend, renderer and input; null (with the reason logged) when no window can be opened.</summary>
    public static (IPlatformBackend Backend, IRenderer Renderer, IInputSource Input)? Open(bool keepLastFrame)
    {
        var backend = new RaylibPlatformBackend { RetainLastFrame = keepLastFrame };
        try
        {
            backend.OpenWindow(Width, Height, RaylibPlatformBackend.DefaultTitle);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error(e.Message);
            backend.Dispose();
            return null;
        }
        // Sound and shaders go to the real devices once a window (and its GL context) exists;
        // a machine without a sound device plays nothing, which is no error.
        AudioOutput.Backend = new RaylibAudioBackend();
        ShaderCompilers.Current = new RaylibShaderCompiler();
        return (backend, backend.Renderer!, new RaylibInputSource());
    }
}
